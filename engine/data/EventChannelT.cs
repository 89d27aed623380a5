using Tessel.Core;

namespace Tessel.Data;

/// <summary>An event with a payload of type T; it also accepts callbacks without parameters.</summary>
public class EventChannel<T> : EventChannelBase, IListenable<T>
{
    private Action<T>[] _typed = Array.Empty<Action<T>>();

    public override int ListenerCount => base.ListenerCount + _typed.Length;

    public void Register(Action<T> callback) => Listeners.Add(ref _typed, callback);
    public void Unregister(Action<T> callback) => Listeners.Remove(ref _typed, callback);

    public void Raise(T value)
    {
        RaisePlain();
        var snapshot = _typed;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }

    public override void ClearListeners()
    {
        base.ClearListeners();
        _typed = Array.Empty<Action<T>>();
    }
}
