using Tessel.Storage;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// Gives every currency its starting value, restores the stored balances shortly after the first
/// frame, keeps balances from going below zero and stores all balances after every change.
/// </summary>
public class EconomyManager : Component
{
    internal List<CurrencyData> _currencies = new();

    // Nothing is stored before the stored balances have been read, and not while they are being
    // applied: either would overwrite a balance that has not been loaded yet.
    [RuntimeOnly] private bool _loaded;
    [RuntimeOnly] private bool _loading;

    public IReadOnlyList<CurrencyData> Currencies => _currencies;

    protected override void OnStart()
    {
        InitCurrencies();
        Schedule(nameof(LoadCurrencies), 0.15f);
    }

    public void InitCurrencies()
    {
        for (int i = 0; i < _currencies.Count; i++)
            if (_currencies[i] != null) InitCurrency(_currencies[i]);
    }

    public void InitCurrency(CurrencyData currency)
    {
        currency.InitValue();
        if (currency.OnValueChanged == null)
        {
            Host.Log.Warning($"EconomyManager: currency '{currency.Name}' has no change channel; its balance is never clamped or stored.");
            return;
        }
        currency.OnValueChanged.Register(() => UpdateCurrency(currency));
    }

    public void UpdateCurrency(CurrencyData currency)
    {
        var balance = currency.ValueVariable;
        if (balance == null) return;
        if (balance.Value <= 0) balance.Value = 0;
        if (_loaded && !_loading) SaveCurrencies();
    }

    public void SaveCurrencies()
    {
        for (int i = 0; i < _currencies.Count; i++)
        {
            var c = _currencies[i];
            if (c?.ValueVariable == null) continue;
            Prefs.SetInt(CurrencyKeys.Of(c.CurrencyId), c.ValueVariable.Value);
        }
    }

    public void LoadCurrencies()
    {
        _loading = true;
        try
        {
            for (int i = 0; i < _currencies.Count; i++)
            {
                var c = _currencies[i];
                if (c?.ValueVariable == null) continue;
                string key = CurrencyKeys.Of(c.CurrencyId);
                // Balances are kept at 0 or more: a stored negative is damage (it then loads as the
                // starting value, as a stored 0 does).
                Prefs.RejectOutOfRange(key, 0, int.MaxValue);
                int v = Prefs.GetInt(key, 0);
                if (v <= 0) v = c.StartingValue.Value;
                c.ValueVariable.Value = v;
            }
        }
        finally { _loading = false; }
        _loaded = true;
        SaveCurrencies();
    }
}
