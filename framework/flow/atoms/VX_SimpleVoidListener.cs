namespace Vellix.Atoms;

/// <summary>The payload-less form of <see cref="VX_SimpleAtomListener{T, TEvent, TEventInstancer, TEventReference}"/>.</summary>
public class VX_SimpleVoidListener : Component
{
    public VoidEventReference?[] eventReferences = Array.Empty<VoidEventReference?>();
    public CallbackList onRaise = new();

    [RuntimeOnly] private EventChannel?[] _registered = Array.Empty<EventChannel?>();
    [RuntimeOnly] private Action? _forward;

    protected override void OnEnable()
    {
        _forward ??= Forward;
        var refs = eventReferences ?? Array.Empty<VoidEventReference?>();
        if (_registered.Length != refs.Length) _registered = new EventChannel?[refs.Length];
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

    private void Forward() => onRaise.Invoke();
}
