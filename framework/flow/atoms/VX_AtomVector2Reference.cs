/*
 * Binds the generic reference to Vector2; an unassigned source reads as default(Vector2).
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomVector2Reference : VX_AtomReference<Vector2, Vector2Constant, Vector2Variable, Vector2VariableInstance>
{
    public VX_AtomVector2Reference() { }
    public VX_AtomVector2Reference(Vector2 value) : base(value) { }
}
