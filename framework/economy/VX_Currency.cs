using Tessel.Storage;

namespace Vellix.Economy;

/// <summary>
/// A persisted float balance: earned, paid from, stored under "VX_currency_" + the asset's name at
/// every change. It announces the balance, refused payments and spending on optional channels.
/// It is a float variable so that value readers (the analytics resource records) see the balance;
/// writes go through <see cref="SetValue"/>, never through the variable's change channels.
/// </summary>
public class VX_Currency : FloatVariable
{
    public const string key = "VX_currency_";

    public float startAmount;
    public EventChannel<float>? onAmountChangedEvent;
    public EventChannel? onInsufficientAmountEvent;
    public EventChannel? onSpentEvent;

    public string PrefsKey => key + Name;

    public new float Value
    {
        get => base.Value;
        set => SetValue(value, true);
    }

    public override object? BoxedValue { get => base.Value; set => SetValue(Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture), true); }

    protected override void OnEnable()
    {
        base.OnEnable();
        float balance = startAmount;
        if (Prefs.HasKey(PrefsKey))
        {
            float stored = Prefs.GetFloat(PrefsKey, startAmount);
            if (float.IsFinite(stored) && stored >= 0f) balance = stored;
            else Log.Warning($"Currency '{Name}': the stored balance under '{PrefsKey}' is {(float.IsFinite(stored) ? "below zero" : "not a number")} ({stored}); starting from {startAmount}.");
        }
        SetQuietly(balance);
        if (!Prefs.HasKey(PrefsKey) || balance != Prefs.GetFloat(PrefsKey, float.NaN)) Store();
        Update();
    }

    /// <summary>Announces the balance.</summary>
    public void Update() => onAmountChangedEvent?.Raise(base.Value);

    public void SetValue(float value, bool fireEvent)
    {
        if (!Finite(value, "set")) return;
        SetQuietly(value);
        Store();
        if (fireEvent) Update();
    }

    public void Earn(SharedConstant<float>? amount) { if (amount != null) Earn(amount.Value, true); }
    public void Earn(SharedVariable<float>? amount) { if (amount != null) Earn(amount.Value, true); }
    public void Earn(float amount) => Earn(amount, true);

    public void Earn(float amount, bool fireEvent)
    {
        if (!Finite(amount, "earn")) return;
        SetQuietly(base.Value + amount);
        Store();
        if (fireEvent) Update();
    }

    /// <summary>Pays <paramref name="cost"/> if the balance covers it (a cost equal to the balance is paid).</summary>
    public bool Pay(float cost, bool sendTransactionEvents)
    {
        if (!Finite(cost, "pay")) return false;
        if (cost > base.Value)
        {
            if (sendTransactionEvents) onInsufficientAmountEvent?.Raise();
            return false;
        }
        SetQuietly(base.Value - cost);
        Store();
        onAmountChangedEvent?.Raise(base.Value);
        if (sendTransactionEvents) onSpentEvent?.Raise();
        return true;
    }

    private void Store() => Prefs.SetFloat(PrefsKey, base.Value);

    // A NaN or infinite amount would poison the stored balance for good.
    private bool Finite(float amount, string what)
    {
        if (float.IsFinite(amount)) return true;
        Log.Warning($"Currency '{Name}': refused to {what} {amount}.");
        return false;
    }
}
