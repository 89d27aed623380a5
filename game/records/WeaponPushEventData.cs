namespace Wormfeed.Game.Records;

/// <summary>A human kind's push resistance, authored inside <see cref="NPCData"/>.</summary>
[Serializable]
public class WeaponPushEventData
{
    /// <summary>How hard the human is to push; above 1 it opens a push, above the weapon's strength it slows the player.</summary>
    public float HitResistance;
    /// <summary>How much a too-heavy human slows the player, in percent of his speed.</summary>
    public float SlowPercentage;
}
