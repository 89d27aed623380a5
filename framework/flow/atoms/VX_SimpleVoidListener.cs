/*
 * Passes raises of payload-less channels on to a callback list: enabling subscribes one delegate
 * to the channels the references resolve to, and a raise then invokes the list.
 */
namespace Vellix.Atoms;

/// <summary>The payload-less form of <see cref="VX_SimpleAtomListener{T, TEvent, TEventInstancer, TEventReference}"/>.</summary>
public class VX_SimpleVoidListener : Component
{
    public VoidEventReference?[] eventReferences = Array.Empty<VoidEventReference?>();
    public CallbackList onRaise = new();

    [RuntimeOnly] private Action? _forward;

    protected override void OnEnable()
    {
        // The delegate is created on the first enable and reused afterwards, so re-enabling
        // allocates no new one.
        _forward ??= Forward;
        foreach (var r in eventReferences ?? Array.Empty<VoidEventReference?>()) Listen(r?.Channel, _forward);
    }

    private void Forward() => onRaise.Invoke();
}
