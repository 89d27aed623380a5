namespace Wormfeed.Game.Actors;

/// <summary>Base of the level's trigger areas that the player interacts with (the upgrade area is one).</summary>
public class InteractableArea : Component
{
}
