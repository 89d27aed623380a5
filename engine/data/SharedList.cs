namespace Tessel.Data;

/// <summary>
/// A named list asset in insertion order. Add raises Added after adding; Remove raises Removed
/// after removing a present item (each only when the channel is assigned); Clear raises neither.
/// Duplicates are allowed.
/// </summary>
public class SharedList<T> : DataAsset
{
    public List<T> initialItems = new();
    public EventChannel<T>? Added;
    public EventChannel<T>? Removed;
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        _items.Add(item);
        Added?.Raise(item);
    }

    public bool Remove(T item)
    {
        if (!_items.Remove(item)) return false;
        Removed?.Raise(item);
        return true;
    }

    public bool Contains(T item) => _items.Contains(item);
    public int IndexOf(T item) => _items.IndexOf(item);
    public void Clear() => _items.Clear();

    protected override void OnEnable()
    {
        _items.Clear();
        _items.AddRange(initialItems);
    }
}
