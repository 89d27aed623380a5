namespace Wormfeed.Game.Actors;

/// <summary>The in portal's trigger volume: tells its subscribers about every human that walks in.</summary>
public class PortalInArea : Component
{
    public event Action<NPC>? OnInAreaInteraction;

    protected override void OnTriggerEnter(Component other)
    {
        var npc = other.GetComponent<NPC>();
        if (npc != null) OnInAreaInteraction?.Invoke(npc);
    }
}
