/*
 * Adds a second listener set for callbacks that take the payload, beside the plain set kept by the
 * base class; counting, raising and clearing cover both.
 */
using Tessel.Core;

namespace Tessel.Data;

/// <summary>An event with a payload of type T; it also accepts callbacks without parameters.</summary>
public class EventChannel<T> : EventChannelBase, IListenable<T>
{
    [NonSerialized] private ListenerSet<Action<T>> _typed;

    public override int ListenerCount => base.ListenerCount + _typed.Count;

    public void Register(Action<T> callback) => _typed.Add(callback);
    public void Unregister(Action<T> callback) => _typed.Remove(callback);

    public void Raise(T value)
    {
        RaisePlain();
        // Taken after the plain callbacks have run, so typed listeners they add or remove already
        // count in this raise.
        var (items, count) = _typed.BeginRaise();
        try { for (int i = 0; i < count; i++) items![i](value); }
        finally { _typed.EndRaise(items); }
    }

    public override void ClearListeners()
    {
        base.ClearListeners();
        _typed.Clear();
    }
}
