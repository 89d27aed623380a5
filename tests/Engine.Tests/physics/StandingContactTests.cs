using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

/// <summary>
/// Upright capsules on level boxes get their ground contact from our layer; everything else from
/// the backend's general test. Both must give the same standing, falling and pushing out.
/// </summary>
public class StandingContactTests
{
    private static GameObject Walker(Vector3 at, float centreY)
    {
        var go = Capsule("walker", at, radius: 0.35f, height: 1.8f);
        go.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, centreY, 0f);
        go.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        return go;
    }

    private static float Bottom(GameObject walker, float centreY) => walker.Transform.Position.Y + centreY - 0.9f;

    [Theory]
    // capsule centre above the body's origin, the box's turn about the vertical (degrees)
    [InlineData(0.9f, 0f)]    // off the origin, as a crowd's humans: our contact
    [InlineData(0.9f, 30f)]   // on a turned box: still level, still ours
    [InlineData(0f, 0f)]      // on the origin: the backend's test, for comparison
    public void An_upright_capsule_dropped_on_a_box_rests_on_its_top_face(float centreY, float yaw)
    {
        using var host = NewHost();
        var ground = Ground();
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var w = Walker(new Vector3(3f, 0.5f + 0.9f - centreY, -2f), centreY);
        host.FixedStep(100);
        Assert.InRange(Bottom(w, centreY), -0.015f, 0.005f);
        Assert.Equal(3f, w.Transform.Position.X, 3);
        Assert.Equal(-2f, w.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_capsule_running_off_the_edge_of_a_box_stands_until_the_edge_then_falls()
    {
        using var host = NewHost();
        Box("slab", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var w = Walker(new Vector3(0f, 0f, 0f), 0.9f);
        var rb = w.GetComponent<Rigidbody>()!;
        float stoodAt = float.NaN;
        for (int i = 0; i < 150; i++)
        {
            rb.Velocity = new Vector3(2f, rb.Velocity.Y, 0f);
            host.FixedStep();
            // Until its foot passes the edge (x = 2) it runs on the top face.
            if (i == 40) stoodAt = Bottom(w, 0.9f);
        }
        Assert.InRange(stoodAt, -0.015f, 0.005f);
        Assert.True(Bottom(w, 0.9f) < -1f, $"bottom at {Bottom(w, 0.9f):F2} after running off");
    }

    [Fact]
    public void A_capsule_sunk_below_the_top_face_is_pushed_back_up()
    {
        using var host = NewHost();
        Ground();
        var w = Walker(new Vector3(0f, -0.4f, 0f), 0.9f);   // its lower cap's centre below the top
        host.FixedStep(150);
        Assert.InRange(Bottom(w, 0.9f), -0.015f, 0.005f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pair_the_layers_refused_collides_once_allowed(bool byMatrix)
    {
        // Both on their layers from the start and neither moving: only asking the backend again finds the pair.
        using var host = NewHost();
        Tessel.Physics.Physics.IgnoreLayerCollision(6, 7);
        var block = new GameObject("block") { Layer = 6 };
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var crate = new GameObject("crate") { Layer = 7 };
        crate.Transform.Position = new Vector3(1.2f, 0f, 0f);
        crate.AddComponent<Rigidbody>().UseGravity = false;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        host.FixedStep(20);
        Assert.Equal(1.2f, crate.Transform.Position.X, 3);
        if (byMatrix) Tessel.Physics.Physics.IgnoreLayerCollision(6, 7, ignore: false);
        else crate.Layer = 8;
        host.FixedStep(30);
        Assert.True(crate.Transform.Position.X > 1.45f, $"crate at {crate.Transform.Position.X:F3}");
    }
}
