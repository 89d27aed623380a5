namespace Tessel.Data;

/// <summary>An authored field that resolves to a channel asset or to an object's own channel instance.</summary>
[Serializable]
public class EventReference<T>
{
    public EventReferenceMode mode = EventReferenceMode.Event;
    public EventChannel<T>? channel;
    public EventInstance<T>? instance;

    public EventChannel<T>? Channel => mode == EventReferenceMode.Instance ? (instance != null ? instance.Channel : null) : channel;
}
