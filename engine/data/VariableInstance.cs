using Tessel.Core;

namespace Tessel.Data;

/// <summary>
/// Gives one object its own runtime copy of a base variable, made at creation. Reads and writes
/// go to the copy and raise the copy's channels.
/// </summary>
public class VariableInstance<T> : Component
{
    public SharedVariable<T>? baseVariable;
    [RuntimeOnly] private SharedVariable<T>? _variable;

    public SharedVariable<T> Variable => _variable ??= MakeCopy();

    public T Value
    {
        get => Variable.Value;
        set => Variable.Value = value;
    }

    protected override void OnCreate() => _variable ??= MakeCopy();

    private SharedVariable<T> MakeCopy()
    {
        if (baseVariable != null) return baseVariable.CreateRuntimeCopy();
        var v = new SharedVariable<T> { Name = GameObject.Name + ".instance" };
        v.EnableLoaded();
        return v;
    }
}
