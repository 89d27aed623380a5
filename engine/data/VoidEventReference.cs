/*
 * Picks a payload-free channel by mode, either a shared asset or one object's own.
 */
namespace Tessel.Data;

/// <summary>A reference to a void channel.</summary>
[Serializable]
public class VoidEventReference
{
    public EventReferenceMode mode = EventReferenceMode.Event;
    public EventChannel? channel;
    public VoidEventInstance? instance;

    /// <summary>
    /// Null when the selected source is unassigned, even if the other one is set.
    /// </summary>
    public EventChannel? Channel => mode == EventReferenceMode.Instance ? (instance != null ? instance.Channel : null) : channel;
}
