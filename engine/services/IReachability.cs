namespace Tessel.Services;

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Whether the internet can be reached, as the platform sees it now.</summary>
public interface IReachability
{
    NetworkReachability Status { get; }
}
