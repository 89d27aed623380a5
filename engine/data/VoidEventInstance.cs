using Tessel.Core;

namespace Tessel.Data;

/// <summary>Gives one object its own runtime void event channel.</summary>
public class VoidEventInstance : Component
{
    public EventChannel? baseEvent;
    [RuntimeOnly] private EventChannel? _channel;
    public EventChannel Channel => _channel ??= new EventChannel { Name = (baseEvent?.Name ?? GameObject.Name) + ".instance" };
    protected override void OnCreate() => _ = Channel;
}
