using Tessel.Services;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Development aid: while enabled, the platform reports no internet from <see cref="offlineFrom"/>
/// to <see cref="offlineUntil"/> unscaled seconds after its first frame, and the real answer
/// otherwise, so the offline guard can be seen on a connected desktop.
/// </summary>
public class OfflineSimulator : Component, IReachability
{
    public float offlineFrom;
    public float offlineUntil = 5f;

    [RuntimeOnly] private IReachability? _real;
    [RuntimeOnly] private double _startedAt = double.NaN;

    public NetworkReachability Status
    {
        get
        {
            double t = Host.Clock.UnscaledTime - _startedAt;
            if (t >= offlineFrom && t < offlineUntil) return NetworkReachability.NotReachable;
            return _real?.Status ?? NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    public bool IsOffline => Status == NetworkReachability.NotReachable;

    protected override void OnEnable()
    {
        if (double.IsNaN(_startedAt)) _startedAt = Host.Clock.UnscaledTime;
        var current = Host.Services.Reachability;
        if (!ReferenceEquals(current, this)) _real = current;
        Host.Services.Reachability = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Host.Services.Reachability, this) && _real != null) Host.Services.Reachability = _real;
    }
}
