using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>The preference key of each currency (the name of its identifier), cached so saving allocates nothing.</summary>
internal static class CurrencyKeys
{
    // By value, made once: asking the runtime at each save whether a value is defined allocated
    // now and then (240 B in the middle of play).
    private static readonly string?[] ByValue = Build();

    private static string?[] Build()
    {
        int top = -1;
        foreach (var v in Enum.GetValues<CurrencyID>()) top = Math.Max(top, (int)v);
        var names = new string?[Math.Min(top + 1, 1024)];
        foreach (var v in Enum.GetValues<CurrencyID>())
            if ((uint)(int)v < (uint)names.Length) names[(int)v] = v.ToString();
        return names;
    }

    public static string Of(CurrencyID id)
    {
        int i = (int)id;
        return (uint)i < (uint)ByValue.Length && ByValue[i] is { } name ? name : id.ToString();
    }
}
