namespace Vellix.RV;

/// <summary>
/// The channels between rewarded-video buttons and whatever serves the videos: a request carries
/// the placement; each request gets exactly one answer, completed (with the placement) or failed.
/// </summary>
public class VX_RVManager : DataAsset
{
    public bool showLogs;
    public EventChannel<string>? rvRequest;
    public EventChannel<string>? rvCompletedListener;
    public EventChannel? rvFailedListener;

    public void RequestRV(string placement) => rvRequest?.Raise(placement);

    public void RegisterToCallbacks(Action<string>? completed, Action? failed)
    {
        if (completed != null) rvCompletedListener?.Register(completed);
        if (failed != null) rvFailedListener?.Register(failed);
    }

    public void UnregisterFromCallbacks(Action<string>? completed, Action? failed)
    {
        if (completed != null) rvCompletedListener?.Unregister(completed);
        if (failed != null) rvFailedListener?.Unregister(failed);
    }
}
