namespace Vellix.Atoms;

/// <summary>Which source a <see cref="VX_AtomReference{T, TConstant, TVariable, TInstancer}"/> reads and writes.</summary>
public enum AtomReferenceMode
{
    Value = 0,
    Constant = 1,
    Variable = 2,
    Instancer = 3,
}
