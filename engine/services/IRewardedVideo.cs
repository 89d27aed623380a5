namespace Tessel.Services;

/// <summary>
/// The rewarded-video advertising service: shows one video at a time and answers each
/// <see cref="Show"/> exactly once, with the placement when the reward is due or with a failure.
/// </summary>
public interface IRewardedVideo
{
    bool IsShowing { get; }
    /// <summary>The placement of the video showing, or null.</summary>
    string? Placement { get; }
    /// <summary>Seconds until the video showing ends; 0 when none shows.</summary>
    float SecondsLeft { get; }
    void Show(string placement, Action<string> rewarded, Action failed);
    /// <summary>The player closes the video early: no reward.</summary>
    void Cancel();
}
