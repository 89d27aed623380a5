using System.Globalization;
using Tessel.Tweening;
using Tessel.UI;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Economy;

/// <summary>
/// The on-screen offer of the pad the player stands on: "UNLOCK GATE" or "UNLOCK TRAP" with the
/// price. A click pays the whole price at once and unlocks the pad, or asks for the money toast
/// when the balance is short.
/// </summary>
public class UnlockButtonUI : UIButton
{
    public const float ShowDuration = 0.1f;
    public const string CaptionPrefix = "UNLOCK ";

    internal Text? _descriptionText;
    internal Text? _purchaseCostText;
    internal UnlockAreaEvent? _onUnlockAreaPressed;
    internal UnlockAreaEvent? _onUnlockAreaReleased;
    internal MessageEvent? _onShowAlert;
    internal IntVariable? _currencyToCheck;
    internal UnlockArea? _unlockAreaReference;


    public UnlockArea? UnlockAreaReference => _unlockAreaReference;

    protected override void OnStart()
    {
        base.OnStart();
        ListenUntilDestroyed<UnlockArea>(_onUnlockAreaPressed, OnUnlockButtonPressed);
        ListenUntilDestroyed(_onUnlockAreaReleased, OnUnlockButtonReleased);
        Transform.LocalScale = Vector3.Zero;
    }

    public void ShowButton(bool show)
    {
        Transform.KillTweens(false);
        Transform.TweenScale(show ? Vector3.One : Vector3.Zero, ShowDuration);
    }

    public void OnUnlockButtonPressed(UnlockArea pad)
    {
        if (pad == null) return;
        ShowButton(true);
        if (_descriptionText != null) _descriptionText.text = CaptionPrefix + pad.UnlockAreaType.ToString().ToUpperInvariant();
        if (_purchaseCostText != null)
        {
            _purchaseCostText.text = pad.PurchaseCost.ToString(CultureInfo.InvariantCulture);
            // Switching the badge off and on rebuilds its layout for the new text.
            var badge = _purchaseCostText.Transform.Parent;
            if (badge != null)
            {
                badge.GameObject.SetActive(false);
                badge.GameObject.SetActive(true);
            }
        }
        _unlockAreaReference = pad;
    }

    public void OnUnlockButtonReleased()
    {
        ShowButton(false);
        _unlockAreaReference = null;
    }

    /// <summary>Pays and unlocks, after the click's punch. The reference stays on the pad afterwards.</summary>
    protected override void CallEvent()
    {
        var pad = _unlockAreaReference;
        if (pad == null) return;
        // A pad that went with its level, or one already bought (a second click), takes no money.
        if (!pad.IsAlive || pad.Unlocked)
        {
            if (!pad.IsAlive) _unlockAreaReference = null;
            ShowButton(false);
            return;
        }
        int price = pad.PurchaseCost;
        if (_currencyToCheck == null || _currencyToCheck.Value < price)
        {
            if (_currencyToCheck == null) Log.Warning($"UnlockButtonUI '{Name}': no balance to pay with.");
            _onShowAlert?.Raise(UIMessageType.money);
            return;
        }
        _currencyToCheck.Value -= price;
        pad.Unlock(false);
        ShowButton(false);
    }
}
