using Tessel.Core;

namespace Tessel.Services;

/// <summary>Ticks the desktop device services after the frame's updates, so their answers reach components in the same frame.</summary>
internal sealed class DeviceServicesSystem : EngineSystem
{
    public override int Order => 1001;

    protected internal override void OnAfterUpdate() => Host.Device.Tick();
}
