using Tessel.Core;

namespace Tessel.Data;

/// <summary>Gives one object its own runtime event channel of type T, made at creation.</summary>
public class EventInstance<T> : Component
{
    public EventChannel<T>? baseEvent;
    [RuntimeOnly] private EventChannel<T>? _channel;

    public EventChannel<T> Channel => _channel ??= new EventChannel<T> { Name = (baseEvent?.Name ?? GameObject.Name) + ".instance" };

    protected override void OnCreate() => _ = Channel;
}
