/*
 * Checks two physics helpers: a component that caps a rigidbody's speed after each step, with
 * permanent and timed overrides, and one that draws a throw as a line with optional dots. Flung
 * and Make each build a host with one configured object and hand the host back, so the test that
 * calls them has to dispose it. The arc tests compare the drawn points with the projectile
 * formulas, then cover dot reuse, hiding, degenerate input and the plain range and launch
 * calculations, which need no host.
 */
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Tests.actors;

public class RigidbodyVelocityLimiterTests
{
    /// <summary>
    /// The caller owns the host. Gravity is off, so a change of speed in a step can only come from
    /// the limiter.
    /// </summary>
    private static (Host, Rigidbody, RigidbodyVelocityLimiter) Flung(float cap = 100f)
    {
        var host = TestHost.Create();
        var go = new GameObject("flung");
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        go.AddComponent<SphereCollider>();
        // The cap is set before the component is attached, so it is in place when the creation
        // hooks read it as the initial limit.
        var limiter = new RigidbodyVelocityLimiter { maxVelocity = cap };
        go.AddComponent(limiter);   // finds the body on its own object
        return (host, rb, limiter);
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(80f, 80f)]
    [InlineData(0f, 0f)]
    public void A_step_leaves_the_body_no_faster_than_the_cap_in_the_same_direction(float speed, float expected)
    {
        var (host, rb, _) = Flung();
        using var _h = host;
        var dir = Vector3.Normalize(new Vector3(3, 1, -4));
        rb.Velocity = dir * speed;
        host.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.Length(), 3);
        // Skipped at speed 0, since normalising a zero vector gives NaN.
        if (speed > 0) Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), dir) > 0.9999f);
    }

    [Fact]
    public void A_temporary_override_runs_on_real_time_while_paused_and_a_second_restarts_the_wait()
    {
        var (host, rb, limiter) = Flung();
        using var _h = host;
        // Runs one step before the clock is stopped, so the limiter is fully started when the
        // override arrives.
        host.Step(0.02f);
        host.Clock.TimeScale = 0f;
        limiter.TemporarilyOverrideMaxVelocity(5f, 2f);
        host.StepSeconds(1.9f);
        Assert.Equal(5f, limiter.currMaxVelocity);
        host.StepSeconds(0.2f);
        Assert.Equal(100f, limiter.currMaxVelocity);

        // The second override comes at 1 s and restarts the 2 s wait, so the limit holds until 3
        // s. The check at 2.5 s would fail if the first wait, due at 2 s, still restored the
        // limit; at 3.1 s the initial 100 is back.
        limiter.TemporarilyOverrideMaxVelocity(5f, 2f);
        host.StepSeconds(1f);
        limiter.TemporarilyOverrideMaxVelocity(7f, 2f);
        host.StepSeconds(1.5f);   // the first wait would have ended here
        Assert.Equal(7f, limiter.currMaxVelocity);
        host.StepSeconds(0.6f);
        Assert.Equal(100f, limiter.currMaxVelocity);
        Assert.False(limiter.IsOverridden);

        host.Clock.TimeScale = 1f;
        // This override has no timer: it holds until RestoreInitialLimit is called.
        limiter.OverrideMaxVelocity(20f);
        rb.Velocity = new Vector3(0, 0, 50);
        host.Step(0.02f);
        Assert.Equal(20f, rb.Velocity.Length(), 3);
        limiter.RestoreInitialLimit();
        Assert.Equal(100f, limiter.currMaxVelocity);
    }
}

public class TrajectoryTests
{
    private sealed class Arc
    {
        public required Host Host;
        public required Trajectory Trajectory;
        public required LineRenderer Line;
        public required GameObject Parent;
    }

