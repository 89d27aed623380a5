using Tessel.Core;

namespace Tessel.Data;

/// <summary>
/// An authored list of callbacks with zero or one argument, invoked by code, plus listeners
/// added in code. A failing callback is logged and the others still run.
/// </summary>
[Serializable]
public class CallbackList
{
    public List<CallbackEntry> entries = new();
    [NonSerialized] private ListenerSet<Action> _code;

    public int Count => entries.Count + _code.Count;

    public void AddListener(Action a) => _code.Add(a);
    public void RemoveListener(Action a) => _code.Remove(a);

    public void Invoke()
    {
        foreach (var e in entries) Run(e, null, false);
        var (code, count) = _code.BeginRaise();
        try { for (int i = 0; i < count; i++) code![i](); }
        finally { _code.EndRaise(code); }
    }

    internal static void Run(CallbackEntry e, object? payload, bool hasPayload)
    {
        try { e.Invoke(payload, hasPayload); }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
            if (Host.CurrentOrNull is { RethrowHookExceptions: true }) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
            Log.Error($"Callback {e.target}.{e.method} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}
