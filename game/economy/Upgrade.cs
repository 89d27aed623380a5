using Tessel.Assets;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>One purchasable step of an upgrade: its price and the number it applies.</summary>
[Serializable]
public class Upgrade
{
    [Minimum(0)] public int Cost;
    public float UpgradedValue;
    public ValueSetType SetType;
}
