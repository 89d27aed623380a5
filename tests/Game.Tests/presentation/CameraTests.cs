/*
 * Covers the camera side of the game: the field of view fitted to the screen, the follow target,
 * shakes, and the notices sent around a camera blend. In most tests a Rig sets up a main camera
 * with its brain and one follow camera, and advances the host in fixed steps of 0.02 seconds, so a
 * number of frames stands for an exact time. The brain copies the active virtual camera to the
 * real one during a frame, so positions are checked only after Frames has run.
 */
using Tessel.Rendering;
using Tessel.Tweening;
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class CameraTests
{
    private sealed class Rig : IDisposable
    {
        public const float Dt = 0.02f;
        /// <summary>
        /// Exceptions thrown inside component hooks come out of the test instead of being
        /// swallowed, so a broken hook fails it.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly Camera Camera;
        public readonly CameraBrain Brain;
        public readonly VirtualCamera Follow;
        public readonly GameObject Target;

        /// <summary>
        /// The one damping value is used on all three axes; 0 makes the camera reach its place
        /// within a single frame, which allows exact comparisons.
        /// </summary>
        public Rig(float damping = 0.5f)
        {
            Host.GetSystem<TweenSystem>();
            var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = camObject.AddComponent<Camera>();
            Brain = camObject.AddComponent<CameraBrain>();
            Target = new GameObject("FollowTarget");
            var vcam = new GameObject("FollowCamera");
            vcam.Transform.Rotation = VMath.Euler(50f, 0f, 0f);
            Follow = vcam.AddComponent<VirtualCamera>();
            Follow.Follow = Target.Transform;
            // The camera rests at the target's position plus this offset, so a target at the
            // origin puts it at (0, 10, -8).
            Follow.Offset = new Vector3(0f, 10f, -8f);
            Follow.Damping = new Vector3(damping);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Host.Step(Dt); }
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(900, 1950, 70.26f)]   // 9:19.5
    [InlineData(900, 1600, 60f)]      // 9:16, the reference shape
    [InlineData(900, 1200, 46.83f)]   // 3:4
    public void The_field_of_view_keeps_the_reference_width_of_the_level_on_every_screen_shape(int w, int h, float expected)
    {
        using var host = TestHost.Create();
        host.Input.ScreenSize = new Vector2(w, h);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        // On the follow camera, so the brain's copy of its lens keeps the angle.
        var follow = new GameObject("FollowCamera");
        follow.AddComponent<VirtualCamera>();
        follow.AddComponent<CameraAutoFOV>();
        // Already right before any frame has run; the same check after two frames shows that the
        // brain's lens copy does not undo it.
        Assert.Equal(expected, camera.FieldOfView, 0.01f);
        host.StepFrames(2);
        Assert.Equal(expected, camera.FieldOfView, 0.01f);
        // Turns the vertical angle into the horizontal one. At 9:16, tan(30°) is 0.577, times the
        // aspect 0.5625 is 0.325, whose arctangent is 17.99°, doubled 35.98°. The other shapes
        // reach the same width through a different vertical angle.
        float horizontal = 2f * MathF.Atan(MathF.Tan(camera.FieldOfView * VMath.Deg2Rad / 2f) * camera.Aspect) * VMath.Rad2Deg;
        Assert.Equal(35.98f, horizontal, 0.01f);
    }

    [Fact]
    public void The_handler_moves_the_follow_target_to_whoever_the_follow_channel_named_last_and_the_camera_follows()
    {
        using var rig = new Rig(damping: 0f);
        var channel = DataAsset.Create<GameObjectEvent>("SetFollowCamera");
        var handler = new GameObject("CameraHandler").AddComponent<CameraHandler>();
        handler._followCamera = rig.Follow;
        handler._onSetFollowCamera = channel;
        var first = new GameObject("First");
        first.Transform.Position = new Vector3(1f, 0f, 1f);
        var second = new GameObject("Second");
        second.Transform.Position = new Vector3(-5f, 0f, 7f);

        // A frame passes before the first raise, so the handler has started with both fields set
        // and can hear the channel.
        rig.Frames(1);
        channel.Raise(first);
        rig.Frames(1);
        Assert.Equal(first.Transform.Position, rig.Target.Transform.Position);
        first.Transform.Position = new Vector3(3f, 0f, 1f);
        rig.Frames(1);
        // The target keeps following First after the one event: (3, 0, 1) plus the offset (0, 10,
        // -8) gives (3, 10, -7).
        Assert.Equal(new Vector3(3f, 10f, -7f), rig.Camera.Transform.Position);

        channel.Raise(second);
        rig.Frames(1);
        Assert.Equal(new Vector3(-5f, 10f, -1f), rig.Camera.Transform.Position);

        // With damping the camera closes 1 - 0.01^(dt / damping) of the gap per frame.
        rig.Follow.Damping = new Vector3(0.5f);
        second.Transform.Position = new Vector3(5f, 0f, 7f);
        rig.Frames(1);
        // 0.02 / 0.5 is 0.04, and 0.01 to that power is about 0.832, so about 0.168 of the gap
        // closes. The camera goes from x = -5 to about -3.32 on its way to 5.
        float share = 1f - MathF.Pow(0.01f, Rig.Dt / 0.5f);
        Assert.Equal(-5f + 10f * share, rig.Camera.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_shake_raises_the_noise_gain_to_its_intensity_and_back_to_zero_which_mutes_the_noise_at_once()
    {
        using var rig = new Rig(damping: 0f);
        var noise = rig.Follow.GameObject.AddComponent<CameraNoise>();
        var shaker = rig.Follow.GameObject.AddComponent<CameraRigShaker>();
        rig.Frames(1);
        Assert.Equal(0f, noise.AmplitudeGain);
        // The undisturbed position; the camera has to return to it exactly, so noise with zero
        // gain may not leave any offset.
        var rest = rig.Camera.Transform.Position;

        Assert.Equal(0, Allocated.By(() => shaker.Shake()));   // the first shake of play makes nothing
        rig.Frames(12);   // 0.24 s of the 0.25 s rise
        Assert.InRange(noise.AmplitudeGain, 0.9f, 1f);
        Assert.NotEqual(rest, rig.Camera.Transform.Position);
        // 26 frames make 0.52 seconds in all, by which time the gain has risen and come back down
        // to zero.
        rig.Frames(14);
        Assert.Equal(0f, noise.AmplitudeGain);
        Assert.Equal(rest, rig.Camera.Transform.Position);

        shaker.ShakeLight();
        rig.Frames(6);   // 0.12 s of the 0.125 s rise to half the intensity
        Assert.InRange(noise.AmplitudeGain, 0.45f, 0.5f);
        Assert.NotEqual(rest, rig.Camera.Transform.Position);
        // Stops the running shake first, as its tween would otherwise go on writing the gain and
        // overwrite the zero set by hand.
        Tweens.Kill(noise);
        noise.AmplitudeGain = 0f;
        rig.Frames(1);
        Assert.Equal(rest, rig.Camera.Transform.Position);
    }

    [Fact]
    public void A_shaker_without_a_noise_stage_switches_itself_off_and_its_shakes_do_nothing()
    {
        using var rig = new Rig();
        var shaker = rig.Follow.GameObject.AddComponent<CameraRigShaker>();
        // Checked without running a frame, so the shaker looks for the noise stage as soon as it
        // is added.
        Assert.False(shaker.Enabled);
        shaker.Shake();
        rig.Frames(5);
        // The shake must not start a tween that has nothing to drive.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_blend_over_several_frames_gives_one_started_and_one_finished_notice_and_ends_on_the_new_camera()
    {
        using var rig = new Rig(damping: 0f);
        rig.Brain.BlendTime = 0.5f;
        var check = rig.Camera.GameObject.AddComponent<CheckForCameraBlending>();
        var notices = new List<string>();
        // Kept in variables so the same delegates can be removed at the end; the events are static
        // and would otherwise hold on to this test's list.
        CameraBlendStarted started = () => notices.Add("started");
        CameraBlendFinished finished = () => notices.Add("finished");
        CheckForCameraBlending.OnCameraBlendStarted += started;
        CheckForCameraBlending.OnCameraBlendFinished += finished;
        rig.Frames(3);
        Assert.Empty(notices);

        var overview = new GameObject("Overview");
        overview.Transform.Position = new Vector3(0f, 30f, 0f);
        overview.Transform.Rotation = VMath.Euler(90f, 0f, 0f);
        // A higher priority than the follow camera's makes the brain switch to this one, and that
        // switch starts the blend.
        overview.AddComponent<VirtualCamera>().Priority = 20;
        rig.Frames(2);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(new[] { "started" }, notices);
        float midway = rig.Camera.Transform.Position.Y;
        // The heights run from 10, the follow offset above a target at the origin, to 30 for the
        // overview camera.
        Assert.InRange(midway, 10f, 30f);
        // 30 frames are 0.6 seconds, longer than the blend time of 0.5, so the blend has to be
        // over.
        rig.Frames(30);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new[] { "started", "finished" }, notices);
        Assert.Equal(new Vector3(0f, 30f, 0f), rig.Camera.Transform.Position);

        CheckForCameraBlending.OnCameraBlendStarted -= started;
        CheckForCameraBlending.OnCameraBlendFinished -= finished;
        Assert.True(check.IsAlive);
    }
}
