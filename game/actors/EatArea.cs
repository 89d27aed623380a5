using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The trigger volume around a worm's hole. Tells its subscribers when a human enters (unless it is
/// falling: a human thrown through the area is not food until it has landed and walked in again)
/// and when one leaves; holds the box where spat coins and humans land.
/// </summary>
public class EatArea : Component
{
    internal GizmoArea? _spitArea;

    public event Action<NPC>? OnNPCAreaEnter;
    public event Action<NPC>? OnNPCAreaExit;

    /// <summary>Where spat coins and humans land (a world-space box).</summary>
    public GizmoArea? SpitArea => _spitArea;

    protected override void OnTriggerEnter(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc != null && !npc.Falling) OnNPCAreaEnter?.Invoke(npc);
    }

    protected override void OnTriggerExit(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc != null) OnNPCAreaExit?.Invoke(npc);
    }
}
