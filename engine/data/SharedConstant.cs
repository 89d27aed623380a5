namespace Tessel.Data;

/// <summary>A named asset holding one fixed value.</summary>
public class SharedConstant<T> : DataAsset
{
    public T value = default!;
    public T Value => value;
    public static implicit operator T(SharedConstant<T> c) => c.value;
}
