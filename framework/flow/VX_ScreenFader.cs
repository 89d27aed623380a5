using Tessel.UI;

namespace Vellix.LevelManagement;

/// <summary>
/// The full-screen panel that answers the level loader's fade requests: a fade-out takes the
/// panel's opacity to 1 over the requested seconds, a fade-in back to 0. It runs on scaled time,
/// like the loader's waits, so both end in the same frame. A new request takes over from the
/// opacity reached so far.
/// </summary>
public class VX_ScreenFader : Component
{
    public EventChannel<float>? requestFadeOutEvent;
    public EventChannel<float>? requestFadeInEvent;
    /// <summary>Opaque until the first fade-in, so the first level appears out of black.</summary>
    public bool startOpaque = true;
    /// <summary>The full-screen image whose opacity follows the fade; this object's own image when unassigned.</summary>
    public Image? panel;

    [RuntimeOnly] private float _alpha, _from, _to, _duration, _elapsed;
    [RuntimeOnly] private bool _fading;

    /// <summary>The panel's opacity, 0 (clear) to 1 (black).</summary>
    public float Alpha => _alpha;
    public bool IsFading => _fading;

    protected override void OnCreate()
    {
        if (panel == null) panel = GetComponent<Image>();
        _alpha = startOpaque ? 1f : 0f;
        Apply();
    }

    protected override void OnEnable()
    {
        Listen<float>(requestFadeOutEvent, FadeOut);
        Listen<float>(requestFadeInEvent, FadeIn);
    }

    public void FadeOut(float seconds) => FadeTo(1f, seconds);
    public void FadeIn(float seconds) => FadeTo(0f, seconds);

    private void FadeTo(float target, float seconds)
    {
        _from = _alpha;
        _to = target;
        _duration = seconds;
        _elapsed = 0f;
        _fading = true;
        if (seconds <= 0f) Finish();
    }

    protected override void OnUpdate()
    {
        if (!_fading) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= _duration) { Finish(); return; }
        _alpha = _from + (_to - _from) * (_elapsed / _duration);
        Apply();
    }

    private void Finish()
    {
        _alpha = _to;
        _fading = false;
        Apply();
    }

    // A clear panel is switched off so it neither draws nor catches the pointer.
    private void Apply()
    {
        if (panel == null) return;
        panel.color = panel.color.WithAlpha(_alpha);
        panel.Enabled = _alpha > 0f;
    }
}
