namespace Wormfeed.Game.Actors;

/// <summary>Which end of a portal pair a portal is.</summary>
public enum PortalType
{
    in_portal = 0,
    out_portal = 1,
}
