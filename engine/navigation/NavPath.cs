using System.Numerics;

namespace Tessel.Navigation;

/// <summary>
/// A path as a list of corners, owned by the caller and refilled by each query (its buffer is
/// kept, so steady-state queries allocate nothing). Corner 0 is the start.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners;
    private int _count;

    public NavPath(int capacity = 8) { _corners = new Vector3[Math.Max(2, capacity)]; }

    public NavPathStatus Status { get; internal set; }
    public int Count => _count;
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);
    public Vector3 this[int index] => (uint)index < (uint)_count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Sum of the segment lengths.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            for (int i = 1; i < _count; i++) len += Vector3.Distance(_corners[i - 1], _corners[i]);
            return len;
        }
    }

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many it holds.</summary>
    public int GetCorners(Vector3[] results)
    {
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    public void Clear() { _count = 0; Status = NavPathStatus.Invalid; }

    internal void Add(Vector3 p)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[_count++] = p;
    }

    /// <summary>Reverses corners [from, Count).</summary>
    internal void ReverseFrom(int from) => Array.Reverse(_corners, from, _count - from);
}
