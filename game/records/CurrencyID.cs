namespace Wormfeed.Game.Records;

/// <summary>The game currency; the value's name is its preference-store key.</summary>
public enum CurrencyID
{
    coins = 0,
    springs = 1,
}
