/*
 * Checks the components that move, turn or scale objects: rotators, bobbing, ping-pong, pulsing,
 * look-at, rotation lock, follower and development camera. A test poses its objects, steps the
 * host by frames of 0.125 s, and compares the resulting transform with a value worked out by hand.
 * That frame length is exact in binary, so 8 frames make exactly one second. AssertNear and
 * AssertSameRotation hold the tolerances, and MainCamera supplies the tagged camera for components
 * that are not handed one.
 */
using Tessel.Rendering;
using Tessel.Tweening;
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class MotionComponentTests
{
    private const float Dt = 0.125f;

    /// <summary>
    /// Rethrowing is switched on so that an exception inside a component hook fails the test
    /// instead of showing up only as a wrong pose.
    /// </summary>
    private static Host NewHost() => new() { RethrowHookExceptions = true };

    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the rotations and not their components, because a quaternion and
    /// its negation describe the same rotation.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(VMath.Angle(expected, actual) < 0.05f, $"rotations differ by {VMath.Angle(expected, actual)}°");

    [Theory]
    [InlineData(RotationSpace.Self)]
    [InlineData(RotationSpace.World)]
    public void The_rotator_turns_about_its_own_axes_by_speed_times_game_time(RotationSpace space)
    {
        using var host = NewHost();
        var parent = new GameObject("Tilted");
        // The tilt makes the parent's axes differ from the world's; without it both spaces would
        // give the same numbers and the World case would prove nothing.
        parent.Transform.Rotation = VMath.Euler(30f, 0f, 0f);
        var coin = new GameObject("Coin");
        coin.Transform.SetParent(parent.Transform, keepWorld: false);
        var rotator = coin.AddComponent<AutoRotator>();
        rotator.angularSpeed = 90f;
        rotator.space = space;
        var start = space == RotationSpace.Self ? coin.Transform.LocalRotation : coin.Transform.Rotation;
        host.StepFrames(8, Dt);   // 1 s
        var end = space == RotationSpace.Self ? coin.Transform.LocalRotation : coin.Transform.Rotation;
        // 90 degrees per second for 1 s gives a 90 degree turn. Multiplying it on the right of the
        // start applies it about the coin's own axis, and this is expected in World space too.
        AssertSameRotation(start * VMath.Euler(0f, 90f, 0f), end);
        host.Clock.TimeScale = 0f;
        host.StepFrames(3, Dt);
        AssertSameRotation(end, space == RotationSpace.Self ? coin.Transform.LocalRotation : coin.Transform.Rotation);
    }

    [Fact]
    public void A_random_rotator_draws_its_speed_in_range_and_a_unit_axis_from_the_seeded_generator()
    {
        // Runs one draw in a host of its own, so a repeated seed starts from the same generator
        // state. The flags and range are set before the step because the results are read right
        // after it.
        float Draw(ulong seed, out Vector3 axis)
        {
            using var host = TestHost.Create(seed);
            var r = new GameObject("Chest").AddComponent<AutoRotator>();
            r.randomSpeed = r.randomAxis = true;
            r.angularSpeedMin = 40f;
            r.angularSpeedMax = 20f;   // below the minimum: counts as the minimum
            host.Step();
            axis = r.axis;
            return r.angularSpeed;
        }
        Assert.Equal(40f, Draw(3, out var axis));
        Assert.Equal(1f, axis.Length(), 4);
        Draw(3, out var again);
        Assert.Equal(axis, again);
    }

    [Fact]
    public void The_floating_object_bobs_around_its_start_only_while_the_main_camera_sees_it()
    {
        using var host = NewHost();
        var camera = MainCamera(new Vector3(0f, 5f, -10f), Vector3.Zero);
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(1f, 2f, 3f);
        var f = marker.AddComponent<FloatingObject>();
        f.amplitude = 0.5f;
        f.frequency = 0.25f;   // a quarter turn per second
        // A quarter turn puts the sine at 1, so y is 2 + 0.5.
        host.StepFrames(8, Dt);   // t = 1: sin(π/2)
        AssertNear(new Vector3(1f, 2.5f, 3f), marker.Transform.Position);

        camera.Transform.LookAt(new Vector3(0f, 5f, -30f));   // looking away
        host.StepFrames(8, Dt);
        AssertNear(new Vector3(1f, 2.5f, 3f), marker.Transform.Position);
        camera.Transform.LookAt(Vector3.Zero);
        // The phase keeps running while the marker is out of view. Had it paused for that second,
        // this would be t = 2, where the sine is 0 and y would be 2 instead of 2 - 0.5.
        host.StepFrames(8, Dt);   // t = 3: sin(3π/2)
        AssertNear(new Vector3(1f, 1.5f, 3f), marker.Transform.Position);
    }

    /// <summary>
    /// Offsets are sampled at each quarter of the period, with the 0.5 peak at half. InQuad at
    /// halfway up gives 0.5 * 0.5 = 0.25 of the peak, so 0.125, and the way back passes through the
    /// same value.
    /// </summary>
    [Theory]
    [InlineData(false, Ease.Linear, new[] { 0.25f, 0.5f, 0.25f, 0f })]
    [InlineData(true, Ease.Linear, new[] { -0.25f, -0.5f, -0.25f, 0f })]
    [InlineData(false, Ease.InQuad, new[] { 0.125f, 0.5f, 0.125f, 0f })]
    public void The_ping_pong_mover_goes_up_and_back_on_world_y_every_two_over_speed_seconds(bool reverse, Ease ease, float[] offsets)
    {
        using var host = NewHost();
        var go = new GameObject("Arrow");
        go.Transform.Position = new Vector3(4f, 1f, -2f);
        var m = go.AddComponent<PingPongMover>();
        m.speed = 2f;   // period 1 s
        m.isReverse = reverse;
        m.easeCurve = ease;
        for (int i = 0; i < offsets.Length; i++)
        {
            host.StepFrames(2, Dt);   // a quarter period
            AssertNear(new Vector3(4f, 1f + offsets[i], -2f), go.Transform.Position);
        }
    }

    [Fact]
    public void Pulsations_run_on_unscaled_time_and_a_counted_pulse_ends_at_exactly_unit_scale()
    {
        using var host = NewHost();
        var go = new GameObject("Button");
        var p = go.AddComponent<PulsingObject>();
        p.pulseFrequency = 2f;
        p.pulseIntensity = 0.5f;
        // Starts switched off, so DoPulsations must enable the component itself for the pulse to
        // run at all.
        p.Enabled = false;
        host.Step(Dt);
        p.DoPulsations(3);
        host.Step(Dt);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 4);   // a quarter pulse: sin(π/2)
        // Three pulses at 2 per second last 1.5 s, or 12 frames. One has passed, so these ten stop
        // a frame short of the end.
        host.StepFrames(10, Dt);   // 1.375 s since the request
        Assert.True(p.Enabled);
        host.Step(Dt);             // 1.5 s
        Assert.False(p.Enabled);
        // Compared without tolerance: the final scale must be set to one, not left at whatever the
        // sine rounds to, or repeated pulses could leave the object slightly off size.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(0f, p.time);

        p.Play();
        // Scaled time now adds nothing, so only unscaled frame time can move the pulse.
        host.Clock.TimeScale = 0f;
        host.StepFrames(2, Dt);
        Assert.NotEqual(Vector3.One, go.Transform.LocalScale);   // still pulsing while paused
    }

    [Fact]
    public void Look_at_components_face_their_target_then_apply_their_extra_turn_and_skip_a_missing_target()
    {
        using var host = NewHost();
        MainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var label = new GameObject("Label");
        label.Transform.Rotation = VMath.Euler(0f, 30f, 0f);
        var look = label.AddComponent<LookAtCamera>();
        look.KeepOriginalRotation = true;
        look.additionalRotation = new Vector3(0f, 0f, 10f);
        var pointer = new GameObject("Pointer");
        var lookAt = pointer.AddComponent<LookAtTargetObject>();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        lookAt.postRotation = new Vector3(0f, 180f, 0f);
        host.Step();
        AssertSameRotation(Quaternion.Identity, pointer.Transform.Rotation);   // no target: untouched
        // The camera lies straight behind the label, hence the Back direction. The order matters:
        // face the camera, then the label's original 30 degree turn, then the additional 10 degree
        // roll, each in the frame left by the one before.
        AssertSameRotation(VMath.LookRotation(VMath.Back, VMath.Up) * VMath.Euler(0f, 30f, 0f) * VMath.Euler(0f, 0f, 10f), label.Transform.Rotation);

        lookAt.target = new GameObjectReference(target);
        host.Step();
        AssertNear(new Vector3(-1f, 0f, 0f), pointer.Transform.Forward);   // faces +X, then turned round
    }

    [Fact]
    public void A_locked_child_keeps_its_world_rotation_while_its_parent_turns()
    {
        using var host = NewHost();
        var parent = new GameObject("Spinner");
        parent.AddComponent<AutoRotator>().angularSpeed = 200f;
        var child = new GameObject("Upright");
        child.Transform.SetParent(parent.Transform);
        child.Transform.Rotation = VMath.Euler(0f, 45f, 0f);
        child.AddComponent<LockRotation>();
        host.StepFrames(5, Dt);
        // The parent turns 200 * 0.625 s = 125 degrees meanwhile; an unlocked child would have
        // been carried from 45 to 170.
        AssertSameRotation(VMath.Euler(0f, 45f, 0f), child.Transform.Rotation);
    }

    [Fact]
    public void The_follower_trails_its_target_by_one_frame_and_removes_itself_once_the_target_is_gone()
    {
        using var host = NewHost();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(0f, 0f, 50f);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(1f, 0f, 0f);
        var trail = new GameObject("Trail");
        // Without keepWorld the trail starts at the holder's place, z = 50, so reaching the target
        // also shows that the holder no longer offsets it.
        trail.Transform.SetParent(holder.Transform, keepWorld: false);
        trail.Transform.LocalRotation = VMath.Euler(0f, 90f, 0f);
        var follow = trail.AddComponent<FollowLastFrame>();
        follow.target = target.Transform;

        host.Step();
        Assert.Null(trail.Transform.Parent);
        AssertNear(new Vector3(1f, 0f, 0f), trail.Transform.Position);   // no jump to the origin on the first frame
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        target.Transform.Rotation = VMath.Euler(0f, 10f, 0f);
        host.Step();
        // The target has already moved to x = 2, but the follower applies the pose it stored a
        // frame earlier. The next step catches up.
        AssertNear(new Vector3(1f, 0f, 0f), trail.Transform.Position);   // last frame's pose
        host.Step();
        AssertNear(new Vector3(2f, 0f, 0f), trail.Transform.Position);
        // The trail's own 90 degrees are kept as an offset on top of the target's 10.
        AssertSameRotation(VMath.Euler(0f, 100f, 0f), trail.Transform.Rotation);

        GameObject.Destroy(target);
        host.Step();
        host.Step();
        Assert.False(trail.IsAlive);

        // A follower that never had a target is only disabled, whereas one that lost its target is
        // removed.
        var orphan = new GameObject("Orphan").AddComponent<FollowLastFrame>();
        host.Step();
        Assert.False(orphan.Enabled);
    }

    [Fact]
    public void The_development_camera_turns_about_its_up_axis_at_120_degrees_per_second()
    {
        using var host = NewHost();
        var rig = new GameObject("Rig");
        rig.AddComponent<DevCameraRotator>();
        // No speed is set here, so the rate is the component's own: 120 * 0.75 = 90 degrees.
        host.StepFrames(6, Dt);   // 0.75 s
        AssertSameRotation(VMath.Euler(0f, 90f, 0f), rig.Transform.Rotation);
    }
}
