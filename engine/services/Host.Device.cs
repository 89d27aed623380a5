using Tessel.Services;

namespace Tessel.Core;

public sealed partial class Host
{
    private DeviceServices? _device;

    /// <summary>The desktop stand-ins for the phone's device services (review, notifications, rewarded video, attribution).</summary>
    public DeviceServices Device => _device ??= new DeviceServices(this);
}
