/*
 * Counts, by the kinds of the two shapes or proxies involved, what reaches the backend's narrow
 * and broad filters, and prints the busiest pairs per step. Each class wraps an existing filter,
 * builds a text key from the two kinds, adds to its tally and returns the wrapped filter's answer.
 * The tally is updated under a lock because the backend can call a filter from several threads.
 * Print reads it without that lock, so call it once stepping has stopped.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tessel.Physics;

namespace Wormfeed.Bench.Sim;

/// <summary>Diagnostics (--census): the contacts the backend makes, by the kinds of the two shapes and bodies, with their depth. Allocates per pair.</summary>
internal sealed class NarrowCensus : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? _inner;
    public readonly Dictionary<string, (long n, long deep, double pen)> Tally = new();
    public NarrowCensus(INarrowPhaseFilter? inner) => _inner = inner;

    private static string Kind(RigidBodyShape s)
    {
        string shape = s is TransformedShape ? "T" + (s.GetType().Name) : s.GetType().Name;
        // The name is cut at its first space so that numbered copies share a key: "Worm 3" on
        // layer 8 with a dynamic body gives "Worm/L8/Dyn".
        string owner = s is IOwnedShape o ? $"{o.Owner.GameObject.Name.Split(' ')[0]}/L{o.Owner.layer}/{s.RigidBody!.MotionType.ToString()[..3]}" : "?";
        return shape + ":" + owner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ka = Kind(shapeA); var kb = Kind(shapeB);
        // Ordinal order makes A against B and B against A the same key.
        var key = string.CompareOrdinal(ka, kb) < 0 ? ka + " | " + kb : kb + " | " + ka;
        lock (Tally)
        {
            // A new key leaves t all zeros, so the first contact needs no case of its own.
            Tally.TryGetValue(key, out var t);
            Tally[key] = (t.n + 1, t.deep + (penetration > 0.02f ? 1 : 0), t.pen + penetration);
        }
        // The inner filter runs after the tally, so contacts it rejects are counted too, with the
        // depth they had before it.
        return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    public void Print(long steps)
    {
        foreach (var (k, v) in Tally.OrderByDescending(kv => kv.Value.n).Take(25))
            Console.WriteLine($"  {v.n / (double)steps,9:F1}/step deep>2cm {v.deep / (double)steps,8:F1}/step mean pen {v.pen / v.n:F4}  {k}");
    }
}

/// <summary>Diagnostics (--census): the pairs the world filter is asked about and lets through, by kind.</summary>
internal sealed class BroadCensus : IBroadPhaseFilter
{
    private readonly IBroadPhaseFilter _inner;
    public readonly Dictionary<string, (long asked, long passed)> Tally = new();
    public BroadCensus(IBroadPhaseFilter inner) => _inner = inner;
    private static string Kind(IDynamicTreeProxy p) => p is IOwnedShape o ? $"{(o.Owner.triggerMode ? "trig" : o.Owner.body == null ? "stat" : "body")}/L{o.Owner.layer}" : p.GetType().Name;
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        bool r = _inner.Filter(a, b);
        var ka = Kind(a); var kb = Kind(b);
        var key = string.CompareOrdinal(ka, kb) < 0 ? ka + " | " + kb : kb + " | " + ka;
        lock (Tally) { Tally.TryGetValue(key, out var t); Tally[key] = (t.asked + 1, t.passed + (r ? 1 : 0)); }
        return r;
    }
    public void Print(long steps)
    {
        foreach (var (k, v) in Tally.OrderByDescending(kv => kv.Value.asked).Take(15))
            Console.WriteLine($"  broad {v.asked / (double)steps,9:F1}/step passed {v.passed / (double)steps,9:F1}  {k}");
    }
}
