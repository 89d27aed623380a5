using System.Numerics;

namespace Tessel.Core;

/// <summary>
/// A fingerprint of a running game: the frame, the shared generator, and the local pose, active
/// flag of every object of the loaded scenes in hierarchy order. Two runs that
/// agree on it agree on everything a player could see move. Allocation-free.
/// </summary>
public static class StateHash
{
    private const ulong Prime = 0x100000001B3UL;

    public static ulong Compute(Host host)
    {
        ulong h = 0xCBF29CE484222325UL;
        h = Mix(h, (ulong)host.Clock.FrameCount);
        h = Mix(h, host.Random.StateHash);
        h = Roots(h, host.Scenes.Active.roots);
        h = Roots(h, host.Scenes.Persistent.roots);
        return h;
    }

    private static ulong Roots(ulong h, List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) h = Object(h, roots[i]);
        return h;
    }

    private static ulong Object(ulong h, GameObject go)
    {
        h = Mix(h, go.ActiveSelf ? 1UL : 2UL);
        if (!go.ActiveSelf) return h;
        var t = go.Transform;
        h = Vec(h, t.LocalPosition);
        var q = t.LocalRotation;
        h = Mix(h, (ulong)BitConverter.SingleToUInt32Bits(q.X) << 32 | BitConverter.SingleToUInt32Bits(q.Y));
        h = Mix(h, (ulong)BitConverter.SingleToUInt32Bits(q.Z) << 32 | BitConverter.SingleToUInt32Bits(q.W));
        var kids = t.children;
        h = Mix(h, (ulong)kids.Count);
        for (int i = 0; i < kids.Count; i++) h = Object(h, kids[i].GameObject);
        return h;
    }

    private static ulong Vec(ulong h, Vector3 v)
    {
        h = Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v.X) << 32 | BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) { h ^= v & 0xFF; h *= Prime; v >>= 8; }
        return h;
    }
}