    private static Arc Make(bool withDots = true)
    {
        var host = TestHost.Create();
        var parent = new GameObject("thrower");
        // Off the origin on purpose: line points and dots are relative to the thrower, and world
        // coordinates would show up as an x of 4.
        parent.Transform.Position = new Vector3(4, 0, 0);
        var go = new GameObject("arc");
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        var line = go.AddComponent<LineRenderer>();
        // Speed and angle keep their defaults of 10 and 30 degrees, on which the expected numbers
        // below rest. Fields are set before the component is attached.
        var t = new Trajectory { isTrajectoryVisible = true };
        if (withDots)
        {
            var dot = GameObject.CreateTemplate("dot");
            dot.AddComponent<MeshRenderer>().SharedMaterial = new Material("dot", new Color(1f, 0.5f, 0.2f));
            t.dotTemplate = dot;
            t.deltaTransparencyTrajectory = DataAsset.Create<FloatVariable>();
            t.deltaTransparencyTrajectory.Value = 0.3f;
            t.maxTransparencyTrajectory = DataAsset.Create<FloatVariable>();
            t.maxTransparencyTrajectory.Value = 0.2f;
            t.dotRadiusTrajectory = DataAsset.Create<FloatVariable>();
            t.dotRadiusTrajectory.Value = 0.25f;
        }
        go.AddComponent(t);
        return new Arc { Host = host, Trajectory = t, Line = line, Parent = parent };
    }

    [Fact]
    public void Speed_10_at_30_degrees_lands_about_8_83_away_and_peaks_about_1_27_high()
    {
        var a = Make();
        using var _h = a.Host;
        a.Host.Step();
        // Ten segments need eleven points. The range is 100 * sin(60°) / 9.81 = 8.83 and the peak
        // 5² / (2 * 9.81) = 1.27, which falls on the middle point, so sampling does not miss it.
        Assert.Equal(11, a.Line.PositionCount);
        Assert.Equal(Vector3.Zero, a.Line.GetPosition(0));
        var end = a.Line.GetPosition(10);
        Assert.Equal(8.83f, end.Z, 2);
        Assert.Equal(0f, end.Y, 3);
        float top = 0f;
        for (int i = 0; i < 11; i++) { top = MathF.Max(top, a.Line.GetPosition(i).Y); Assert.Equal(0f, a.Line.GetPosition(i).X); }
        Assert.Equal(1.27f, top, 2);
    }

    [Fact]
    public void Dots_sit_on_the_points_under_the_parent_and_fade_down_to_the_floor()
    {
        var a = Make();
        using var _h = a.Host;
        a.Host.Step();
        var dots = a.Trajectory.dotsGO;
        Assert.Equal(11, dots.Count);
        var alphas = dots.Select(d => MathF.Round(d.GetComponent<MeshRenderer>()!.Material.Color.A, 3)).ToArray();
        // Each dot is 0.3 fainter than the one before: 1, 0.7, 0.4, then 0.1, which is raised to
        // 0.2. The variable called maxTransparency therefore acts as the lowest alpha.
        Assert.Equal(new[] { 1f, 0.7f, 0.4f, 0.2f, 0.2f }, alphas.Take(5));
        Assert.All(dots, d => Assert.Same(a.Parent.Transform, d.Transform.Parent));
        Assert.Equal(a.Line.GetPosition(6), dots[6].Transform.LocalPosition);
        Assert.Equal(new Vector3(0.25f), dots[6].Transform.LocalScale);
        Assert.Equal(0.5f, dots[6].GetComponent<MeshRenderer>()!.Material.Color.G);   // keeps its own colour

        a.Host.Step();
        Assert.Equal(11, dots.Count);   // reused, not made again
        Assert.Equal(0, Allocated.By(() => a.Host.StepFrames(10)));   // drawn every frame without garbage
    }

