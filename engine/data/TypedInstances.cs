/*
 * Names the closed component types that give one object its own variable or event channel, built
 * by the generic bases.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Data;

/// <summary>
/// A copy starts from the base variable's current value, or from the type's default when no base is
/// set.
/// </summary>
public class BoolVariableInstance : VariableInstance<bool> { }
public class IntVariableInstance : VariableInstance<int> { }
public class FloatVariableInstance : VariableInstance<float> { }
public class StringVariableInstance : VariableInstance<string> { }
public class Vector2VariableInstance : VariableInstance<Vector2> { }
public class Vector3VariableInstance : VariableInstance<Vector3> { }
public class GameObjectVariableInstance : VariableInstance<GameObject?> { }

/// <summary>
/// The base event lends only its name; raising the instance does not reach the base's listeners.
/// </summary>
public class BoolEventInstance : EventInstance<bool> { }
public class IntEventInstance : EventInstance<int> { }
public class FloatEventInstance : EventInstance<float> { }
public class StringEventInstance : EventInstance<string> { }
public class Vector2EventInstance : EventInstance<Vector2> { }
public class Vector3EventInstance : EventInstance<Vector3> { }
public class GameObjectEventInstance : EventInstance<GameObject> { }
