using System.Net.NetworkInformation;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// Reachable through the local network when any non-loopback interface is up. The answer is kept
/// for a second of unscaled time, so polling it every frame costs one comparison.
/// </summary>
public sealed class DesktopReachability : IReachability
{
    private const double CacheSeconds = 1.0;
    private readonly Host _host;
    private double _checkedAt = double.NegativeInfinity;
    private NetworkReachability _status;

    public DesktopReachability(Host host) => _host = host;

    public NetworkReachability Status
    {
        get
        {
            double now = _host.Clock.UnscaledTime;
            if (now - _checkedAt >= CacheSeconds || now < _checkedAt)
            {
                _checkedAt = now;
                _status = Probe();
            }
            return _status;
        }
    }

    private static NetworkReachability Probe()
    {
        try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
    }
}
