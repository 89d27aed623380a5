using Tessel.Core;

namespace Tessel.Data;

/// <summary>
/// A named event asset. Raising calls, before it returns, the callbacks without parameters and
/// then those with the payload, each group in registration order. Changes to the listeners made
/// during a raise apply from the next raise. No replay: a new callback hears only later raises.
/// </summary>
public abstract class EventChannelBase : DataAsset, IListenable
{
    // A raise walks the listeners it started with, so listeners may come and go during it;
    // neither raising nor steady registering allocates.
    [NonSerialized] private ListenerSet<Action> _plain;

    public int PlainListenerCount => _plain.Count;
    public virtual int ListenerCount => _plain.Count;

    /// <summary>Registers a callback that runs on every raise, whatever the payload.</summary>
    public void Register(Action callback) => _plain.Add(callback);
    public void Unregister(Action callback) => _plain.Remove(callback);

    protected void RaisePlain()
    {
        var (items, count) = _plain.BeginRaise();
        try { for (int i = 0; i < count; i++) items![i](); }
        finally { _plain.EndRaise(items); }
    }

    /// <summary>Forgets every listener (scene teardown in tests).</summary>
    public virtual void ClearListeners() => _plain.Clear();
}

/// <summary>
/// Callbacks in registration order. Outside a raise edits happen in place (capacity kept, so
/// listeners that come and go in play allocate nothing once sized); during a raise an edit copies
/// first, so the raise walks what it started with and the edit applies from the next raise.
/// </summary>
internal struct ListenerSet<TD> where TD : Delegate
{
    private TD[]? _items;
    private int _count;
    private int _raising;

    public readonly int Count => _count;

    public void Add(TD callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var items = _items;
        if (items == null || _count == items.Length || _raising > 0)
        {
            var n = new TD[items == null ? 4 : _count == items.Length ? items.Length * 2 : items.Length];
            if (items != null) Array.Copy(items, n, _count);
            // A raise in progress keeps the old array; this one is no longer shared with it.
            _items = items = n;
            _raising = 0;
        }
        items[_count++] = callback;
    }

    public void Remove(TD callback)
    {
        var items = _items;
        if (items == null) return;
        int i = Array.IndexOf(items, callback, 0, _count);
        if (i < 0) return;
        if (_raising > 0)
        {
            var n = new TD[items.Length];
            Array.Copy(items, n, _count);
            _items = items = n;
            _raising = 0;
        }
        _count--;
        Array.Copy(items, i + 1, items, i, _count - i);
        items[_count] = null!;
    }

    public void Clear()
    {
        // Drop the array: a raise in progress may still be walking it.
        _items = null;
        _count = 0;
        _raising = 0;
    }

    /// <summary>Starts a raise: the array and count to walk, unchanged by edits until <see cref="EndRaise"/>.</summary>
    public (TD[]? Items, int Count) BeginRaise()
    {
        _raising++;
        return (_items, _count);
    }

    /// <summary>Ends a raise begun on <paramref name="items"/>; a copy made meanwhile is not touched.</summary>
    public void EndRaise(TD[]? items)
    {
        if (ReferenceEquals(items, _items) && _raising > 0) _raising--;
    }
}
