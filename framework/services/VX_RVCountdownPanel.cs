using System.Globalization;
using Tessel.Services;
using Tessel.UI;

namespace Vellix.RV;

/// <summary>What the video panel tells the player a placement's video pays.</summary>
[Serializable]
public class VX_RVCaption
{
    public string placement = "";
    public string caption = "";
}

/// <summary>
/// Draws the device's rewarded video while it plays: the panel is shown with the whole seconds
/// left and the caption authored for the video's placement (none for a placement without one: the
/// placement is an id for the ad service, not words for the player); its close control calls
/// <see cref="Cancel"/> (no reward). With <see cref="pauseGame"/>
/// game time stands still while it shows (the crowd would keep chasing an idle player) and the
/// time scale it found is put back after.
/// </summary>
public class VX_RVCountdownPanel : Component
{
    public GameObject? panel;
    public Text? secondsLabel;
    public Text? placementLabel;
    public VX_RVCaption[] captions = Array.Empty<VX_RVCaption>();
    public bool pauseGame = true;

    [RuntimeOnly] private int _shownSeconds = -1;
    [RuntimeOnly] private string[] _digits = Array.Empty<string>();
    [RuntimeOnly] private float _timeScaleBefore = 1f;
    [RuntimeOnly] private bool _paused;

    protected override void OnStart()
    {
        if (panel != null) panel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var video = Host.Device.RewardedVideo;
        bool showing = video.IsShowing;
        if (panel != null && panel.ActiveSelf != showing)
        {
            panel.SetActive(showing);
            if (showing && placementLabel != null) placementLabel.text = CaptionOf(video.Placement);
        }
        if (showing != _paused && (pauseGame || _paused)) HoldTime(showing);
        if (!showing) { _shownSeconds = -1; return; }
        int s = (int)MathF.Ceiling(video.SecondsLeft);
        if (s == _shownSeconds || secondsLabel == null) return;
        _shownSeconds = s;
        secondsLabel.text = Digits(s);
    }

    public void Cancel() => Host.Device.RewardedVideo.Cancel();

    public string CaptionOf(string? placement)
    {
        if (placement == null || captions == null) return "";
        foreach (var c in captions)
            if (c != null && string.Equals(c.placement, placement, StringComparison.Ordinal)) return c.caption ?? "";
        return "";
    }

    protected override void OnDisable()
    {
        if (_paused) HoldTime(false);
    }

    private void HoldTime(bool hold)
    {
        _paused = hold;
        if (hold)
        {
            _timeScaleBefore = Host.Clock.PendingTimeScale;
            Host.Clock.TimeScale = 0f;
        }
        // Left alone if something else changed the time scale meanwhile.
        else if (Host.Clock.PendingTimeScale == 0f) Host.Clock.TimeScale = _timeScaleBefore;
    }

    // Cached texts for the few seconds a video lasts, so counting down allocates nothing.
    private string Digits(int s)
    {
        if (s < 0) s = 0;
        if (s >= 100) return s.ToString(CultureInfo.InvariantCulture);
        if (_digits.Length == 0)
        {
            _digits = new string[100];
            for (int i = 0; i < 100; i++) _digits[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return _digits[s];
    }
}
