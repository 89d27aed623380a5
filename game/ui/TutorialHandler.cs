using System.Collections;
using Tessel.UI;
using Wormfeed.Game.Economy;

namespace Wormfeed.Game.UI;

/// <summary>
/// The tutorial level's hints. At its first frame it holds the humans (the tutorial flag) until
/// the first joystick use, which shows hint 0; the special trigger's spot shows hint 1 and opens
/// the second area; every special push fades the hints out. Fades run on scaled game time.
/// </summary>
public class TutorialHandler : Component
{
    public const float FadeTime = 0.5f;

    internal Text?[] _messages = Array.Empty<Text?>();
    internal TutorialSpecialTrigger? _tutorialSpecialTrigger;
    internal Gate? _secondAreaGate;
    internal SharedVariable<bool>? _tutorialActive;
    internal EventChannel? _onTutorialStart;
    internal EventChannel? _onJoyStarted;
    internal EventChannel? _onWeaponSpecialUsed;

    [RuntimeOnly] private Action? _triggerEntered;
    [RuntimeOnly] private TutorialSpecialTrigger? _subscribedTrigger;

    protected override void OnStart()
    {
        _triggerEntered ??= OnSpecialTriggerEnter;
        if (_tutorialSpecialTrigger != null)
        {
            _tutorialSpecialTrigger.OnSpecialTriggerEnter += _triggerEntered;
            _subscribedTrigger = _tutorialSpecialTrigger;
        }
        ListenUntilDestroyed(_onJoyStarted, OnJoyStarted);
        ListenUntilDestroyed(_onWeaponSpecialUsed, OnWeaponSpecialUsed);
        _onTutorialStart?.Raise();
        if (_tutorialActive != null) _tutorialActive.Value = true;
    }

    protected override void OnDestroyed()
    {
        // Nothing may hold the humans of the next level.
        if (_tutorialActive != null) _tutorialActive.Value = false;
        if (_subscribedTrigger != null) _subscribedTrigger.OnSpecialTriggerEnter -= _triggerEntered;
    }

    private void OnJoyStarted()
    {
        if (_tutorialActive == null || !_tutorialActive.Value) return;
        _tutorialActive.Value = false;
        ShowMessage(0);
    }

    private void OnSpecialTriggerEnter()
    {
        ShowMessage(1);
        _secondAreaGate?.Unlock(true);
    }

    private void OnWeaponSpecialUsed() => HideAllMessages();

    /// <summary>Fades every hint out, then hint <paramref name="index"/> in (it ends opaque).</summary>
    public void ShowMessage(int index)
    {
        HideAllMessages();
        if ((uint)index < (uint)_messages.Length && _messages[index] is { } text) Fade(text, 1f);
    }

    public void HideAllMessages()
    {
        for (int i = 0; i < _messages.Length; i++)
            if (_messages[i] is { } text) Fade(text, 0f);
    }

    private void Fade(Text text, float target) => StartRoutine(FadeRoutine(text, target));

    // Each frame moves the alpha the elapsed share of the way from where it stands now, so the
    // frame that reaches the fade time lands exactly on the target. Later fades do not cancel it.
    private IEnumerator FadeRoutine(Text text, float target)
    {
        float start = Time.Now;
        float elapsed = 0f;
        while (elapsed < FadeTime)
        {
            elapsed = Time.Now - start;
            float t = Math.Clamp(elapsed / FadeTime, 0f, 1f);
            if (text.IsAlive)
            {
                var c = text.color;
                text.color = c with { A = c.A + (target - c.A) * t };
            }
            yield return null;
        }
    }
}
