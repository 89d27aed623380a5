namespace Tessel.Data;

/// <summary>
/// A named variable asset. Writing a value not exactly equal to the current one stores it, then
/// raises Changed with the new value, then ChangedWithHistory with (new, previous). Writing an
/// equal value raises nothing. <see cref="Changed"/> is a field a component may replace.
/// </summary>
public class SharedVariable<T> : SharedVariableBase
{
    /// <summary>The authored starting value.</summary>
    public T initialValue = default!;
    public EventChannel<T>? Changed;
    public EventChannel<ValuePair<T>>? ChangedWithHistory;
    private T _value = default!;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            T previous = _value;
            _value = value;
            Changed?.Raise(value);
            ChangedWithHistory?.Raise(new ValuePair<T>(value, previous));
        }
    }

    /// <summary>Stores a value without raising anything.</summary>
    public void SetQuietly(T value) => _value = value;

    public override object? BoxedValue { get => _value; set => Value = (T)value!; }

    public override void ResetToInitial() => _value = initialValue;

    protected override void OnEnable()
    {
        _value = initialValue;
        Changed ??= new EventChannel<T> { Name = Name + ".Changed" };
        ChangedWithHistory ??= new EventChannel<ValuePair<T>> { Name = Name + ".ChangedWithHistory" };
    }

    /// <summary>A runtime copy with its own value and channels (per-object instances).</summary>
    public SharedVariable<T> CreateRuntimeCopy()
    {
        var copy = (SharedVariable<T>)MemberwiseClone();
        copy.Changed = new EventChannel<T> { Name = Name + ".Changed" };
        copy.ChangedWithHistory = new EventChannel<ValuePair<T>> { Name = Name + ".ChangedWithHistory" };
        copy._value = _value;
        return copy;
    }

    public static implicit operator T(SharedVariable<T> v) => v.Value;
    public override string ToString() => $"{Name} = {_value}";
}
