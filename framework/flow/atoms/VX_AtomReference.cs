namespace Vellix.Atoms;

/// <summary>
/// An authored field that resolves to an inline value, a constant, a variable or a per-object
/// instance. Unassigned sources read as the type's default and swallow writes silently; a write
/// to a constant stores nothing and logs a warning.
/// </summary>
[Serializable]
public class VX_AtomReference<T, TConstant, TVariable, TInstancer>
    where TConstant : SharedConstant<T>
    where TVariable : SharedVariable<T>
    where TInstancer : VariableInstance<T>
{
    public AtomReferenceMode mode = AtomReferenceMode.Value;
    public T value = default!;
    public TConstant? constant;
    public TVariable? variable;
    public TInstancer? variableInstancer;

    public VX_AtomReference() { }
    public VX_AtomReference(T value) => this.value = value;

    public AtomReferenceMode Mode => mode;

    public T Value
    {
        get => mode switch
        {
            // The instance compares with null through the engine's liveness rule.
            AtomReferenceMode.Instancer => variableInstancer != null ? variableInstancer.Value : default!,
            AtomReferenceMode.Variable => variable != null ? variable.Value : default!,
            AtomReferenceMode.Constant => constant != null ? constant.Value : default!,
            _ => value,
        };
        set
        {
            switch (mode)
            {
                case AtomReferenceMode.Instancer:
                    if (variableInstancer != null) variableInstancer.Value = value;
                    break;
                case AtomReferenceMode.Variable:
                    if (variable != null) variable.Value = value;
                    break;
                case AtomReferenceMode.Constant:
                    Log.Warning("Cannot modify the value of Atom Constants.");
                    break;
                default:
                    this.value = value;
                    break;
            }
        }
    }

    public static implicit operator T(VX_AtomReference<T, TConstant, TVariable, TInstancer> r) => r.Value;
}
