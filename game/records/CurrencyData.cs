using Tessel.UI;

namespace Wormfeed.Game.Records;

/// <summary>One game currency: its amount (as a game value), its identifier (also its preference-store key) and its icons.</summary>
public class CurrencyData : GameValue
{
    public CurrencyID CurrencyId;
    public Sprite? Icon;
    /// <summary>Shown on upgrade labels when the price cannot be paid.</summary>
    public Sprite? DisabledIcon;
}
