namespace Wormfeed.Game.Actors;

/// <summary>Physics layers the actors agree on (names as content spells them).</summary>
public static class ActorLayers
{
    public const int Ground = 8;
    public const int Humans = 9;
    public const string GroundName = "Ground";
    public const string HumansName = "Humans";
}
