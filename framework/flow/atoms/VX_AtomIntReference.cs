/*
 * Binds the generic reference to int; a new one reads 0 inline.
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomIntReference : VX_AtomReference<int, IntConstant, IntVariable, IntVariableInstance>
{
    public VX_AtomIntReference() { }
    public VX_AtomIntReference(int value) : base(value) { }
}
