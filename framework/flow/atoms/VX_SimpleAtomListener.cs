namespace Vellix.Atoms;

/// <summary>
/// Forwards every raise of its channels to an authored callback list with the payload. Registers
/// when enabled on each reference that resolves to a channel, in order, and unregisters from the
/// same channels when disabled; references that resolve to nothing are skipped.
/// </summary>
public class VX_SimpleAtomListener<T, TEvent, TEventInstancer, TEventReference> : Component
    where TEvent : EventChannel<T>
    where TEventInstancer : EventInstance<T>
    where TEventReference : EventReference<T>
{
    public TEventReference?[] eventReferences = Array.Empty<TEventReference?>();
    public CallbackList<T> onRaise = new();

    // The channels registered at enable, so a disable undoes exactly that even if references changed.
    [RuntimeOnly] private EventChannel<T>?[] _registered = Array.Empty<EventChannel<T>?>();
    [RuntimeOnly] private Action<T>? _forward;

    protected override void OnEnable()
    {
        _forward ??= Forward;
        var refs = eventReferences ?? Array.Empty<TEventReference?>();
        if (_registered.Length != refs.Length) _registered = new EventChannel<T>?[refs.Length];
        for (int i = 0; i < refs.Length; i++)
        {
            var channel = refs[i]?.Channel;
            _registered[i] = channel;
            channel?.Register(_forward);
        }
    }

    protected override void OnDisable()
    {
        if (_forward == null) return;
        for (int i = 0; i < _registered.Length; i++)
        {
            _registered[i]?.Unregister(_forward);
            _registered[i] = null;
        }
    }

    private void Forward(T payload) => onRaise.Invoke(payload);
}
