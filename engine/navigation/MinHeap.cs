/*
 * Keeps the pair with the smallest key at index 0 of two parallel arrays, where no parent's key
 * exceeds its children's at 2i+1 and 2i+2; Push and Pop each restore that order along one path.
 */
namespace Tessel.Navigation;

/// <summary>Binary min-heap of (key, value) pairs with lazy deletion left to the caller; grows only when full.</summary>
internal sealed class MinHeap
{
    private float[] _keys;
    private int[] _values;
    private int _count;

    public MinHeap(int capacity = 256) { _keys = new float[capacity]; _values = new int[capacity]; }

    public int Count => _count;
    public void Clear() => _count = 0;

    public void Push(float key, int value)
    {
        if (_count == _keys.Length)
        {
            // Doubling needs a starting capacity of at least 1.
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        int i = _count++;
        var keys = _keys; var values = _values;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (keys[parent] <= key) break;
            keys[i] = keys[parent]; values[i] = values[parent];
            i = parent;
        }
        keys[i] = key; values[i] = value;
    }

    /// <summary>
    /// Requires Count above 0, as emptiness is not checked here.
    /// </summary>
    public int Pop(out float key)
    {
        var keys = _keys; var values = _values;
        key = keys[0];
        int top = values[0];
        int n = --_count;
        if (n > 0)
        {
            // The last pair refills the root's hole, sinking past smaller children: popping from
            // keys 1, 3, 2, 7 lifts 2 to the root and leaves 2, 3, 7.
            float k = keys[n]; int v = values[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && keys[c + 1] < keys[c]) c++;
                if (keys[c] >= k) break;
                keys[i] = keys[c]; values[i] = values[c];
                i = c;
            }
            keys[i] = k; values[i] = v;
        }
        return top;
    }
}
