namespace Tessel.Data;

/// <summary>A variable's new and previous value, as raised on its ChangedWithHistory channel.</summary>
public readonly record struct ValuePair<T>(T Item1, T Item2)
{
    public T New => Item1;
    public T Previous => Item2;
}
