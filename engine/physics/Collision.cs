using System.Numerics;
using Tessel.Core;

namespace Tessel.Physics;

/// <summary>
/// One solid contact as the receiving side sees it. <see cref="Point"/> and <see cref="Normal"/> are
/// zero on exit (the shapes no longer touch).
/// </summary>
public readonly struct Collision
{
    /// <summary>The other side's collider.</summary>
    public readonly Collider Collider;
    /// <summary>The receiving side's own collider.</summary>
    public readonly Collider Self;
    /// <summary>A contact point in world space.</summary>
    public readonly Vector3 Point;
    /// <summary>Unit direction from the other collider towards this one (the way this side is pushed).</summary>
    public readonly Vector3 Normal;
    /// <summary>This side's velocity minus the other's, at the step the contact was read.</summary>
    public readonly Vector3 RelativeVelocity;
    /// <summary>Contact points the backend holds for the pair (0 on exit, up to 4).</summary>
    public readonly int ContactCount;

    public Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, int contactCount)
    {
        Self = self; Collider = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity; ContactCount = contactCount;
    }

    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
