/*
 * Passes one payload to the authored entries first, through CallbackList.Run, which handles their
 * failures, and then to the listeners added in code.
 */
using Tessel.Core;

namespace Tessel.Data;

/// <summary>A callback list whose entries may take the invocation's payload.</summary>
[Serializable]
public class CallbackList<T>
{
    public List<CallbackEntry> entries = new();
    [NonSerialized] private ListenerSet<Action<T>> _code;

    public int Count => entries.Count + _code.Count;
    public void AddListener(Action<T> a) => _code.Add(a);
    public void RemoveListener(Action<T> a) => _code.Remove(a);

    public void Invoke(T payload)
    {
        foreach (var e in entries) CallbackList.Run(e, payload, true);
        var (code, count) = _code.BeginRaise();
        // An exception from a code listener leaves Invoke and skips the later ones; the finally
        // block still ends the raise.
        try { for (int i = 0; i < count; i++) code![i](payload); }
        finally { _code.EndRaise(code); }
    }
}
