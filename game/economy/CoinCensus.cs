using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// The coins of each currency in a host, made and not destroyed, lying or pooled. A counter makes
/// a flying icon for each as they are made: a sweep through a pile of coins puts them all in flight.
/// </summary>
internal sealed class CoinCensus
{
    private readonly Dictionary<CurrencyData, int> _counts = new();

    public int Count(CurrencyData currency) => _counts.TryGetValue(currency, out var n) ? n : 0;

    /// <summary>Coins of every currency.</summary>
    public int Total { get; private set; }

    public void Add(CurrencyData currency, int delta)
    {
        _counts[currency] = Count(currency) + delta;
        Total += delta;
    }
}
