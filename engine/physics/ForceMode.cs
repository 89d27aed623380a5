namespace Tessel.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns a vector into a change of velocity at the next step (dt the fixed step, m the mass).</summary>
public enum ForceMode
{
    /// <summary>Adds F·dt/m.</summary>
    Force,
    /// <summary>Adds F·dt, whatever the mass.</summary>
    Acceleration,
    /// <summary>Adds F/m.</summary>
    Impulse,
    /// <summary>Adds F.</summary>
    VelocityChange,
}
