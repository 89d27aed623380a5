/*
 * Binds the generic reference to bool; a new one reads false inline.
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomBoolReference : VX_AtomReference<bool, BoolConstant, BoolVariable, BoolVariableInstance>
{
    public VX_AtomBoolReference() { }
    public VX_AtomBoolReference(bool value) : base(value) { }
}
