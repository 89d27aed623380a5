/*
 * Binds the generic reference to string; an unassigned source reads as null, not empty text.
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomStringReference : VX_AtomReference<string, StringConstant, StringVariable, StringVariableInstance>
{
    public VX_AtomStringReference() { }
    public VX_AtomStringReference(string value) : base(value) { }
}
