namespace Tessel.Services;

/// <summary>Whether the internet can be reached, as the platform sees it now.</summary>
public interface IReachability
{
    NetworkReachability Status { get; }
}
