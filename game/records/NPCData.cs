namespace Wormfeed.Game.Records;

/// <summary>One spawn entry's human: what it sells for and how it resists the bar.</summary>
[Serializable]
public class NPCData
{
    public int SellingValue;
    public WeaponPushEventData WeaponPushEventData = new();
}
