/*
 * Checks traps from the push calculation up to full activations against simulated humans.
 * BuildTrap assembles a trap while it is inactive, lets the test adjust it, then switches it on.
 * Humans come from Standing, and their entry into the trigger volume fills the TrapCollider's
 * NpcsOnTrap list, which the tests compare with who is then moved. Spawned humans need the
 * fixture's enable wait before the volume can notice them, so tests let that time pass before they
 * call Activate. The crowd tests look at the list itself: its capacity, its count and the memory
 * it takes.
 */
using Tessel.Animation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;
using Wormfeed.Game.Art;

namespace Wormfeed.Game.Tests.actors;

/// <summary>Traps on the flat crowd level: who is pushed, when, how, and what shows when bought.</summary>
public class TrapTests
{
    /// <summary>A trap of kind T at the origin: a 3 × 2 × 3 trigger volume, a model, an animator and two effects.</summary>
    private static T BuildTrap<T>(CrowdFixture f, Direction direction, string controller, Action<T>? configure = null) where T : Trap, new()
    {
        f.Host.MakeCurrent();
        var root = new GameObject(typeof(T).Name);
        // Held inactive until every reference is set and configure has run. Start-up code may read
        // those fields, as the initial unlocked flag shows, so setting them after activation would
        // test something else.
        root.SetActive(false);
        var volume = new GameObject("Volume");
        volume.Transform.SetParent(root.Transform, false);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 2f, 3f);
        // Raised by half its height, so the volume stands on the ground from 0 to 2 and reaches
        // 1.5 out from the origin in x and z.
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(root.Transform, false);
        var renderer = mesh.AddComponent<ModelRenderer>();
        renderer.Model = controller == "glove" ? Models.Glove() : Models.Pad();
        var animator = mesh.AddComponent<Animator>();
        animator.ControllerName = controller;
        animator.Renderer = renderer;
        var unlockFx = Effect(f);
        unlockFx.Transform.SetParent(root.Transform, false);
        var trap = root.AddComponent<T>();
        trap._direction = direction;
        trap._animator = animator;
        trap._trapMesh = mesh.Transform;
        trap._trapCollider = volume.AddComponent<TrapCollider>();
        trap._unlockVFX = unlockFx;
        // The last chance to change fields before the trap wakes.
        configure?.Invoke(trap);
        root.SetActive(true);
        return trap;
    }

    private static ParticleSystem Effect(CrowdFixture f)
    {
        f.Host.MakeCurrent();
        var go = new GameObject("Fx");
        // The object is off while the component is added, so PlayOnEnable is already false when it
        // is enabled. Otherwise the effect could start by itself and spoil the IsPlaying checks.
        go.SetActive(false);
        var fx = go.AddComponent<ParticleSystem>();
        fx.PlayOnEnable = false;
        go.SetActive(true);
        return fx;
    }

    /// <summary>A human standing (AI on, no speed yet) at <paramref name="at"/>, its path pointing far away.</summary>
    private static NPC Standing(CrowdFixture f, Vector3 at)
    {
        f.PlayerPosition.Value = new Vector3(0f, 0f, 25f);
        return f.Spawn(at);
    }

    /// <summary>
    /// Sideways force lands on x or z with the sign of the direction, and 2 goes to y. A value
    /// outside the four directions gives a zero vector, without even the vertical part.
    /// </summary>
    [Theory]
    [InlineData(Direction.right, 10f, 2f, 0f)]
    [InlineData(Direction.left, -10f, 2f, 0f)]
    [InlineData(Direction.up, 0f, 2f, 10f)]
    [InlineData(Direction.down, 0f, 2f, -10f)]
    [InlineData((Direction)7, 0f, 0f, 0f)]
    public void The_push_goes_the_way_the_trap_faces_with_its_vertical_part(Direction d, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), Trap.PushVector(d, 10f, 2f));
    }

    [Fact]
    public void A_glove_punches_whoever_is_on_it_when_the_glove_arrives_and_only_them()
    {
        using var f = new CrowdFixture();
        var fx = Effect(f);
        var glove = BuildTrap<GloveTrap>(f, Direction.left, "glove", g =>
        {
            g._horizontalPushForce = 10f;
            g._verticalPushForce = 2f;
            g._forceMode = ForceMode.VelocityChange;
            g._animationWaitTime = 0.3f;
            g._pushVFX = fx;
        });
        glove.Unlock(true);
        // Only the first stands within 1.5 of the origin; the other two, at z 4 and x 6, are
        // outside the volume, so the list must hold one human after the wait.
        var onTrap = Standing(f, new Vector3(0f, 0f, 0.5f));
        var late = Standing(f, new Vector3(0f, 0f, 4f));
        var beside = Standing(f, new Vector3(6f, 0f, 0f));
        f.Seconds(CrowdFixture.EnableWait + 0.2f);
        Assert.Equal(new[] { onTrap }, glove.TrapCollider!.NpcsOnTrap);

        glove.Activate();
        f.Frames(2);
        Assert.Equal("Punch", glove._animator!.CurrentStateName);
        // Moved onto the volume after Activate but before the 0.3 s wait ends. It must be pushed
        // too, which proves that the targets are read when the glove arrives and not when it is
        // set off.
        late.Transform.Position = new Vector3(0.5f, 0f, -0.5f);    // walks on during the punch
        f.Seconds(0.2f);
        Assert.False(fx.IsPlaying);
        // About 0.24 s into the punch, still before the push. These are the starting points from
        // which the push is measured.
        float x0 = onTrap.Transform.Position.X, x1 = late.Transform.Position.X, x2 = beside.Transform.Position.X;
        Assert.InRange(MathF.Abs(x0), 0f, 0.01f);

        f.Seconds(0.2f);
        Assert.True(fx.IsPlaying);
        foreach (var (npc, start) in new[] { (onTrap, x0), (late, x1) })
        {
            // A 0.02 s step at 10 m/s covers 0.2, inside the range; two steps would give 0.4 and
            // fail.
            Assert.InRange(npc.Transform.Position.X - start, -0.3f, -0.15f);   // one step of 10 m/s towards −x
            Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, npc.Rigidbody!.Constraints);
        }
        Assert.Equal(x2, beside.Transform.Position.X, 3);
    }

    [Fact]
    public void A_crowd_walking_onto_a_trap_at_once_finds_its_room_made()
    {
        using var f = new CrowdFixture();
        // Never unlocked: the volume keeps its list for a locked trap as well.
        var glove = BuildTrap<GloveTrap>(f, Direction.right, "glove");
        var crowd = Enumerable.Range(0, 30).Select(i => Standing(f, new Vector3(-20f + 1.5f * i, 0f, 15f))).ToList();
        f.Seconds(3f);
        // The room is made as the crowd arrives: walking on, in play, grows nothing (the backend's
        // first contacts for the new spots are the physics layer's own, so no byte count here).
        var list = glove.TrapCollider!.NpcsOnTrap;
        Assert.True(list.Capacity >= 30, $"room for {list.Capacity}");
        // Six across and five deep, half a unit apart: x −1.2 to 1.3 and z −1.2 to 0.8, so all
        // thirty fit in the volume.
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(-1.2f + 0.5f * (i % 6), 0f, -1.2f + 0.5f * (i / 6));
        f.Frames(3);
        Assert.Equal(30, list.Count);
    }

    [Fact]
    public void An_empty_glove_still_punches_but_shows_no_push_effect()
    {
        using var f = new CrowdFixture();
        var fx = Effect(f);
        var glove = BuildTrap<GloveTrap>(f, Direction.right, "glove", g => { g._animationWaitTime = 0.1f; g._pushVFX = fx; });
        f.Frames(2);
        glove.Activate();
        f.Frames(2);
        Assert.Equal("Punch", glove._animator!.CurrentStateName);
        // Goes well past the 0.1 s wait, so a push effect would have had its chance to start.
        f.Seconds(0.2f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_platform_bumps_the_humans_on_it_into_its_landing_area_and_not_again_from_there()
    {
        using var f = new CrowdFixture();
        var landing = new GameObject("Landing").AddComponent<GizmoArea>();
        landing._center = new Vector3(0f, 0f, 8f);
        landing._size = new Vector3(2f, 0f, 2f);
        var platform = BuildTrap<PlatformTrap>(f, Direction.up, "bumper", p =>
        {
            p._landingArea = landing;
            p._pushForce = 3f;
            p._jumpDuration = 0.6f;
        });
        platform.Unlock(true);
        var a = Standing(f, new Vector3(-0.6f, 0f, 0f));
        var b = Standing(f, new Vector3(0.6f, 0f, 0.4f));
        var gone = Standing(f, new Vector3(0f, 0f, -0.8f));
        f.Seconds(CrowdFixture.EnableWait + 0.2f);
        // Leaves with its collider on, so the volume does hear it go and the count drops from
        // three to two before the bump.
        gone.Transform.Position = new Vector3(-6f, 0f, 0f);      // leaves before the bump
        f.Frames(3);
        Assert.Equal(2, platform.TrapCollider!.NpcsOnTrap.Count);

        platform.Activate();
        f.Frames(2);
        Assert.Equal("Front Bump", platform._animator!.CurrentStateName);
        // Roughly 0.34 s into the 0.6 s jump, near its middle, where the height is checked. The
        // next 0.6 s takes both humans past the landing.
        f.Seconds(0.3f);
        Assert.True(a.Transform.Position.Y > 1f);                // in the air
        f.Seconds(0.6f);
        var landed = new List<Vector3>();
        foreach (var npc in new[] { a, b })
        {
            var p = npc.Transform.Position;
            Assert.InRange(p.X, -1.05f, 1.05f);
            Assert.InRange(p.Z, 6.95f, 9.05f);
            landed.Add(p);
        }
        Assert.InRange(gone.Transform.Position.X, -6.1f, -5.9f);

        // In the air their colliders were off, so the volume heard no leave: they must not be bumped from the landing area.
        platform.Activate();
        // Longer than a whole jump, so a wrongly repeated bump would show in the positions,
        // compared here to one decimal.
        f.Seconds(1f);
        Assert.Equal(landed[0].Z, a.Transform.Position.Z, 1);
        Assert.Equal(landed[1].Z, b.Transform.Position.Z, 1);
        Assert.Empty(platform.TrapCollider.NpcsOnTrap);
    }

    [Theory]
    [InlineData("bought")]
    [InlineData("restored")]
    [InlineData("placed unlocked")]
    public void A_locked_trap_hides_its_model_and_shows_it_when_unlocked_with_the_effect_only_when_bought(string how)
    {
        using var f = new CrowdFixture();
        // The flag goes in through configure, before the trap wakes, so this case covers a trap
        // that starts unlocked and never has Unlock called.
        var trap = BuildTrap<GloveTrap>(f, Direction.right, "glove", t => { if (how == "placed unlocked") t._unlocked = true; });
        f.Frames(1);
        if (how == "placed unlocked")
        {
            f.Seconds(0.2f);
            Assert.Equal(Vector3.One, trap._trapMesh!.LocalScale);
            Assert.False(trap._unlockVFX!.IsPlaying);
            return;
        }
        Assert.Equal(Vector3.Zero, trap._trapMesh!.LocalScale);
        Assert.False(trap.Unlocked);

        // Unlock(false) stands for buying and plays the effect, Unlock(true) for restoring and
        // stays quiet. Unlocked turns true at once in both cases, while the model still has to
        // grow.
        trap.Unlock(loaded: how == "restored");
        Assert.True(trap.Unlocked);
        Assert.Equal(how == "bought", trap._unlockVFX!.IsPlaying);
        // Four frames are 0.08 s of the 0.15 s growth, so the scale must lie between its ends;
        // another 0.1 s completes it.
        f.Frames(4);
        Assert.InRange(trap._trapMesh.LocalScale.X, 0.1f, 0.99f);   // grows over 0.15 s
        f.Seconds(0.1f);
        Assert.Equal(Vector3.One, trap._trapMesh.LocalScale);
    }

    [Fact]
    public void A_crowd_walking_onto_a_trap_and_off_again_is_kept_without_allocating()
    {
        using var f = new CrowdFixture();
        var built = BuildTrap<GloveTrap>(f, Direction.left, "glove");
        // Widened to reach 4 from the centre, because forty humans in Place's rows need 2.8 in x
        // and 2.4 in z.
        built.TrapCollider!.GetComponent<BoxCollider>()!.Size = new Vector3(8f, 2f, 8f);
        // A copy, as a level's trap is one of its template: the copy's lists are made anew.
        var glove = GameObject.Instantiate(built.GameObject).GetComponent<GloveTrap>()!;
        GameObject.Destroy(built.GameObject);
        f.Frames(1);
        glove.Unlock(true);
        var crowd = new List<NPC>();
        for (int i = 0; i < 40; i++) crowd.Add(Standing(f, Vector3.Zero));
        // Moved away before their colliders come on, so the list is still empty when measuring
        // begins. The nearest row stands at z 11.6, clear of the volume.
        Place(crowd, new Vector3(0f, 0f, 14f));
        f.Seconds(CrowdFixture.EnableWait + 0.5f);
        var onTrap = glove.TrapCollider!.NpcsOnTrap;
        Assert.Empty(onTrap);

        // A few on the trap and off again first: what a trap's first guests start is not its list's.
        for (int i = 0; i < 4; i++) crowd[i].Transform.Position = new Vector3(i * 0.8f, 0f, 0f);
        f.Frames(3);
        Place(crowd, new Vector3(0f, 0f, 14f));
        f.Frames(3);

        int most = 0;
        long bytes = Allocated.By(() =>
        {
            // The whole crowd onto the volume in one step (more than the trap ever held), then off it.
            Place(crowd, Vector3.Zero);
            f.Frames(2);
            // Only stored here and asserted afterwards, to keep the assertion's own allocations
            // out of the measured bytes.
            most = onTrap.Count;
            Place(crowd, new Vector3(0f, 0f, 14f));
            f.Frames(2);
        });
        Assert.Equal(crowd.Count, most);
        Assert.Equal(0, bytes);
        Assert.Empty(onTrap);
    }

    /// <summary>The crowd in rows of eight around <paramref name="centre"/>, 0.8 m apart, 1.2 m between rows.</summary>
    private static void Place(List<NPC> crowd, Vector3 centre)
    {
        for (int i = 0; i < crowd.Count; i++)
            crowd[i].Transform.Position = centre + new Vector3(-2.8f + (i % 8) * 0.8f, 0f, -2.4f + (i / 8) * 1.2f);
    }
}

