using Tessel.Services;

namespace Tessel.Core;

public sealed partial class Host
{
    private PlatformServices? _services;

    /// <summary>The desktop stand-ins for the phone platform's services (analytics, remote configuration, reachability, product name).</summary>
    public PlatformServices Services => _services ??= new PlatformServices(this);
}
