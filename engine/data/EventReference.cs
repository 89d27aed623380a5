namespace Tessel.Data;

public enum EventReferenceMode { Event = 0, Instance = 1 }

/// <summary>An authored field that resolves to a channel asset or to an object's own channel instance.</summary>
[Serializable]
public class EventReference<T>
{
    public EventReferenceMode mode = EventReferenceMode.Event;
    public EventChannel<T>? channel;
    public EventInstance<T>? instance;

    public EventChannel<T>? Channel => mode == EventReferenceMode.Instance ? (instance != null ? instance.Channel : null) : channel;
}

/// <summary>A reference to a void channel.</summary>
[Serializable]
public class VoidEventReference
{
    public EventReferenceMode mode = EventReferenceMode.Event;
    public EventChannel? channel;
    public VoidEventInstance? instance;

    public EventChannel? Channel => mode == EventReferenceMode.Instance ? (instance != null ? instance.Channel : null) : channel;
}
