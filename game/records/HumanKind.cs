namespace Wormfeed.Game.Records;

/// <summary>
/// What every human of one kind shares in every level, stated once: its type, what it sells for
/// and how it resists the bar. A spawn entry names its kind and may change the selling value.
/// </summary>
public class HumanKind : DataAsset
{
    public NPCType Type;
    public int SellingValue = 1;
    public WeaponPushEventData Push = new();

    /// <summary>A fresh record for one spawn entry (each batch of humans owns its own).</summary>
    public NPCData MakeData(int sellingValue) => new()
    {
        SellingValue = sellingValue > 0 ? sellingValue : SellingValue,
        WeaponPushEventData = new WeaponPushEventData { HitResistance = Push.HitResistance, SlowPercentage = Push.SlowPercentage },
    };
}
