using Tessel.Core;

namespace Tessel.Data;

/// <summary>
/// A named event asset. Raising calls, before it returns, the callbacks without parameters and
/// then those with the payload, each group in registration order. Changes to the listeners made
/// during a raise apply from the next raise. No replay: a new callback hears only later raises.
/// </summary>
public abstract class EventChannelBase : DataAsset, IListenable
{
    // Copy-on-write arrays: a raise walks the array it started with, so listeners may come and go
    // during it, and raising allocates nothing.
    private Action[] _plain = Array.Empty<Action>();

    public int PlainListenerCount => _plain.Length;
    public virtual int ListenerCount => _plain.Length;

    /// <summary>Registers a callback that runs on every raise, whatever the payload.</summary>
    public void Register(Action callback) => Listeners.Add(ref _plain, callback);
    public void Unregister(Action callback) => Listeners.Remove(ref _plain, callback);

    protected void RaisePlain()
    {
        var snapshot = _plain;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }

    /// <summary>Forgets every listener (scene teardown in tests).</summary>
    public virtual void ClearListeners() => _plain = Array.Empty<Action>();
}

internal static class Listeners
{
    public static void Add<TD>(ref TD[] array, TD callback) where TD : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        var n = new TD[array.Length + 1];
        Array.Copy(array, n, array.Length);
        n[^1] = callback;
        array = n;
    }

    public static void Remove<TD>(ref TD[] array, TD callback) where TD : Delegate
    {
        int i = Array.IndexOf(array, callback);
        if (i < 0) return;
        var n = new TD[array.Length - 1];
        Array.Copy(array, 0, n, 0, i);
        Array.Copy(array, i + 1, n, i, array.Length - i - 1);
        array = n;
    }
}
