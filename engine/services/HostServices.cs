using Tessel.Core;

namespace Tessel.Services;

/// <summary>A host's platform services, kept with the host.</summary>
public static class HostServices
{
    private sealed class Slot { public PlatformServices? Services; }

    extension(Host host)
    {
        /// <summary>The desktop stand-ins for the phone platform's services (analytics, remote configuration, reachability, product name).</summary>
        public PlatformServices Services
        {
            get
            {
                var slot = host.Local<Slot>();
                return slot.Services ??= new PlatformServices(host);
            }
        }
    }
}