    [Fact]
    public void Hiding_the_line_switches_every_dot_off_next_frame_and_showing_needs_the_arc_allowed()
    {
        var a = Make();
        using var _h = a.Host;
        a.Host.Step();
        a.Trajectory.HideTrajectory();
        Assert.False(a.Line.Enabled);
        // HideTrajectory switches off only the line at once; the dots follow when the next frame
        // is drawn.
        a.Host.Step();
        Assert.All(a.Trajectory.dotsGO, d => Assert.False(d.ActiveSelf));

        // With isTrajectoryVisible false, ShowTrajectory has no effect, so the line stays off
        // until the flag is set and the method is called again.
        a.Trajectory.isTrajectoryVisible = false;
        a.Trajectory.ShowTrajectory();
        Assert.False(a.Line.Enabled);
        a.Trajectory.isTrajectoryVisible = true;
        a.Trajectory.ShowTrajectory();
        a.Host.Step();
        Assert.True(a.Line.Enabled);
        Assert.All(a.Trajectory.dotsGO, d => Assert.True(d.ActiveSelf));
    }

    [Fact]
    public void A_longer_arc_than_the_resolution_grows_its_scratch_and_the_height_term_uses_the_own_speed()
    {
        var a = Make(withDots: false);
        using var _h = a.Host;
        a.Host.Step();
        // The range uses the speed passed in, 400 * sin(90°) / 9.81 = 40.8, while the fall uses
        // the component's own 10. At the far end that gives 40.8 - 163.1, about -122, instead of
        // 0.
        a.Trajectory.RenderArc(20f, 45f, 16);
        Assert.Equal(17, a.Line.PositionCount);
        var end = a.Line.GetPosition(16);
        Assert.Equal(400f / 9.81f, end.Z, 2);
        // With the own speed of 10 in the fall term the far end lies well below the start.
        Assert.True(end.Y < -100f);
    }

    /// <summary>
    /// These inputs make the usual arc formula divide by zero, through the speed or the cosine, or
    /// give a negative range. One NaN among the points would spread to the line and the dots.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]     // a still component
    [InlineData(10f, 90f)]    // straight up: no range
    [InlineData(10f, -20f)]   // aimed at the ground
    public void Degenerate_arcs_stay_finite(float speed, float angle)
    {
        var a = Make();
        using var _h = a.Host;
        a.Trajectory.speed = speed;
        a.Trajectory.angle = angle;
        a.Host.Step();
        for (int i = 0; i < a.Line.PositionCount; i++)
            Assert.True(float.IsFinite(a.Line.GetPosition(i).Y) && float.IsFinite(a.Line.GetPosition(i).Z), $"point {i}: {a.Line.GetPosition(i)}");
        Assert.All(a.Trajectory.dotsGO, d => Assert.True(float.IsFinite(d.Transform.LocalPosition.Y)));
    }

    /// <summary>
    /// The angle goes in as radians, unlike the component's own field in degrees. Second case: a
    /// level throw from 1.25 falls for sqrt(2 * 1.25 / 9.81) = 0.505 s, and at speed 10 that makes
    /// 5.05.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 0f, 8.828f)]
    [InlineData(10f, 0f, 1.25f, 5.048f)]
    [InlineData(10f, 45f, 2f, 11.906f)]
    public void TrajectoryDistance_is_the_range_from_a_height(float speed, float degrees, float height, float expected)
    {
        var t = new Trajectory();
        Assert.Equal(expected, t.TrajectoryDistance(speed, degrees * MathF.PI / 180f, 9.81f, height), 2);
    }

    /// <summary>
    /// At 30 degrees the speed of 10 splits into 5 up and 8.66 forward. An angle whose range is
    /// zero or negative returns a zero vector rather than its components: 120 degrees does not give
    /// (0, 8.66, -5).
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 5f, 8.660f)]
    [InlineData(0f, 0f, 0f, 0f)]      // no range: no launch
    [InlineData(120f, 0f, 0f, 0f)]    // thrown backwards past the vertical: no range either
    public void Launch_velocity_follows_the_own_speed_and_angle(float degrees, float x, float y, float z)
    {
        var t = new Trajectory { speed = 10f, angle = degrees };
        var v = t.GetLaunchVelocity();
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
    }
}
