using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

using Tessel.Physics;

namespace Wormfeed.Bench.Physics;

/// <summary>
/// The bench's reference: a walled arena and a crowd of upright capsules built straight on the
/// backend, stepped without our layer. The same layout built through components measures what
/// our layer costs on top.
/// </summary>
internal sealed class RawCrowd : IDisposable
{
    public const float Radius = 0.4f, Height = 1.8f, Speed = 3f, Spacing = 1.25f;
    public static readonly Vector3 Target = new(0f, 0f, 0f);
    public static readonly (Vector3 Center, Vector3 Size)[] Statics =
    {
        (new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80)),   // ground, top at 0
        (new Vector3(0, 1, 40), new Vector3(80, 2, 1)),
        (new Vector3(0, 1, -40), new Vector3(80, 2, 1)),
        (new Vector3(40, 1, 0), new Vector3(1, 2, 80)),
        (new Vector3(-40, 1, 0), new Vector3(1, 2, 80)),
        (new Vector3(0, 1, 8), new Vector3(12, 2, 1)),        // an inner wall the crowd must go round
    };

    /// <summary>Capsule i of n on a square grid centred on the origin, feet on the ground.</summary>
    public static Vector3 Spawn(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float half = (side - 1) * Spacing * 0.5f;
        return new Vector3(i % side * Spacing - half, Height * 0.5f, i / side * Spacing - half);
    }

    /// <summary>Horizontal velocity towards the target at <see cref="Speed"/>, keeping the vertical part.</summary>
    public static Vector3 Steer(Vector3 position, Vector3 velocity)
    {
        var d = Target - position;
        d.Y = 0f;
        float len = d.Length();
        var v = len > 1e-5f ? d / len * Speed : Vector3.Zero;
        v.Y = velocity.Y;
        return v;
    }

    // The same settings as our layer's world, so that the two differ only by our layer.
    private readonly World _world = new() { EnableAuxiliaryContactPoints = false };
    private readonly RigidBody[] _crowd;
    private readonly bool _multithreaded;

    public RawCrowd(int n, bool multithreaded)
    {
        _multithreaded = multithreaded;
        foreach (var (c, s) in Statics)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new BoxShape(JConv.J(s)));
            b.Position = JConv.J(c);
            b.MotionType = MotionType.Static;
            b.Friction = 0f;
        }
        _crowd = new RigidBody[n];
        for (int i = 0; i < n; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new CapsuleShape(Radius, Height - 2f * Radius));
            b.Position = JConv.J(Spawn(i, n));
            b.SetMassInertia(1f);
            b.Friction = 0f;
            b.Damping = (0f, 0f);
            b.AllowedMotion = MotionAxes.Linear;
            _crowd[i] = b;
        }
    }

    public void Step(float dt)
    {
        var crowd = _crowd;
        for (int i = 0; i < crowd.Length; i++)
        {
            var b = crowd[i];
            b.Velocity = JConv.J(Steer(JConv.V(b.Position), JConv.V(b.Velocity)));
        }
        _world.Step(dt, _multithreaded);
    }

    public Vector3 PositionOf(int i) => JConv.V(_crowd[i].Position);

    public void Dispose() => _world.Dispose();
}
