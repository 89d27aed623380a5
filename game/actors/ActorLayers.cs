/*
 * Pairs two physics layer numbers with their content names and hands both pairs to the content
 * loader from a module initializer, so no caller has to.
 */
using System.Runtime.CompilerServices;
using Tessel.Assets;

namespace Wormfeed.Game.Actors;

/// <summary>Physics layers the actors agree on (names as content spells them: "layer": "Ground").</summary>
public static class ActorLayers
{
    public const int Ground = 8;
    /// <summary>
    /// CrowdGrid switches off this layer's collisions with itself, so bodies placed on it pass
    /// through one another.
    /// </summary>
    public const int Humans = 9;
    public const string GroundName = "Ground";
    public const string HumansName = "Humans";

#pragma warning disable CA2255 // content names these layers before any game type may have been touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterNames()
    {
        ContentLoader.RegisterLayer(GroundName, Ground);
        ContentLoader.RegisterLayer(HumansName, Humans);
    }
}
