using Tessel.UI;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// An upgrade: ordered steps bought with one currency, and the float variable they drive. The level
/// counts the steps bought: −1 nothing (the base value applies), MaxLevel or more maxed.
/// </summary>
public class UpgradeData : DataAsset
{
    internal string _upgradeID = "";
    /// <summary>What the player reads on the upgrade's row; the identifier is a save key, not a caption.</summary>
    internal string _upgradeName = "";
    internal Upgrade[] _upgrades = Array.Empty<Upgrade>();
    internal SharedVariable<float>? _baseValue;
    internal SharedVariable<float>? _valueToUpgrade;
    internal CurrencyData? _currencyData;
    internal Sprite? _upgradeIcon;
    [RuntimeOnly] internal int _currentLevel = -1;

    public int CurrentLevel { get => _currentLevel; set => _currentLevel = value; }
    public string UpgradeID => _upgradeID ?? "";
    public string UpgradeName => _upgradeName ?? "";
    public int MaxLevel => Steps.Length;
    public bool IsMaxed => _currentLevel >= Steps.Length;
    public IReadOnlyList<Upgrade> Upgrades => Steps;

    private Upgrade[] Steps => _upgrades ?? Array.Empty<Upgrade>();
    public CurrencyData? CurrencyData => _currencyData;
    public Sprite? UpgradeIcon => _upgradeIcon;

    /// <summary>Price of the next step; the last step's price once maxed; 0 for an upgrade without steps.</summary>
    public int GetCurrentUpgradeCost()
    {
        var steps = Steps;
        int n = steps.Length;
        if (n == 0) return 0;
        int index = _currentLevel < 0 ? 0 : Math.Min(_currentLevel, n - 1);
        return steps[index]?.Cost ?? 0;
    }

    /// <summary>
    /// Buying applies the step at the current level on top of the variable; loading applies the last
    /// bought step once. Below level 0 the variable takes the base value.
    /// </summary>
    public void ApplyUpgrade(bool loading)
    {
        if (_valueToUpgrade == null) return;
        if (_currentLevel < 0)
        {
            if (_baseValue != null) _valueToUpgrade.Value = _baseValue.Value;
            return;
        }
        var steps = Steps;
        int n = steps.Length;
        if (n == 0) return;
        int index = _currentLevel >= n ? n - 1 : !loading ? _currentLevel : Math.Max(_currentLevel - 1, 0);
        var step = steps[index];
        if (step == null) return;
        _valueToUpgrade.Value = step.SetType.Applied(_valueToUpgrade.Value, step.UpgradedValue);
    }
}
