/*
 * Checks how a crowd human waits, chases, is knocked down, is held by gates, pushed, sent through
 * portals and taken out of play. Every test builds its own CrowdFixture, spawns humans, and drives
 * them by raising events, moving the player position or placing tagged triggers. Spawn leaves a
 * human waiting, while SpawnRunning returns one that already chases. Time moves only when the
 * fixture or its host is stepped, so an assertion with no step before it checks what a call did at
 * once. MakeGate builds the locked gates for the area tests.
 */
using Vellix.LevelManagement;
using Tessel.Animation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class NpcTests
{
    [Fact]
    public void Waits_kinematic_then_chases_only_once_a_speed_is_given()
    {
        using var f = new CrowdFixture();
        // The player stands on +x, so the chase shows as growing X while Z has to stay near 0.
        f.PlayerPosition.Value = new Vector3(10f, 0f, 0f);
        var npc = f.Spawn(Vector3.Zero);
        f.Frames(2);
        Assert.True(npc.Rigidbody!.IsKinematic);
        Assert.False(npc.Collider!.Enabled);
        Assert.False(npc.AIEnabled);
        Assert.Contains(npc.GameObject, f.ActiveNpcs.Items);

        f.Seconds(CrowdFixture.EnableWait);
        Assert.True(npc.AIEnabled);
        Assert.False(npc.Rigidbody.IsKinematic);
        Assert.True(npc.MovingAnimation);

        // Placed while playing: AI on, but the speed starts at 0 until an event gives one.
        f.Seconds(1f);
        Assert.Equal(0f, npc.Transform.Position.X, 0.05f);

        f.OnGameStateUpdate.Raise(VX_GameState.Playing);
        // Read after the event but before any step, so the distance covered in the following
        // second is the mean speed in m/s.
        float x0 = npc.Transform.Position.X;
        f.Seconds(1f);
        float speed = npc.Transform.Position.X - x0;
        Assert.InRange(speed, 3.0f, 3.6f);   // 175 × 0.02 = 3.5 m/s, minus the ground friction
        Assert.Equal(0f, npc.Transform.Position.Z, 0.05f);
        Assert.True(npc.Grounded);
        // The body looks against its run (the model inside is turned to suit).
        Assert.True(Vector3.Dot(npc.BodyParent!.Forward, Vector3.UnitX) < -0.95f);
    }

    [Fact]
    public void Dressed_in_its_colour_with_the_animator_following_its_bools()
    {
        using var f = new CrowdFixture();
        // The template is replaced before the spawn, because the human takes its type and colour
        // from it.
        f.Template = f.BuildTemplate(NPCType.speedy, ColorID.pink);
        var npc = f.SpawnRunning(Vector3.Zero);
        var renderer = npc.GetComponentInChildren<ModelRenderer>()!;
        var animator = npc.GetComponentInChildren<Animator>()!;
        Assert.Equal("human-pink", renderer.SharedMaterials[0].Name);
        Assert.True(animator.GetBool("Moving"));
        Assert.True(animator.GetBool("Grounded"));
        // The trigger is placed on the human's present position, and two frames let the physics
        // report the touch and the animator take over the new bools.
        f.TaggedTrigger(NPC.WeaponTag, npc.Transform.Position, new Vector3(3f, 4f, 3f));
        f.Frames(2);
        Assert.True(animator.GetBool("Hit"));
        Assert.False(animator.GetBool("Moving"));
    }

    [Fact]
    public void Path_is_recomputed_at_most_every_half_second()
    {
        using var f = new CrowdFixture();
        var npc = f.SpawnRunning(Vector3.Zero);
        // The end of the path serves as the sign of a recomputation: the player moves every frame,
        // so a fresh path ends at a new point while a kept one still ends at the old.
        var lastEnd = npc.CurrentPath![npc.CurrentPath.Count - 1];
        var changes = new List<int>();
        for (int frame = 0; frame < 150; frame++)
        {
            // The player circles at radius 8 by 0.05 rad a frame, about 0.4 units, so two paths
            // computed half a second apart cannot share an end.
            f.PlayerPosition.Value = new Vector3(MathF.Cos(frame * 0.05f), 0f, MathF.Sin(frame * 0.05f)) * 8f;
            f.Frames(1);
            var p = npc.CurrentPath!;
            var end = p[p.Count - 1];
            if (end != lastEnd) { changes.Add(frame); lastEnd = end; }
        }
        // 150 frames of 0.02 s are 3 s, which gives about six recomputations at one per half
        // second; the range leaves one either way for where the first falls.
        Assert.True(changes.Count is >= 5 and <= 7, string.Join(",", changes));   // 3 s of frames
        // 25 frames × 0.02 s = 0.5 s, the shortest gap allowed between neighbouring changes.
        for (int i = 1; i < changes.Count; i++) Assert.True(changes[i] - changes[i - 1] >= 25, $"recomputed after {changes[i] - changes[i - 1]} frames");
    }

    [Fact]
    public void Knock_down_lies_for_the_wait_and_a_second_touch_does_not_postpone_the_get_up()
    {
        using var f = new CrowdFixture();
        // The player is far off, so the human is still on its way when the weapon touches it and
        // has somewhere to run afterwards.
        f.PlayerPosition.Value = new Vector3(30f, 0f, 0f);
        var npc = f.SpawnRunning(Vector3.Zero);
        f.Seconds(0.2f);
        // Built from the position after the 0.2 s run, so that it covers the human where it is now
        // and not where it was spawned.
        var weapon = f.TaggedTrigger(NPC.WeaponTag, npc.Transform.Position + new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        f.Frames(2);
        Assert.True(npc.IsHit);
        Assert.True(npc.HitAnimation);
        Assert.Equal(0f, npc.CurrentSpeed);
        Assert.True(npc.AIEnabled);   // lying does not switch the AI off

        // The tip-over takes time: after these 0.3 s the body has turned 90 degrees about X and
        // been raised by 0.3, so that it lies on the ground.
        f.Seconds(0.3f);
        Assert.Equal(90f, npc.BodyParent!.LocalEulerAngles.X, 1f);
        Assert.Equal(0.3f, npc.BodyParent.LocalPosition.Y, 0.01f);

        // Touched again while lying: nothing changes.
        weapon.SetActive(false);
        // The frame with the weapon off ends the contact, so switching it on again makes a new
        // touch and not a continued one.
        f.Frames(1);
        weapon.SetActive(true);
        f.Frames(1);
        // Since the weapon appeared, 0.04 + 0.3 + 0.04 = 0.38 s have passed. This adds the wait
        // less 0.44 s and stops 0.06 s short of the get-up. The next 0.2 s end 0.14 s past it,
        // which is still too early for a wait restarted by the second touch at about 0.36 s.
        f.Seconds(CrowdFixture.GetUpWait - 0.3f - 0.04f - 0.1f);
        Assert.True(npc.IsHit);
        f.Seconds(0.2f);
        Assert.False(npc.IsHit);
        Assert.Equal(CrowdFixture.Speed, npc.CurrentSpeed);
        // Switched off so that it cannot touch the human again while the body takes 0.3 s to stand
        // up and sink back to height 0.
        weapon.SetActive(false);
        f.Seconds(0.3f);
        Assert.Equal(0f, npc.BodyParent.LocalEulerAngles.X, 1f);
        Assert.Equal(0f, npc.BodyParent.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// Each row is a chain of events and the speed left at its end. The latest event decides:
    /// closing a panel gives the speed back even after game over, and getting up gives it back even
    /// though the panel was never closed.
    /// </summary>
    public static TheoryData<string, float> SpeedEvents => new()
    {
        { "panel open", 0f },
        { "panel open, then panel closed", CrowdFixture.Speed },
        { "game over", 0f },
        { "game over, then panel closed", CrowdFixture.Speed },
        { "panel open, then playing", CrowdFixture.Speed },
        { "panel open, then knocked down and up", CrowdFixture.Speed },
    };

    [Theory, MemberData(nameof(SpeedEvents))]
    public void Speed_overlay_follows_panels_game_state_and_get_up(string events, float expected)
    {
        using var f = new CrowdFixture();
        var npc = f.SpawnRunning(Vector3.Zero);
        // The row's text is its script: "game over, then panel closed" splits into two steps, run
        // in that order with a frame after each.
        foreach (var e in events.Split(", then "))
        {
            switch (e)
            {
                case "panel open": f.OpenPanel.Raise(UIPanelID.upgradePanel); break;
                case "panel closed": f.ClosePanel.Raise(UIPanelID.upgradePanel); break;
                // The variable is set before the event is raised, so a listener that reads the
                // state while handling the event finds the new value.
                case "playing": f.GameState.Value = VX_GameState.Playing; f.OnGameStateUpdate.Raise(VX_GameState.Playing); break;
                case "game over": f.GameState.Value = VX_GameState.GameOver; f.OnGameStateUpdate.Raise(VX_GameState.GameOver); break;
                case "knocked down and up":
                    f.TaggedTrigger(NPC.WeaponTag, npc.Transform.Position, new Vector3(3f, 4f, 3f));
                    f.Seconds(CrowdFixture.GetUpWait + 0.1f);
                    Assert.False(npc.IsHit);
                    break;
                // A misspelt step in a row fails here instead of being skipped and leaving the
                // speed unchanged.
                default: throw new ArgumentException(e);
            }
            f.Frames(1);
        }
        Assert.Equal(expected, npc.CurrentSpeed);
    }

    [Fact]
    public void Off_the_ground_for_three_seconds_is_removed_and_one_grounded_frame_resets_the_count()
    {
        using var f = new CrowdFixture(groundSize: 10f);
        var npc = f.SpawnRunning(Vector3.Zero);
        var dead = new List<NPC>();
        f.OnNPCDead.Register(dead.Add);
        // With gravity off the human stays at height 20 where it is put, and only the test decides
        // when it is back on the ground.
        npc.Rigidbody!.UseGravity = false;
        var up = new Vector3(0f, 20f, 0f);

        // Frames of 0.25 s add up exactly; the probe runs in the physics steps inside each frame.
        npc.Transform.Position = up;
        // 11 × 0.25 = 2.75 s, one frame short of the three-second limit, and an exact float, so
        // the count can be compared without a tolerance.
        for (int i = 0; i < 11; i++) f.Host.Step(0.25f);
        Assert.Equal(2.75f, npc.OffGroundTime);
        npc.Transform.Position = Vector3.Zero;
        f.Host.Step(0.25f);
        Assert.True(npc.Grounded);
        Assert.Equal(0f, npc.OffGroundTime);

        // The second count has to start from 0: eleven more frames leave the human active, and the
        // twelfth reaches 3.0 s and removes it. Had the 2.75 s been kept, the first of these
        // frames would already have removed it.
        npc.Transform.Position = up;
        for (int i = 0; i < 11; i++) f.Host.Step(0.25f);
        Assert.True(npc.GameObject.ActiveSelf);
        Assert.Empty(dead);
        f.Host.Step(0.25f);
        Assert.False(npc.GameObject.ActiveSelf);
        // One entry means the removal was announced exactly once.
        Assert.Equal(new[] { npc }, dead);
        Assert.DoesNotContain(npc.GameObject, f.ActiveNpcs.Items);
    }

    [Fact]
    public void Waiting_humans_are_never_timed_out()
    {
        using var f = new CrowdFixture();
        var npc = f.Spawn(new Vector3(0f, 20f, 0f));
        f.TutorialActive.Value = true;   // EnableAI refuses
        // Five seconds is well past the three-second limit, yet a human whose AI is off is not
        // counted, though it hangs 20 units above the ground.
        f.Seconds(5f);
        Assert.True(npc.GameObject.ActiveSelf);
        Assert.False(npc.AIEnabled);
    }

    [Fact]
    public void A_locked_gate_holds_what_it_records_until_it_opens_then_switches_off()
    {
        using var f = new CrowdFixture();
        // The human runs towards +z at about 3.5 m/s. The box reaches 3 units from its centre, so
        // the few frames before the unlock leave it inside.
        f.PlayerPosition.Value = new Vector3(0f, 0f, 20f);
        var npc = f.SpawnRunning(Vector3.Zero);
        var gate = MakeGate(f, center: new Vector3(0f, 1f, 0f), size: new Vector3(6f, 2f, 6f));
        f.Frames(2);
        Assert.True(npc.IsInGate);
        Assert.Equal(new[] { npc }, gate.NpcsInGate);

        // A human whose AI goes off inside a locked gate cannot switch it back on.
        npc.DisableAI();
        npc.EnableAI();
        f.Frames(2);
        Assert.False(npc.AIEnabled);
        Assert.False(npc.MovingAnimation);

        // Unlocking acts within the call: the held human gets its AI back and loses its mark
        // before any frame is stepped. Only the switching off of the gate object comes later,
        // within 0.12 s.
        gate.UnlockArea();
        Assert.True(npc.AIEnabled);
        Assert.True(npc.MovingAnimation);
        Assert.False(npc.IsInGate);
        f.Seconds(0.12f);
        Assert.False(gate.GameObject.ActiveSelf);

        // After the area is off, newcomers are not recorded.
        var late = f.SpawnRunning(new Vector3(1f, 0f, 0f));
        f.Frames(2);
        Assert.False(late.IsInGate);
        Assert.DoesNotContain(late, gate.NpcsInGate);
    }

    [Fact]
    public void A_running_human_in_a_locked_gate_runs_on_after_a_knock_down()
    {
        using var f = new CrowdFixture();
        f.PlayerPosition.Value = new Vector3(0f, 0f, 20f);
        var npc = f.SpawnRunning(Vector3.Zero);
        // The box reaches 20 units each way, so the human is still inside the locked gate when it
        // gets up.
        MakeGate(f, center: new Vector3(0f, 1f, 0f), size: new Vector3(40f, 2f, 40f));
        f.Frames(2);
        Assert.True(npc.IsInGate);
        f.TaggedTrigger(NPC.WeaponTag, npc.Transform.Position, new Vector3(3f, 4f, 3f));
        f.Seconds(CrowdFixture.GetUpWait + 0.1f);
        Assert.False(npc.IsHit);
        float z = npc.Transform.Position.Z;
        f.Seconds(0.5f);
        // A knock-down leaves the AI on, so the human needs no EnableAI, which the locked gate
        // would refuse. At full speed half a second covers over 1.5 units, so more than 1 shows it
        // is running.
        Assert.True(npc.Transform.Position.Z > z + 1f);
    }

    [Fact]
    public void Entering_an_unlocked_gate_area_clears_the_mark_and_enables_after_the_wait()
    {
        using var f = new CrowdFixture();
        var npc = f.SpawnRunning(Vector3.Zero);
        npc.DisableAI();
        // The area can only notice an enabled collider, so it is switched on by hand here.
        npc.Collider!.Enabled = true;   // e.g. a kinematic human carried into the area
        var gate = MakeGate(f, center: new Vector3(0f, 1f, 0f), size: new Vector3(6f, 2f, 6f));
        // Unlocked before the first step, so the area is already open when the contact is
        // reported. The human is then not held, but its AI returns only after the usual wait.
        gate.UnlockArea();
        f.Frames(2);
        Assert.False(npc.IsInGate);
        Assert.False(npc.AIEnabled);
        f.Seconds(CrowdFixture.EnableWait);
        Assert.True(npc.AIEnabled);
    }

    [Fact]
    public void Gate_area_catches_on_its_authored_world_box_under_a_moved_turned_parent()
    {
        using var f = new CrowdFixture();
        var gateRoot = new GameObject("Gate");
        gateRoot.Transform.Position = new Vector3(8f, 0f, 3f);
        gateRoot.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // A long thin box along x at (10, 1, 0): the parent's turn must not turn it.
        var gate = MakeGate(f, new Vector3(10f, 1f, 0f), new Vector3(8f, 2f, 1f), gateRoot.Transform);
        // The box spans x 6 to 14 and z -0.5 to 0.5, so (13, 0, 0) is in and (10, 0, 3) is out.
        // Turned by the parent's 90 degrees it would span x 9.5 to 10.5 and z -4 to 4, and the two
        // results would swap.
        var inside = f.SpawnRunning(new Vector3(13f, 0f, 0f));
        var outside = f.SpawnRunning(new Vector3(10f, 0f, 3f));
        f.Frames(2);
        Assert.True(inside.IsInGate);
        Assert.False(outside.IsInGate);
        Assert.Equal(new[] { inside }, gate.NpcsInGate);
    }

    /// <summary>
    /// The resistance has to exceed 1 to open a push; the row with exactly 1 pins that edge.
    /// </summary>
    public static TheoryData<float, int> Resistances => new() { { 1.5f, 1 }, { 1f, 0 }, { 0.5f, 0 } };

    [Theory, MemberData(nameof(Resistances))]
    public void Heavy_humans_open_and_close_a_push_in_the_pushing_zone(float resistance, int expected)
    {
        using var f = new CrowdFixture();
        var npc = f.SpawnRunning(Vector3.Zero, hitResistance: resistance);
        var starts = new List<WeaponPushEventData>();
        int ends = 0;
        f.PushStart.Register(starts.Add);
        f.PushEnd.Register(() => ends++);
        var zone = f.TaggedTrigger(NPC.ResistanceHitTag, npc.Transform.Position + Vector3.UnitY, new Vector3(3f, 2f, 3f));
        f.Frames(2);
        Assert.Equal(expected, starts.Count);
        if (expected > 0) Assert.Same(npc.WeaponPushEventData, starts[0]);
        // Moving the zone 50 units away ends the overlap. The end event must come as often as the
        // start did, so a light human raises neither.
        zone.Transform.Position = new Vector3(0f, 1f, 50f);
        f.Frames(2);
        Assert.Equal(expected, ends);
        Assert.False(npc.IsHit);
    }

    [Fact]
    public void Released_by_the_weapon_it_returns_to_its_container_with_its_constraints()
    {
        using var f = new CrowdFixture();
        var npc = f.SpawnRunning(Vector3.Zero);
        var zone = new GameObject("zone");
        // The zone lies off the origin, so the human's local and world positions differ and a
        // mix-up of the two on release would show.
        zone.Transform.Position = new Vector3(3f, 0f, 0f);
        npc.Transform.SetParent(zone.Transform);
        npc.Rigidbody!.Constraints = RigidbodyConstraints.FreezeAll;
        f.Frames(3);
        var world = npc.Transform.Position;
        npc.ResetParent();
        Assert.Same(f.Container.Transform, npc.Transform.Parent);
        Assert.Equal(world, npc.Transform.Position);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, npc.Rigidbody.Constraints);
    }

    [Fact]
    public void A_portal_places_the_human_at_the_out_point_in_world_space_and_lands_it_running()
    {
        using var f = new CrowdFixture();
        // The container is moved and turned so that a target taken as local to it would land
        // somewhere else than the same point in world space.
        f.Container.Transform.Position = new Vector3(5f, 0f, -4f);
        f.Container.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var npc = f.SpawnRunning(Vector3.Zero);
        var inPoint = npc.Transform.Position + new Vector3(1f, 0f, 0f);
        var outPoint = new Vector3(-10f, 0f, 10f);
        npc.EnterPortal(inPoint, outPoint, 0.3f);
        Assert.False(npc.AIEnabled);
        // One frame more than the 0.3 s the entry takes, after which the human is shrunk to
        // nothing at the out point.
        f.Seconds(0.32f);
        Assert.True(Vector3.Distance(outPoint, npc.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.Zero, npc.Transform.LocalScale);

        var land = new Vector3(-12f, 0f, 12f);
        npc.ExitPortal(land, 0.3f);
        // Two thirds of the way out the AI must still be off; the 0.12 s below pass the end at 0.3
        // s.
        f.Seconds(0.2f);
        Assert.False(npc.AIEnabled);
        f.Seconds(0.12f);
        Assert.Equal(Vector3.One, npc.Transform.LocalScale);
        Assert.True(Vector3.Distance(land, npc.Transform.Position) < 0.05f);
        Assert.True(npc.AIEnabled);
    }

    [Fact]
    public void A_trap_push_locks_height_marks_falling_and_landing_restores()
    {
        using var f = new CrowdFixture();
        f.PlayerPosition.Value = new Vector3(0f, 0f, 0f);
        var npc = f.SpawnRunning(Vector3.Zero);
        npc.TrapPush(new Vector3(10f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, npc.Rigidbody!.Constraints);
        f.Frames(1);
        Assert.True(npc.Rigidbody.Velocity.X > 5f);   // while grounded its own run takes over again next step
        // With the frame above this makes 0.48 s since the push, and the falling mark is not set
        // yet; the next 0.06 s carry on to 0.54 s.
        f.Seconds(0.46f);
        Assert.False(npc.Falling);
        f.Seconds(0.06f);
        // Still on the ground: the first frame it is falling and grounded it lands.
        f.Frames(1);
        Assert.False(npc.Falling);
        // Falling reads false both before it is set and after the landing, so it is the lifted
        // height lock that shows the landing ran.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, npc.Rigidbody.Constraints);
    }

    [Fact]
    public void A_human_shoved_off_the_edge_keeps_its_height_and_is_removed_after_three_seconds()
    {
        using var f = new CrowdFixture(groundSize: 4f);
        var npc = f.SpawnRunning(Vector3.Zero);
        f.PlayerPosition.Value = Vector3.Zero;
        // 200 × 0.02 is about 4 units in one step, enough to clear a ground of size 4 from its
        // middle.
        npc.TrapPush(new Vector3(200f, 0f, 0f), ForceMode.VelocityChange);
        f.Seconds(1f);
        Assert.False(npc.Grounded);
        Assert.True(npc.Falling);
        // Nothing is under the human now, so only the frozen Y position keeps it at height 0.
        Assert.Equal(0f, npc.Transform.Position.Y, 0.05f);
        // 1 + 2.3 = 3.3 s since the shove, just past the three-second limit off the ground.
        f.Seconds(2.3f);
        Assert.False(npc.GameObject.ActiveSelf);
    }

    [Fact]
    public void Eaten_it_leaves_the_list_switches_off_and_is_announced_and_spat_ones_fall_later()
    {
        using var f = new CrowdFixture();
        var eaten = f.SpawnRunning(Vector3.Zero);
        var held = f.SpawnRunning(new Vector3(2f, 0f, 0f));
        var dead = new List<NPC>();
        f.OnNPCDead.Register(dead.Add);

        eaten.HandleWormEat();
        Assert.Equal(new[] { eaten }, dead);
        Assert.False(eaten.GameObject.ActiveSelf);
        Assert.Equal(new[] { held.GameObject }, f.ActiveNpcs.Items);
        f.Frames(1);
        Assert.Equal(Vector3.Zero, eaten.Rigidbody!.Velocity);

        held.PrepareToBeSpit();
        Assert.False(held.GameObject.ActiveSelf);
        Assert.False(held.AIEnabled);
        // The falling mark comes between 0.96 and 1.02 s after the call, so its delay keeps
        // running while the object is switched off.
        f.Seconds(0.96f);
        Assert.False(held.Falling);
        f.Seconds(0.06f);
        Assert.True(held.Falling);
        // Only the eaten human was announced; being made ready to spit does not count as a death.
        Assert.Single(dead);
    }

    [Fact]
    public void The_hint_hide_channel_releases_tutorial_held_humans_after_the_wait()
    {
        using var f = new CrowdFixture();
        f.TutorialActive.Value = true;
        var npc = f.Spawn(Vector3.Zero);
        f.Seconds(2f);
        Assert.False(npc.AIEnabled);
        f.HideTutorial.Raise();   // still refused while the tutorial holds
        f.Seconds(1f);
        Assert.False(npc.AIEnabled);
        f.TutorialActive.Value = false;
        f.HideTutorial.Raise();
        // Stops two frames short of the wait; the 0.06 s below end one frame past it. The wait
        // thus runs from this raise and not from the refused one.
        f.Seconds(CrowdFixture.EnableWait - 0.04f);
        Assert.False(npc.AIEnabled);
        f.Seconds(0.06f);
        Assert.True(npc.AIEnabled);
    }

    /// <summary>
    /// Builds a locked gate whose center and size are in world space, also under a parent. The
    /// object stays inactive until Configure has run, so the gate never comes alive without its
    /// box.
    /// </summary>
    private static GateArea MakeGate(CrowdFixture f, Vector3 center, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject("GateArea");
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        var area = go.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        var gate = go.AddComponent<GateArea>();
        gate.Configure(center, size, area, null);
        go.SetActive(true);
        return gate;
    }
}
