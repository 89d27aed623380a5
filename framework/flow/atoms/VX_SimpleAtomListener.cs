namespace Vellix.Atoms;

/// <summary>
/// Forwards every raise of its channels to an authored callback list with the payload. Registers
/// when enabled on each reference that resolves to a channel, in order, and unregisters from the
/// same channels when disabled (even if the references changed meanwhile); references that
/// resolve to nothing are skipped.
/// </summary>
public class VX_SimpleAtomListener<T, TEvent, TEventInstancer, TEventReference> : Component
    where TEvent : EventChannel<T>
    where TEventInstancer : EventInstance<T>
    where TEventReference : EventReference<T>
{
    public TEventReference?[] eventReferences = Array.Empty<TEventReference?>();
    public CallbackList<T> onRaise = new();

    [RuntimeOnly] private Action<T>? _forward;

    protected override void OnEnable()
    {
        _forward ??= Forward;
        foreach (var r in eventReferences ?? Array.Empty<TEventReference?>()) Listen(r?.Channel, _forward);
    }

    private void Forward(T payload) => onRaise.Invoke(payload);
}
