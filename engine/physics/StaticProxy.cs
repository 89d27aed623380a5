using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tessel.Physics;

/// <summary>
/// A static solid collider's entry in the physics system's second tree, which holds static
/// colliders only: a ray that can only hit static colliders (a ground probe) walks it instead of
/// the world's tree full of moving bodies. Bounds and ray tests are the collider's own shape's.
/// </summary>
internal sealed class StaticProxy : IDynamicTreeProxy, IRayCastable, IOwnedShape
{
    public readonly RigidBodyShape Shape;
    public StaticProxy(Collider owner, RigidBodyShape shape) { Owner = owner; Shape = shape; }
    public Collider Owner { get; }
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public bool InTree;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) => Shape.RayCast(origin, direction, out normal, out lambda);
}
