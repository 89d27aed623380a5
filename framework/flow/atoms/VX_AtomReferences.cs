/*
 * Closes the generic atom reference over seven payload types, pairing each with its constant,
 * variable and per-object instance types so that serialized fields can use a non-generic class.
 * Reading, writing and the implicit conversion to the payload come from the base class, which
 * picks the source by mode. Both constructors leave mode at Value, so a reference built in code
 * uses its inline value until mode is changed.
 */
namespace Vellix.Atoms;

// The typed forms content names; each adds only its two constructors.

[Serializable]
public class VX_AtomBoolReference : VX_AtomReference<bool, BoolConstant, BoolVariable, BoolVariableInstance>
{
    public VX_AtomBoolReference() { }
    public VX_AtomBoolReference(bool value) : base(value) { }
}

[Serializable]
public class VX_AtomFloatReference : VX_AtomReference<float, FloatConstant, FloatVariable, FloatVariableInstance>
{
    public VX_AtomFloatReference() { }
    public VX_AtomFloatReference(float value) : base(value) { }
}

[Serializable]
public class VX_AtomSceneObjectReference : VX_AtomReference<GameObject?, GameObjectConstant, GameObjectVariable, GameObjectVariableInstance>
{
    public VX_AtomSceneObjectReference() { }
    /// <summary>
    /// A null passed here is the inline value itself and reads the same as an unassigned source.
    /// </summary>
    public VX_AtomSceneObjectReference(GameObject? value) : base(value) { }
}

[Serializable]
public class VX_AtomIntReference : VX_AtomReference<int, IntConstant, IntVariable, IntVariableInstance>
{
    public VX_AtomIntReference() { }
    public VX_AtomIntReference(int value) : base(value) { }
}

[Serializable]
public class VX_AtomStringReference : VX_AtomReference<string, StringConstant, StringVariable, StringVariableInstance>
{
    /// <summary>
    /// Leaves the inline text null, not empty, because the base field starts at the type's default.
    /// </summary>
    public VX_AtomStringReference() { }
    public VX_AtomStringReference(string value) : base(value) { }
}

[Serializable]
public class VX_AtomVector2Reference : VX_AtomReference<Vector2, Vector2Constant, Vector2Variable, Vector2VariableInstance>
{
    public VX_AtomVector2Reference() { }
    public VX_AtomVector2Reference(Vector2 value) : base(value) { }
}

[Serializable]
public class VX_AtomVector3Reference : VX_AtomReference<Vector3, Vector3Constant, Vector3Variable, Vector3VariableInstance>
{
    public VX_AtomVector3Reference() { }
    public VX_AtomVector3Reference(Vector3 value) : base(value) { }
}
