using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// A trap's trigger volume: the humans standing in it. The engine sends no leave when a collider is
/// switched off inside the volume (a human jumped off the trap, eaten or taken back by its pool), so
/// <see cref="Refresh"/> drops such stale entries before the trap pushes.
/// </summary>
public class TrapCollider : Component
{
    /// <summary>Humans standing on a trap at once: room made with the trap, not as a crowd first fills it.</summary>
    internal const int Room = 64;
    internal List<NPC> _npcsOnTrap = new(Room);
    [RuntimeOnly] private Collider? _volume;
    [RuntimeOnly] private CrowdGrid? _grid;
    [RuntimeOnly] private int _room;

    public List<NPC> NpcsOnTrap => _npcsOnTrap;

    protected override void OnCreate()
    {
        _volume = GetComponent<Collider>();
        // A level's copy gets its list from the loader: the room is made here.
        if (_npcsOnTrap.Capacity < Room) _npcsOnTrap.Capacity = Room;
    }

    // Room for the whole crowd on the trap, made as the crowd grows (its spawn), not as more
    // humans than ever walk onto it.
    protected override void OnUpdate()
    {
        int crowd = (_grid ??= Host.Local<CrowdGrid>()).Count;
        if (crowd <= _room) return;
        _room = crowd;
        _npcsOnTrap.EnsureCapacity(crowd);
    }

    protected override void OnTriggerEnter(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc != null && IndexOf(npc) < 0) _npcsOnTrap.Add(npc);
    }

    protected override void OnTriggerExit(Component other)
    {
        var npc = other.GetComponent<NPC>();
        int i = npc != null ? IndexOf(npc) : -1;
        if (i >= 0) _npcsOnTrap.RemoveAt(i);
    }

    // By reference: the list's own search makes the runtime's default comparer at its first use.
    private int IndexOf(NPC npc)
    {
        for (int i = 0; i < _npcsOnTrap.Count; i++)
            if (ReferenceEquals(_npcsOnTrap[i], npc)) return i;
        return -1;
    }

    /// <summary>Keeps only the humans that are still active, solid and inside the volume.</summary>
    public void Refresh()
    {
        for (int i = _npcsOnTrap.Count - 1; i >= 0; i--)
            if (!StillOnTrap(_npcsOnTrap[i])) _npcsOnTrap.RemoveAt(i);
    }

    private bool StillOnTrap(NPC npc)
    {
        if (npc == null || !npc.GameObject.ActiveInHierarchy) return false;
        var body = npc.Collider;
        if (body == null) return true;
        if (!body.Enabled) return false;
        return _volume == null || _volume.WorldBounds.Intersects(body.WorldBounds);
    }
}
