/*
 * Binds the generic reference to float; a new one reads 0 inline.
 */
namespace Vellix.Atoms;

[Serializable]
public class VX_AtomFloatReference : VX_AtomReference<float, FloatConstant, FloatVariable, FloatVariableInstance>
{
    public VX_AtomFloatReference() { }
    public VX_AtomFloatReference(float value) : base(value) { }
}
