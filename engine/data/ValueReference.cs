namespace Tessel.Data;

public enum ReferenceMode { Value = 0, Constant = 1, Variable = 2, Instance = 3 }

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

[Serializable] public class BoolReference : ValueReference<bool> { public BoolReference() { } public BoolReference(bool v) : base(v) { } }
[Serializable] public class IntReference : ValueReference<int> { public IntReference() { } public IntReference(int v) : base(v) { } }
[Serializable] public class FloatReference : ValueReference<float> { public FloatReference() { } public FloatReference(float v) : base(v) { } }
[Serializable] public class StringReference : ValueReference<string> { public StringReference() { } public StringReference(string v) : base(v) { } }
[Serializable] public class Vector2Reference : ValueReference<System.Numerics.Vector2> { public Vector2Reference() { } public Vector2Reference(System.Numerics.Vector2 v) : base(v) { } }
[Serializable] public class Vector3Reference : ValueReference<System.Numerics.Vector3> { public Vector3Reference() { } public Vector3Reference(System.Numerics.Vector3 v) : base(v) { } }
[Serializable] public class GameObjectReference : ValueReference<Tessel.Core.GameObject?> { public GameObjectReference() { } public GameObjectReference(Tessel.Core.GameObject? v) : base(v) { } }
