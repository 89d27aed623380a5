namespace Wormfeed.Game.Actors;

/// <summary>How swallowed humans reach a worm's mouth.</summary>
public enum WormMoveType
{
    /// <summary>They glide there.</summary>
    move = 0,
    /// <summary>They jump there.</summary>
    jump = 1,
}
