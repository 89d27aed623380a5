using Tessel.Core;

namespace Tessel.Services;

/// <summary>A host's device services, kept with the host.</summary>
public static class HostDevice
{
    private sealed class Slot { public DeviceServices? Device; }

    extension(Host host)
    {
        /// <summary>The desktop stand-ins for the phone's device services (review, notifications, rewarded video, attribution).</summary>
        public DeviceServices Device
        {
            get
            {
                var slot = host.Local<Slot>();
                return slot.Device ??= new DeviceServices(host);
            }
        }
    }
}
