namespace Wormfeed.Game.Actors;

/// <summary>A weapon's nominal figures as authored beside it; the game logic reads the upgrade variables instead.</summary>
[Serializable]
public struct WeaponBaseStats
{
    public float BaseWidth;
    public int BaseHumanToChargeSpecial;
    public int BaseStrength;
}
