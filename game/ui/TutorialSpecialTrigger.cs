using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// The tutorial's marked spot, on a trigger volume. The player's first arrival calls the
/// subscribers (the tutorial handler shows its next hint and opens the second area), then fills the
/// special charge and keeps it from running out. The first special push asks for the tutorial toast
/// and ends the trigger: its component goes once it has also been reached, so a push fired before
/// the spot was reached still leaves the spot to open the second area.
/// </summary>
public class TutorialSpecialTrigger : Component
{
    public event Action? OnSpecialTriggerEnter;
    internal SharedVariable<float>? _weaponSpecialValue;
    internal SharedVariable<float>? _humansToChargeSpecial;
    internal SharedVariable<bool>? _specialAlwaysActive;
    internal MessageEvent? _onShowMessage;
    internal EventChannel? _onWeaponSpecialUsed;
    internal bool _passed;

    [RuntimeOnly] private readonly ChannelBindings _listening = new();
    [RuntimeOnly] private bool _toastShown;

    public bool Passed => _passed;
    public bool ToastShown => _toastShown;

    protected override void OnStart()
    {
        _listening.Listen(_onWeaponSpecialUsed, OnWeaponSpecialUsed);
    }

    protected override void OnDestroyed() => StopListening();

    private void StopListening() => _listening.ReleaseAll();

    protected override void OnTriggerEnter(Component other)
    {
        if (_passed || other.GetComponent<PlayerController>() == null) return;
        _passed = true;
        Log.Info($"Tutorial special trigger '{Name}' entered.");
        if (OnSpecialTriggerEnter == null)
            Log.Warning($"Tutorial special trigger '{Name}': nobody listens for the player's arrival (no tutorial handler started?).");
        else
            OnSpecialTriggerEnter();
        if (_weaponSpecialValue != null && _humansToChargeSpecial != null) _weaponSpecialValue.Value = _humansToChargeSpecial.Value;
        if (_specialAlwaysActive != null) _specialAlwaysActive.Value = true;
        if (_toastShown) GameObject.Destroy(this);
    }

    private void OnWeaponSpecialUsed()
    {
        if (_toastShown) return;
        _toastShown = true;
        _onShowMessage?.Raise(UIMessageType.tutorial);
        StopListening();
        if (_passed) GameObject.Destroy(this);
    }
}
