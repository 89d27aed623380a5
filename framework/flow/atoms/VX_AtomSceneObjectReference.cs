/*
 * Binds the generic reference to a nullable GameObject, so an unassigned source reads as null.
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomSceneObjectReference : VX_AtomReference<GameObject?, GameObjectConstant, GameObjectVariable, GameObjectVariableInstance>
{
    public VX_AtomSceneObjectReference() { }
    public VX_AtomSceneObjectReference(GameObject? value) : base(value) { }
}
