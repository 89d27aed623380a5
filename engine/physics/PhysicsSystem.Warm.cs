namespace Tessel.Physics;

/// <summary>
/// Room made ahead of play: what the step fills grows with the world's colliders, so it is sized
/// when colliders are added (a level's start, a crowd spawned), not when a crowd first fills a
/// trigger area in the middle of play.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Trigger pairs kept room for per collider in the world (a human stands in a few areas at once).</summary>
    internal const int TriggerPairsPerCollider = 2;
    private int _roomForColliders;

    // Whenever the colliders pass a power of two: the sets and lists of trigger pairs and their
    // events get room for that many colliders' pairs.
    private void ReserveForColliders(int colliders)
    {
        if (colliders <= _roomForColliders) return;
        int room = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)colliders));
        _roomForColliders = room;
        int pairs = room * TriggerPairsPerCollider;
        _prevSet.EnsureCapacity(pairs);
        _curSet.EnsureCapacity(pairs);
        _prevList.EnsureCapacity(pairs);
        _curList.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
        _candidates.EnsureCapacity(Math.Min(pairs, 1024));
        // The registries themselves: bodies, triggers and static colliders come and go as pooled
        // objects are switched on and off; the most at once lies above the start's count.
        _bodies.EnsureCapacity(room);
        _triggers.EnsureCapacity(room);
        _statics.EnsureCapacity(room);
        _byId.EnsureCapacity(room);
    }
}
