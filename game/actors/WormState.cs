namespace Wormfeed.Game.Actors;

/// <summary>Whether a worm is between meals or in one (from the bite until it has spat everything).</summary>
public enum WormState
{
    idle = 0,
    eating = 1,
}
