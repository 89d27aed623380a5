/*
 * Binds the generic reference to Vector3; an unassigned source reads as default(Vector3).
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomVector3Reference : VX_AtomReference<Vector3, Vector3Constant, Vector3Variable, Vector3VariableInstance>
{
    public VX_AtomVector3Reference() { }
    public VX_AtomVector3Reference(Vector3 value) : base(value) { }
}
