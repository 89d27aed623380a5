/*
 * Closes the generic listener over seven payload types, giving content non-generic components to
 * attach. The bodies are empty because subscribing on enable and passing the payload to the
 * callback list are inherited, so a change to that behaviour belongs in the base class and reaches
 * all seven forms.
 */
namespace Vellix.Atoms;

// Typed forms content names; identical but for the payload.

public class VX_SimpleBoolListener : VX_SimpleAtomListener<bool, BoolEvent, BoolEventInstance, EventReference<bool>> { }
public class VX_SimpleFloatListener : VX_SimpleAtomListener<float, FloatEvent, FloatEventInstance, EventReference<float>> { }
public class VX_SimpleSceneObjectListener : VX_SimpleAtomListener<GameObject, GameObjectEvent, GameObjectEventInstance, EventReference<GameObject>> { }
public class VX_SimpleIntListener : VX_SimpleAtomListener<int, IntEvent, IntEventInstance, EventReference<int>> { }
public class VX_SimpleStringListener : VX_SimpleAtomListener<string, StringEvent, StringEventInstance, EventReference<string>> { }
public class VX_SimpleVector2Listener : VX_SimpleAtomListener<Vector2, Vector2Event, Vector2EventInstance, EventReference<Vector2>> { }
public class VX_SimpleVector3Listener : VX_SimpleAtomListener<Vector3, Vector3Event, Vector3EventInstance, EventReference<Vector3>> { }
