using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// Rewarded videos on the desktop: a "video" is a countdown of <see cref="Duration"/> seconds of
/// unscaled time (the game draws it as a panel). Running out answers rewarded; cancelling answers
/// failed. A request while one shows, or with an empty placement, fails at once. Each answer is
/// also a line in &lt;data folder&gt;/rewarded-video.jsonl.
/// </summary>
public sealed class DesktopRewardedVideo : IRewardedVideo
{
    public const string FileName = "rewarded-video.jsonl";
    private readonly Host _host;
    private Action<string>? _rewarded;
    private Action? _failed;

    public DesktopRewardedVideo(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
    }

    public string FilePath { get; }
    /// <summary>Length of a video in seconds (at least 0.1).</summary>
    public float Duration { get; set; } = 5f;
    public bool IsShowing { get; private set; }
    public string? Placement { get; private set; }
    public float SecondsLeft { get; private set; }

    public void Show(string placement, Action<string> rewarded, Action failed)
    {
        ArgumentNullException.ThrowIfNull(rewarded);
        ArgumentNullException.ThrowIfNull(failed);
        if (IsShowing || string.IsNullOrEmpty(placement))
        {
            _host.Log.Warning(IsShowing
                ? $"Rewarded video: '{placement}' asked while '{Placement}' shows; it fails."
                : "Rewarded video: a request without a placement fails.");
            Record(placement ?? "", "failed");
            failed();
            return;
        }
        IsShowing = true;
        Placement = placement;
        SecondsLeft = MathF.Max(0.1f, Duration);
        _rewarded = rewarded;
        _failed = failed;
    }

    public void Cancel()
    {
        if (!IsShowing) return;
        var failed = _failed!;
        string placement = End();
        Record(placement, "cancelled");
        failed();
    }

    /// <summary>Counts the video down; called once a frame.</summary>
    internal void Tick()
    {
        if (!IsShowing) return;
        SecondsLeft -= _host.Clock.UnscaledDeltaTime;
        if (SecondsLeft > 0f) return;
        var rewarded = _rewarded!;
        string placement = End();
        Record(placement, "rewarded");
        rewarded(placement);
    }

    private string End()
    {
        string placement = Placement!;
        IsShowing = false;
        Placement = null;
        SecondsLeft = 0f;
        _rewarded = null;
        _failed = null;
        return placement;
    }

    private void Record(string placement, string outcome)
        => ServiceFiles.AppendLine(_host, FilePath, $"{{\"placement\":{System.Text.Json.JsonSerializer.Serialize(placement)},\"outcome\":\"{outcome}\"}}");
}
