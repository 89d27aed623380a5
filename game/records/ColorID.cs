namespace Wormfeed.Game.Records;

/// <summary>The colour of a human, a worm or a gate; a worm eats the humans of its own colour.</summary>
public enum ColorID
{
    red = 0,
    pink = 1,
    violet = 2,
}
