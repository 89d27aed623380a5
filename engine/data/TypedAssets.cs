/*
 * Closes the generic channels, variables, constants and lists over concrete types, so that each
 * has a plain class name; all behaviour comes from the generic bases.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Data;

// The concrete kinds that content names. Each is the generic with its type filled in, nothing more.

public class VoidEvent : EventChannel { }
public class BoolEvent : EventChannel<bool> { }
public class IntEvent : EventChannel<int> { }
public class FloatEvent : EventChannel<float> { }
public class StringEvent : EventChannel<string> { }
public class Vector2Event : EventChannel<Vector2> { }
public class Vector3Event : EventChannel<Vector3> { }
public class GameObjectEvent : EventChannel<GameObject> { }
/// <summary>
/// Pair channels fit the ChangedWithHistory field of the variable with the same element type: an
/// IntVariable going from 3 to 5 raises (5, 3).
/// </summary>
public class BoolPairEvent : EventChannel<ValuePair<bool>> { }
public class IntPairEvent : EventChannel<ValuePair<int>> { }
public class FloatPairEvent : EventChannel<ValuePair<float>> { }

public class BoolVariable : SharedVariable<bool> { }
public class IntVariable : SharedVariable<int> { }
/// <summary>
/// Equality is exact, with no tolerance, so even a tiny change of a float raises the change
/// channels.
/// </summary>
public class FloatVariable : SharedVariable<float> { }
public class StringVariable : SharedVariable<string> { }
public class Vector2Variable : SharedVariable<Vector2> { }
public class Vector3Variable : SharedVariable<Vector3> { }
/// <summary>
/// The nullable argument lets the variable hold no object, which is also its default initial value.
/// </summary>
public class GameObjectVariable : SharedVariable<GameObject?> { }

public class BoolConstant : SharedConstant<bool> { }
public class IntConstant : SharedConstant<int> { }
public class FloatConstant : SharedConstant<float> { }
public class StringConstant : SharedConstant<string> { }
public class Vector2Constant : SharedConstant<Vector2> { }
public class Vector3Constant : SharedConstant<Vector3> { }
public class GameObjectConstant : SharedConstant<GameObject?> { }

/// <summary>
/// Its Added and Removed fields take a channel of the same element type, such as GameObjectEvent.
/// </summary>
public class GameObjectList : SharedList<GameObject> { }
public class IntList : SharedList<int> { }
