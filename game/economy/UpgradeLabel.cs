using System.Globalization;
using Tessel.UI;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// One row of the upgrade panel: the upgrade's name, the next step's price, a level gauge with a separator per step,
/// and whether the player can pay. Its button buys the next step with the upgrade's currency and
/// raises the upgrade channel, on which the upgradable applies the step.
/// </summary>
public class UpgradeLabel : Component
{
    /// <summary>Raised after a purchase, so that the panel refreshes every label against the new balance.</summary>
    public event Action? OnLabelUpdate;

    internal Text? _nameText;
    internal Text? _costText;
    internal Image? _fill;
    internal Image? _upgradeIcon;
    internal Image? _currencyIcon;
    internal GameObject? _separatorTemplate;
    internal Transform? _separatorsContainer;
    internal GameObject? _standardPanel;
    internal GameObject? _maxedPanel;
    internal Image? _standardPanelImage;
    internal Sprite? _standardPanelAvailableSprite;
    internal Sprite? _standardPanelUnavailableSprite;
    internal UpgradeEvent? _onUpgradeButton;
    internal MessageEvent? _onShowMessage;
    [RuntimeOnly] internal float _fillIncreaseUnit;
    [RuntimeOnly] internal UpgradeData? _upgradeDataRef;
    [RuntimeOnly] internal bool _maxed;

    public UpgradeData? UpgradeData => _upgradeDataRef;
    public bool Maxed => _maxed;

    public void InitLabel(UpgradeData upgradeData)
    {
        _upgradeDataRef = upgradeData;
        BuildSeparators(upgradeData.MaxLevel);

        if (_nameText != null) _nameText.text = upgradeData.UpgradeName;
        var currency = upgradeData.CurrencyData;
        if (_currencyIcon != null) _currencyIcon.sprite = currency?.Icon;
        if (_upgradeIcon != null)
        {
            var icon = upgradeData.UpgradeIcon;
            _upgradeIcon.sprite = icon;
            if (icon != null) _upgradeIcon.RectTransform.sizeDelta = icon.Size;
        }

        CheckIfMaxed();
        UpdateLabel(upgradeData);
    }

    /// <summary>
    /// One separator per step, spread along the gauge at 0, 1/n, 2/n ...; the first (at the gauge's
    /// start) is hidden, so the visible ones divide the gauge into n parts.
    /// </summary>
    private void BuildSeparators(int steps)
    {
        if (_separatorTemplate == null || _separatorsContainer == null) return;
        for (int i = 0; i < steps; i++)
        {
            var separator = GameObject.Instantiate(_separatorTemplate, _separatorsContainer);
            var rt = separator.GetComponent<RectTransform>();
            if (rt == null) continue;
            float x = (float)i / steps;
            rt.anchorMin = new Vector2(x, rt.anchorMin.Y);
            rt.anchorMax = new Vector2(x, rt.anchorMax.Y);
        }
        if (_separatorsContainer.ChildCount > 0)
        {
            var first = _separatorsContainer.GetChild(0).GameObject.GetComponent<Image>();
            if (first != null) first.Enabled = false;
        }
    }

    public void CheckIfMaxed()
    {
        var data = _upgradeDataRef;
        _maxed = data != null && data.CurrentLevel >= data.MaxLevel;
        if (_maxed) Host.Log.Info($"LABEL {data!.UpgradeID} MAXED");
        _standardPanel?.SetActive(!_maxed);
        _maxedPanel?.SetActive(_maxed);
    }

    public void UpdateLabel(UpgradeData upgradeData)
    {
        int price = upgradeData.GetCurrentUpgradeCost();
        if (!_maxed && _costText != null) _costText.text = price.ToString(CultureInfo.InvariantCulture);

        int steps = upgradeData.MaxLevel;
        _fillIncreaseUnit = steps > 0 ? 1f / steps : 0f;
        if (_fill != null) _fill.FillAmount = _fillIncreaseUnit * upgradeData.CurrentLevel;

        var currency = upgradeData.CurrencyData;
        bool canPay = currency?.ValueVariable != null && currency.ValueVariable.Value >= price;
        if (_standardPanelImage != null)
            _standardPanelImage.sprite = canPay ? _standardPanelAvailableSprite : _standardPanelUnavailableSprite;
        if (_currencyIcon != null && currency != null)
            _currencyIcon.sprite = canPay ? currency.Icon : currency.DisabledIcon ?? currency.Icon;
    }

    /// <summary>Bound to the label's push button: buys the next step if the player can pay.</summary>
    public void OnUpgradeButton()
    {
        var data = _upgradeDataRef;
        if (data == null) return;
        if (_maxed)
        {
            Host.Log.Info($"LABEL {data.UpgradeID} MAXED");
            return;
        }
        var currency = data.CurrencyData;
        var balance = currency?.ValueVariable;
        if (balance == null || _onUpgradeButton == null)
        {
            // Taking the money with nobody to apply the step, or from no balance, would lose it.
            Host.Log.Error($"Upgrade {data.UpgradeID}: the label has no {(balance == null ? "currency balance" : "upgrade channel")}; nothing bought.");
            return;
        }

        int price = data.GetCurrentUpgradeCost();
        if (balance.Value >= price)
        {
            Host.Log.Info($"Upgrading: {data.UpgradeID}");
            if (_fill != null) _fill.FillAmount += _fillIncreaseUnit;
            balance.Value -= price;
            _onUpgradeButton.Raise(data);
            CheckIfMaxed();
            // Even when this label is now maxed the others are refreshed: the balance went down, and
            // a label left showing "affordable" would promise a step the player can no longer pay for.
            if (!_maxed) UpdateLabel(data);
            OnLabelUpdate?.Invoke();
        }
        else
        {
            Host.Log.Info($"Not enough {currency!.CurrencyId} to level up upgrade: {data.UpgradeID}");
            _onShowMessage?.Raise(UIMessageType.money);
        }
    }
}
