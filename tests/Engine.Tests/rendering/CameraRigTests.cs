/*
 * Checks how a CameraBrain moves the real camera from the virtual cameras in the scene: damped
 * following, blending by priority, and noise. Each test gets a fresh scene from Rig, adds virtual
 * cameras, advances time through the host, then reads the outcome from the real camera and the
 * brain. Nothing moves between steps, so a change to a target or setting shows only after the next
 * one.
 */
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class CameraRigTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it; the tests do so through a using
    /// variable, since the tuple itself can't be disposed.
    /// </summary>
    private static (Host, Camera, CameraBrain) Rig()
    {
        var host = TestHost.Create();
        var go = new GameObject("main") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        return (host, cam, go.AddComponent<CameraBrain>());
    }

    [Fact]
    public void Follow_snaps_on_its_first_frame_then_closes_the_damped_share_of_the_gap_per_axis()
    {
        var (host, cam, _) = Rig();
        using var _h = host;
        var target = new GameObject("player").Transform;
        target.Position = new Vector3(1, 0, 2);
        var v = new GameObject("follow").AddComponent<VirtualCamera>();
        v.Follow = target;
        v.Offset = new Vector3(0, 10, -5);
        v.Damping = new Vector3(0.5f, 0f, 0.25f);
        host.Step();
        Assert.Equal(new Vector3(1, 10, -3), cam.Transform.Position);

        target.Position = new Vector3(5, 4, 2 + 8);
        host.Step(0.1f);
        // Damping is the time in which the gap shrinks to 1%. In 0.1 s, x closes 1 - 0.01^0.2 ≈
        // 0.60 of its gap of 4, reaching about 3.41, and z closes 1 - 0.01^0.4 ≈ 0.84 of its gap
        // of 8, reaching about 3.73.
        float kx = 1f - MathF.Pow(0.01f, 0.1f / 0.5f), kz = 1f - MathF.Pow(0.01f, 0.1f / 0.25f);
        var expected = new Vector3(1 + 4 * kx, 14, -3 + 8 * kz);      // y has damping 0: it snaps
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-4f, $"{cam.Transform.Position} != {expected}");

        Time.TimeScale = 0f;
        host.Step();
        var frozen = cam.Transform.Position;
        host.Step(0.1f);
        Assert.Equal(frozen, cam.Transform.Position);                   // scaled time: paused, no motion
    }

    [Fact]
    public void A_higher_priority_camera_blends_in_easing_and_reports_blending_while_it_runs()
    {
        var (host, cam, brain) = Rig();
        using var _h = host;
        var a = new GameObject("a").AddComponent<VirtualCamera>();
        a.Transform.Position = new Vector3(0, 10, 0);
        a.FieldOfView = 60;
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);

        brain.BlendTime = 1f;
        var b = new GameObject("b").AddComponent<VirtualCamera>();
        b.Transform.Position = new Vector3(10, 10, 0);
        b.FieldOfView = 40;
        b.Priority = 20;
        host.StepFrames(15);                                             // 0.25 s: eased, so less than a quarter of the way
        Assert.True(brain.IsBlending);
        Assert.InRange(cam.Transform.Position.X, 0.5f, 2.5f);
        host.StepFrames(15);
        Assert.InRange(cam.Transform.Position.X, 4.9f, 5.1f);          // half time, half way
        Assert.InRange(cam.FieldOfView, 49.9f, 50.1f);
        // Brings the total to 61 frames, one more than the 60 that fill the one-second blend, so
        // rounding in the summed time can't leave it running.
        host.StepFrames(31);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 10, 0), cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);

        b.Enabled = false;                                              // back to a, blending again
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
    }

    [Fact]
    public void Noise_shakes_smoothly_and_gain_zero_mutes_it_at_once()
    {
        var (host, cam, _) = Rig();
        using var _h = host;
        var v = new GameObject("v").AddComponent<VirtualCamera>();
        var noise = v.GameObject.AddComponent<CameraNoise>();
        noise.Amplitude = new Vector3(1, 1, 1);
        noise.Frequency = 1f;
        host.Step();
        var last = cam.Transform.Position;
        float biggest = 0, biggestStep = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            var p = cam.Transform.Position;
            biggest = MathF.Max(biggest, p.Length());
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(p, last));
            last = p;
        }
        // With each axis kept within ±1 the offset is at most √3 ≈ 1.73 long, hence 1.8; the lower
        // bound fails if the noise hardly moves the camera.
        Assert.InRange(biggest, 0.3f, 1.8f);
        Assert.True(biggestStep < 0.25f, $"jumps by {biggestStep}");   // smooth: a frame moves a small part of the range
        // This virtual camera follows nothing and stands at the origin, so muted noise must leave
        // exactly zero, with no fading out.
        noise.AmplitudeGain = 0f;
        host.Step();
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }
}
