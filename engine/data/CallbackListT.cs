using Tessel.Core;

namespace Tessel.Data;

/// <summary>A callback list whose entries may take the invocation's payload.</summary>
[Serializable]
public class CallbackList<T>
{
    public List<CallbackEntry> entries = new();
    [NonSerialized] private Action<T>[] _code = Array.Empty<Action<T>>();

    public int Count => entries.Count + _code.Length;
    public void AddListener(Action<T> a) => Listeners.Add(ref _code, a);
    public void RemoveListener(Action<T> a) => Listeners.Remove(ref _code, a);

    public void Invoke(T payload)
    {
        foreach (var e in entries) CallbackList.Run(e, payload, true);
        var code = _code;
        for (int i = 0; i < code.Length; i++) code[i](payload);
    }
}
