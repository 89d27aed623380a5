/*
 * Gives ValueReference a plain class name per value type, for authored fields that choose their
 * source by mode. The parameterless constructor leaves the inline value at its default, and the
 * other one sets it; both start in Value mode.
 */
namespace Tessel.Data;

// The closed forms content names; each adds only its two constructors.

[Serializable] public class BoolReference : ValueReference<bool> { public BoolReference() { } public BoolReference(bool v) : base(v) { } }
[Serializable] public class IntReference : ValueReference<int> { public IntReference() { } public IntReference(int v) : base(v) { } }
/// <summary>
/// For example, new FloatReference(2f) reads 2 until its mode is switched to another source.
/// </summary>
[Serializable] public class FloatReference : ValueReference<float> { public FloatReference() { } public FloatReference(float v) : base(v) { } }
/// <summary>
/// Built without an argument, it reads as null rather than an empty string.
/// </summary>
[Serializable] public class StringReference : ValueReference<string> { public StringReference() { } public StringReference(string v) : base(v) { } }
[Serializable] public class Vector2Reference : ValueReference<System.Numerics.Vector2> { public Vector2Reference() { } public Vector2Reference(System.Numerics.Vector2 v) : base(v) { } }
[Serializable] public class Vector3Reference : ValueReference<System.Numerics.Vector3> { public Vector3Reference() { } public Vector3Reference(System.Numerics.Vector3 v) : base(v) { } }
[Serializable] public class GameObjectReference : ValueReference<Tessel.Core.GameObject?> { public GameObjectReference() { } public GameObjectReference(Tessel.Core.GameObject? v) : base(v) { } }
