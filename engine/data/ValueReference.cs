namespace Tessel.Data;

/// <summary>
/// An authored field that resolves to an inline value, a constant, a variable or a per-object
/// instance. Unassigned sources read as the default and ignore writes; writing a constant logs a warning.
/// </summary>
[Serializable]
public class ValueReference<T>
{
    public ReferenceMode mode = ReferenceMode.Value;
    public T value = default!;
    public SharedConstant<T>? constant;
    public SharedVariable<T>? variable;
    public VariableInstance<T>? instance;

    public ValueReference() { }
    public ValueReference(T inline) => value = inline;

    public ReferenceMode Mode => mode;

    public T Value
    {
        get => mode switch
        {
            ReferenceMode.Instance => instance != null ? instance.Value : default!,
            ReferenceMode.Variable => variable != null ? variable.Value : default!,
            ReferenceMode.Constant => constant != null ? constant.value : default!,
            _ => value,
        };
        set
        {
            switch (mode)
            {
                case ReferenceMode.Instance: if (instance != null) instance.Value = value; break;
                case ReferenceMode.Variable: if (variable != null) variable.Value = value; break;
                case ReferenceMode.Constant: Tessel.Core.Log.Warning("Cannot modify the value of a shared constant."); break;
                default: this.value = value; break;
            }
        }
    }

    public static implicit operator T(ValueReference<T> r) => r.Value;
}
