using Tessel.Services;

namespace Vellix.RV;

/// <summary>
/// Serves the rewarded-video requests of <see cref="manager"/> with the device's rewarded-video
/// service and answers each on the manager's completion or failure channel.
/// </summary>
public class VX_RVBridge : Component
{
    public VX_RVManager? manager;

    [RuntimeOnly] private Action<string>? _rewarded;
    [RuntimeOnly] private Action? _failed;

    protected override void OnEnable()
    {
        Listen<string>(manager?.rvRequest, Serve);
    }

    private void Serve(string placement)
    {
        _rewarded ??= Rewarded;
        _failed ??= Failed;
        if (manager?.showLogs == true) Host.Log.Info($"Rewarded video asked for '{placement}'");
        Host.Device.RewardedVideo.Show(placement, _rewarded, _failed);
    }

    private void Rewarded(string placement)
    {
        if (manager?.showLogs == true) Host.Log.Info($"Rewarded video '{placement}' completed");
        manager?.rvCompletedListener?.Raise(placement);
    }

    private void Failed()
    {
        if (manager?.showLogs == true) Host.Log.Info("Rewarded video failed");
        manager?.rvFailedListener?.Raise();
    }
}
