namespace Wormfeed.Game.Actors;

/// <summary>Which weapon a handler is; identification only.</summary>
public enum WeaponID
{
    weapon_01 = 0,
}
