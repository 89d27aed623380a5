using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>The preference key of each currency (the name of its identifier), cached so saving allocates nothing.</summary>
internal static class CurrencyKeys
{
    private static readonly string[] Names = Enum.GetNames<CurrencyID>();

    public static string Of(CurrencyID id)
    {
        int i = (int)id;
        return (uint)i < (uint)Names.Length && Enum.IsDefined(id) ? Names[i] : id.ToString();
    }
}
