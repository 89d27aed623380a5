using Tessel.Rendering;

namespace Tessel.Tests.rendering;

/// <summary>
/// Shadows of pooled copies come on in play above the most shown at once while the level loaded:
/// the shadow list and the frame's disc list must have made room for them then.
/// </summary>
public class ShadowRoomTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(64)]
    [InlineData(300)]
    [InlineData(1000)]
    public void As_many_pooled_shadows_again_as_the_level_showed_come_on_and_draw_without_allocating(int level)
    {
        using var host = new Host();
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, -30);
        cam.Transform.Rotation = VMath.Euler(45f, 0, 0);
        GameObject Shadowed(int i)
        {
            var go = new GameObject("human");
            go.Transform.Position = new Vector3(i % 40 - 20, 0, i / 40);
            go.AddComponent<BlobShadow>();
            return go;
        }
        for (int i = 0; i < level; i++) Shadowed(i);
        var pool = new List<GameObject>();
        for (int i = 0; i < level; i++)
        {
            // Made on and switched off at once, as a pool makes its copies.
            var go = Shadowed(level + i);
            go.SetActive(false);
            pool.Add(go);
        }
        host.Step();
        var rs = host.GetSystem<RenderSystem>();
        rs.BuildFrame(out _);

        long bytes = Allocated.By(() =>
        {
            foreach (var go in pool) go.SetActive(true);
            host.Step();
            rs.BuildFrame(out _);
        });
        Assert.Equal(0, bytes);
        Assert.True(rs.Queue.SpriteCount > level, $"{rs.Queue.SpriteCount} shadows drawn");
    }
}

/// <summary>A template's part authored off (a power's trail) first comes on in play.</summary>
public class ParticleRoomTests
{
    [Fact]
    public void A_particle_system_copied_in_switched_off_comes_on_and_draws_without_allocating()
    {
        using var host = new Host();
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.Rotation = VMath.Euler(45f, 0, 0);
        var source = new GameObject("player");
        var trail = new GameObject("trail");
        trail.Transform.SetParent(source.Transform, false);
        var fx = trail.AddComponent<ParticleSystem>();
        fx.Looping = true;
        fx.EmissionRate = 200f;
        fx.MaxParticles = 400;
        trail.SetActive(false);
        var template = host.MakeTemplate(source);
        GameObject.Destroy(source);
        var copy = GameObject.Instantiate(template);
        host.Step();
        var rs = host.GetSystem<RenderSystem>();
        rs.BuildFrame(out _);
        var copyTrail = copy.Transform.GetChild(0).GameObject;

        long bytes = Allocated.By(() =>
        {
            copyTrail.SetActive(true);
            for (int i = 0; i < 30; i++) { host.Step(); rs.BuildFrame(out _); }
        });
        Assert.Equal(0, bytes);
        Assert.True(rs.Queue.SpriteCount > 50, $"{rs.Queue.SpriteCount} particles drawn");

        // Destroyed, the copies leave the room's count: a level's load does not keep adding to it.
        GameObject.Destroy(copy);
        host.Step();
        var again = GameObject.Instantiate(template);
        host.Step();
        Assert.Equal(400, rs.KnownParticleSlots);
        GameObject.Destroy(again);
    }
}
