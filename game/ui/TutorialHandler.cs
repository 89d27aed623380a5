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
    // The fades' routines, kept and re-armed: every special push fades each hint out, in play.
    [RuntimeOnly] private readonly List<Fader> _faders = new();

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
        // A fade out of every hint and one in, at once.
        while (_faders.Count < _messages.Length + 1) _faders.Add(new Fader());
        _onTutorialStart?.Raise();
        if (_tutorialActive != null) _tutorialActive.Value = true;
    }

    // Deactivation stops the routines for good: their faders are free again.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) foreach (var f in _faders) f.Running = false;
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

    private void Fade(Text text, float target)
    {
        Fader? fader = null;
        foreach (var f in _faders) if (!f.Running) { fader = f; break; }
        if (fader == null) _faders.Add(fader = new Fader());
        RunRoutine(fader.Begin(text, target));
    }

    /// <summary>
    /// A fade as a routine. Each frame moves the alpha the elapsed share of the way from where it
    /// stands now, so the frame that reaches the fade time lands exactly on the target. Later fades
    /// do not cancel it.
    /// </summary>
    private sealed class Fader : IEnumerator
    {
        private Text? _text;
        private float _target, _start, _elapsed;
        /// <summary>Between <see cref="Begin"/> and the end of the routine running it.</summary>
        public bool Running;

        public Fader Begin(Text text, float target)
        {
            _text = text;
            _target = target;
            _start = Time.Now;
            _elapsed = 0f;
            Running = true;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!Running) return false;
            if (_elapsed >= FadeTime)
            {
                Running = false;
                _text = null;
                return false;
            }
            _elapsed = Time.Now - _start;
            float t = Math.Clamp(_elapsed / FadeTime, 0f, 1f);
            var text = _text!;
            if (text.IsAlive)
            {
                var c = text.color;
                text.color = c with { A = c.A + (_target - c.A) * t };
            }
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
