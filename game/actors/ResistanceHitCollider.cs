using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The weapon's pushing zone (a trigger tagged "ResistanceHit"). A human that enters is caught:
/// it becomes a child of the zone with every axis of its body locked, so it moves with the player;
/// humans heavier than 1 are also listed for the weapon's push safety check. Leaving the zone puts
/// a human back under its own container. A human switched off while caught (swallowed, held by a
/// worm) sends no leave, so the zone lets go of it itself on its next frame.
/// </summary>
public class ResistanceHitCollider : Component
{
    [RuntimeOnly] internal List<NPC> _hitNPCs = new();
    [RuntimeOnly] private Rigidbody? _carrier;
    [RuntimeOnly] private CrowdGrid? _grid;
    [RuntimeOnly] private int _room;

    /// <summary>While true, humans entering the zone are not caught (a special push is under way).</summary>
    public bool stopAttach;

    /// <summary>Heavy humans (push resistance above 1) inside the zone.</summary>
    public IReadOnlyList<NPC> HitNpcs => _hitNPCs;

    /// <summary>A listed heavy human was switched off inside the zone and dropped from the list.</summary>
    public event Action? HeavyHumanLost;

    protected override void OnTriggerEnter(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc == null) return;
        if (!stopAttach)
        {
            npc.Transform.SetParent(Transform, keepWorld: true);
            if (npc.Rigidbody != null) npc.Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
            // One caught off its feet (up on the crowd or a wall, or pressed into the floor) rides at
            // the carrier's feet: held off the ground, its ground timer would remove it within 3 s and
            // its switched-off collider would never reach a worm's eat area.
            _carrier ??= GetComponentInParent<Rigidbody>();
            if (_carrier != null)
            {
                var p = npc.Transform.Position;
                npc.Transform.Position = new Vector3(p.X, _carrier.Transform.Position.Y, p.Z);
            }
        }
        var push = npc.WeaponPushEventData;
        if (push != null && push.HitResistance > 1f && !_hitNPCs.Contains(npc)) _hitNPCs.Add(npc);
    }

    protected override void OnTriggerExit(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc == null) return;
        npc.ResetParent();
        _hitNPCs.Remove(npc);
    }

    protected override void OnUpdate()
    {
        // Room to carry the whole crowd, made as it grows (its spawn, humans coming back), not as
        // the bar first sweeps up more of it than ever.
        int crowd = (_grid ??= Host.Local<CrowdGrid>()).Count;
        if (crowd > _room)
        {
            _room = crowd;
            Transform.ReserveChildren(Transform.ChildCount + crowd);
            _hitNPCs.EnsureCapacity(crowd);
        }
        bool lost = false;
        for (int i = _hitNPCs.Count - 1; i >= 0; i--)
        {
            var npc = _hitNPCs[i];
            if (npc.IsAlive && npc.GameObject.ActiveInHierarchy) continue;
            _hitNPCs.RemoveAt(i);
            if (npc.IsAlive) npc.ResetParent();
            lost = true;
        }
        // A caught human switched off, or whose AI was switched off (a portal takes it, a worm holds
        // it), is let go: its collider is off, so no leave would come, and still a child of the zone
        // it would be carried wherever the portal puts it, at that distance from the player.
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            var npc = child.GetComponent<NPC>();
            if (npc == null || (child.ActiveSelf && npc.AIEnabled)) continue;
            npc.ResetParent();
        }
        if (lost) HeavyHumanLost?.Invoke();
    }
}
