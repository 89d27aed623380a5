using Vellix.Atoms;
using Tessel.Services;

namespace Vellix.Analytics;

/// <summary>
/// A currency flow: the change of the currency since the last report of that currency in the same
/// asset, as a source (gain) or a sink (spending). No change, no event. The currency is any float
/// or int variable; its asset name is the currency's name.
/// </summary>
[Serializable]
public class VX_ResourceEventData : VX_GAEventData
{
    public SharedVariableBase? currency;
    public ResourceFlowType flowType;
    public bool autoFlowDetection = true;
    public bool showBalance;
    public string itemType = "";
    public VX_AtomStringReference itemId = new("");
    [RuntimeOnly] public ResourceValue? lastRegisteredAmount;

    public const string BalanceField = "Balance";

    public int FieldsCount => (customFields?.Length ?? 0) + (showBalance ? 1 : 0);

    public string CurrencyName => currency != null ? currency.Name : "";

    /// <summary>The currency's value now, as a float (0 without a numeric currency).</summary>
    public float CurrentValue => currency switch
    {
        SharedVariable<float> f => f.Value,
        SharedVariable<int> i => i.Value,
        _ => 0f,
    };

    private float LastValue => lastRegisteredAmount?.lastValue ?? 0f;

    public void Init(Dictionary<string, ResourceValue> resources)
    {
        if (currency is not (SharedVariable<float> or SharedVariable<int>))
            Log.Warning($"<color={VX_AnalyticsUtility.color}>GA_Manager: a resource event needs a float or int variable as its currency{(currency != null ? $", not {currency.GetType().Name} '{currency.Name}'" : "")}.</color>");
        var client = Client;
        string name = CurrencyName;
        client.AddResourceCurrency(name);
        if (!string.IsNullOrEmpty(itemType)) client.AddResourceItemType(itemType);
        if (!resources.TryGetValue(name, out var shared))
        {
            shared = new ResourceValue();
            resources.Add(name, shared);
        }
        lastRegisteredAmount = shared;
        UpdateValue();
    }

    public float GetAmountDifference() => MathF.Abs(CurrentValue - LastValue);

    public ResourceFlowType GetFlowType()
        => autoFlowDetection ? (CurrentValue >= LastValue ? ResourceFlowType.Source : ResourceFlowType.Sink) : flowType;

    public void UpdateValue()
    {
        if (lastRegisteredAmount != null) lastRegisteredAmount.lastValue = CurrentValue;
    }

    public override void SendEvent()
    {
        float amount = GetAmountDifference();
        if (!(amount > 0f)) return;
        Client.ResourceEvent(GetFlowType(), CurrencyName, amount, itemType ?? "", itemId?.Value ?? "", FieldMap(), false);
        LogEvent();
        UpdateValue();
    }

    /// <summary>"Balance" first when shown, then the custom fields; none at all when both are absent.</summary>
    private Dictionary<string, string>? FieldMap()
    {
        if (!showBalance && (customFields == null || customFields.Length == 0)) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (showBalance) map.Add(BalanceField, VX_AnalyticsUtility.GetFloatString(CurrentValue));
        AddCustomFields(map);
        return map;
    }

    public override string ContentLog()
    {
        string s = "GA_ResourceEvent " + CurrencyName + " " + GetFlowType() + " - Amount " + VX_AnalyticsUtility.GetFloatString(CurrentValue - LastValue)
            + " - Type " + itemType + " - Id " + (itemId?.Value ?? "") + " - ";
        if (showBalance) s += "Balance " + VX_AnalyticsUtility.GetFloatString(CurrentValue);
        return s;
    }
}
