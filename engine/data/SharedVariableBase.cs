namespace Tessel.Data;

/// <summary>Base of every shared variable, for code that handles them without knowing the type.</summary>
public abstract class SharedVariableBase : DataAsset
{
    public abstract object? BoxedValue { get; set; }
    public abstract void ResetToInitial();
}
