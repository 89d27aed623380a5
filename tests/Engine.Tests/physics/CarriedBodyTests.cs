using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

public class CarriedBodyTests
{
    /// <summary>
    /// A body driven along +z carries a locked body that overlaps its front (a crowd caught on a bar
    /// rests against its carrier). The carried body must not pin its carrier, but still shoves a
    /// loose body in the way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_body_carried_by_another_does_not_pin_it_but_still_pushes_others(bool lockedFirst)
    {
        using var host = NewHost();
        var carrier = Box("carrier", Vector3.Zero, Vector3.One, Kind.Dynamic);
        var carried = Box("carried", new Vector3(0f, 0f, 0.9f), Vector3.One, Kind.Dynamic);
        var loose = Box("loose", new Vector3(0f, 0f, 4f), Vector3.One, Kind.Dynamic);
        var carriedBody = carried.GetComponent<Rigidbody>()!;
        if (lockedFirst) carriedBody.Constraints = RigidbodyConstraints.FreezeAll;
        host.FixedStep();
        carried.Transform.SetParent(carrier.Transform, keepWorld: true);
        carriedBody.Constraints = RigidbodyConstraints.FreezeAll;

        var body = carrier.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 50; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 5f);
            host.FixedStep();
        }

        Assert.InRange(carrier.Transform.Position.Z, 4.5f, 5.1f);   // 1 s at 5 units/s
        Assert.InRange(carried.Transform.Position.Z - carrier.Transform.Position.Z, 0.85f, 0.95f);
        Assert.True(loose.Transform.Position.Z > 5.4f, $"the loose body was not pushed: z = {loose.Transform.Position.Z}");

        // Let go: the body is no longer carried and blocks its old carrier again.
        carried.Transform.SetParent(null, keepWorld: true);
        carriedBody.Constraints = RigidbodyConstraints.None;
        host.FixedStep();
        Assert.Null(carriedBody.carrier);
    }
}
