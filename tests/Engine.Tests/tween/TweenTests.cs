/*
 * Checks how tweens move values, call back, loop and end, by making them on a fresh host,
 * advancing its clock by hand and comparing the result with figures worked out from the easing
 * curve. Making a tween writes nothing yet: values change inside host.Step, or at once when a
 * tween is completed by hand. So the tests make a tween, step, then read. Tweens takes no host
 * argument, so each test creates its host first and disposes it at the end. Run cuts longer spans
 * into frames, and Near absorbs float error where an exact match is not required.
 */
using Tessel.Tweening;

namespace Tessel.Tests.tween;

/// <summary>Tween kinds and options on a manual clock: a tween made before a step moves in that step.</summary>
public class TweenTests
{
    /// <summary>
    /// Rethrowing makes an exception thrown inside a frame hook fail the test instead of ending up
    /// in the host's log.
    /// </summary>
    private static Host NewHost() => new() { RethrowHookExceptions = true };

    /// <summary>Steps frames of at most 0.25 s (a frame counts at most 1/3 s of scaled time).</summary>
    private static void Run(Host host, float seconds)
    {
        // The 1e-6 limit swallows what float subtraction may leave over, so no extra, nearly empty
        // frame is run. 0.75 s gives three frames of 0.25 s, and the test that counts updates
        // relies on this.
        while (seconds > 1e-6f) { float d = MathF.Min(0.25f, seconds); host.Step(d); seconds -= d; }
    }

    /// <summary>
    /// The tolerance applies to the distance, so it covers the three axes together. A NaN component
    /// fails too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// One row of the table in Kinds. Setup runs before Make, on a transform already placed at P,
    /// and Read picks the property to watch. ToString gives the row its name in the test report.
    /// </summary>
    public sealed class Case
    {
        public required string Name;
        public required Func<Transform, Tween> Make;
        public required Func<Transform, Vector3> Read;
        public required Vector3 Start, Mid, End;
        public Action<Transform>? Setup;
        public override string ToString() => Name;
    }

    /// <summary>
    /// Three different components, so that a value written to the wrong axis shows up.
    /// </summary>
    private static readonly Vector3 P = new(1, 2, 3);
    private const float S = 1.70158f;

    /// <summary>
    /// Mid is the value after half of the 1 s duration: linear gives 0.5 of the way, out quad 1 -
    /// 0.5² = 0.75, in quad 0.25, and out back 1.0876975, which overshoots the end. The move to x =
    /// 5 therefore stands at 1 + 4 * 0.75 = 4. A jump feeds the eased progress into its arc: with
    /// the default ease the height is 4 * 0.75 * 0.25 = 0.75 at half time, not the full 1.
    /// Rotations from 350 to 30 turn by 40 degrees and pass 10.
    /// </summary>
    public static TheoryData<Case> Kinds => new()
    {
        new Case { Name = "move (default out quad)", Make = t => t.TweenMove(new Vector3(5, 2, 3), 1f), Read = t => t.Position,
            Start = P, Mid = new Vector3(1 + 4 * 0.75f, 2, 3), End = new Vector3(5, 2, 3) },
        new Case { Name = "local move under a moved parent", Setup = t => { var p = new GameObject("p").Transform; p.Position = new Vector3(10, 0, 0); t.SetParent(p, false); t.LocalPosition = P; },
            Make = t => t.TweenLocalMove(new Vector3(3, 2, 3), 1f).SetEase(Ease.Linear), Read = t => t.Position,
            Start = new Vector3(11, 2, 3), Mid = new Vector3(12, 2, 3), End = new Vector3(13, 2, 3) },
        new Case { Name = "local move y", Make = t => t.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear), Read = t => t.LocalPosition,
            Start = P, Mid = new Vector3(1, 3, 3), End = new Vector3(1, 4, 3) },
        new Case { Name = "world move z", Make = t => t.TweenMoveZ(-1f, 1f).SetEase(Ease.InQuad), Read = t => t.Position,
            Start = P, Mid = new Vector3(1, 2, 2), End = new Vector3(1, 2, -1) },
        new Case { Name = "scale out back", Make = t => t.TweenScale(2f, 1f).SetEase(Ease.OutBack), Read = t => t.LocalScale,
            Start = Vector3.One, Mid = new Vector3(1f + 1.0876975f), End = new Vector3(2) },
        new Case { Name = "local rotate shortest way", Setup = t => t.LocalEulerAngles = new Vector3(0, 350, 0),
            Make = t => t.TweenLocalRotate(new Vector3(0, 30, 0), 1f).SetEase(Ease.Linear), Read = t => t.Forward,
            Start = Dir(350), Mid = Dir(10), End = Dir(30) },
        new Case { Name = "local rotate beyond 360", Make = t => t.TweenLocalRotate(new Vector3(0, 540, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear),
            Read = t => t.Forward, Start = Dir(0), Mid = Dir(270), End = Dir(180) },   // the shortest way would pass 90
        new Case { Name = "local rotate from given angles beyond 360", Make = t => t.TweenLocalRotate(new Vector3(0, -90, 0), new Vector3(0, 270, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear),
            Read = t => t.Forward, Start = Dir(0), Mid = Dir(90), End = Dir(270) },   // read back, -90 would be 270: no turn at all
        new Case { Name = "jump, one arc, linear", Make = t => t.TweenJump(new Vector3(5, 4, 3), 3f, 1, 1f).SetEase(Ease.Linear), Read = t => t.Position,
            Start = P, Mid = new Vector3(3, 2 + 3 + 2 * 0.75f, 3), End = new Vector3(5, 4, 3) },
        new Case { Name = "jump, default ease", Make = t => t.TweenJump(new Vector3(1, 2, 7), 1f, 1, 1f), Read = t => t.Position,
            Start = P, Mid = new Vector3(1, 2 + 4 * 0.75f * 0.25f, 3 + 4 * 0.75f), End = new Vector3(1, 2, 7) },
    };

    /// <summary>
    /// Comparing the turned forward vector avoids comparing angles, where 350 and -10 differ as
    /// numbers but mean the same direction.
    /// </summary>
    private static Vector3 Dir(float yaw) => Vector3.Transform(VMath.Forward, VMath.Euler(0, yaw, 0));

    [Theory, MemberData(nameof(Kinds))]
    public void Kind_at_start_middle_and_end(Case c)
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        t.Position = P;
        c.Setup?.Invoke(t);
        var tw = c.Make(t);
        // Nothing may have moved before the first step. This holds even for the rotation with
        // given start angles, which still faces yaw 0 here and not -90.
        Near(c.Start, c.Read(t));
        // Two frames rather than one of 0.5 s, because a frame counts at most 1/3 s.
        host.Step(0.25f); host.Step(0.25f);
        Near(c.Mid, c.Read(t));
        host.Step(0.25f); host.Step(0.25f);
        Assert.False(tw.IsActive);
        // A tighter tolerance than at the middle, since the end should be the target itself and
        // not the outcome of a curve.
        Near(c.End, c.Read(t), 1e-5f);
    }

    [Fact]
    public void Getter_setter_tweens_of_float_vector_and_colour()
    {
        using var host = NewHost();
        float f = 1f; Vector3 v = Vector3.Zero; var col = new Color(0, 0, 0, 1);
        // Each value gets its own curve, so mixing up the tweens would show: at half time f is 1 +
        // 2 * 0.5 = 2, v has a quarter of its way behind it, and the colour, on the default out
        // quad, three quarters. Alpha falls from 1 to 0 and so reads 0.25.
        Tweens.To(() => f, x => f = x, 3f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v, x => v = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.InQuad);
        Tweens.To(() => col, x => col = x, new Color(1, 0.5f, 0, 0), 1f);
        Run(host, 0.5f);
        Assert.Equal(2f, f, 5);
        Near(new Vector3(0.5f, 1, 1.5f), v);
        Assert.Equal(0.75f, col.R, 5); Assert.Equal(0.375f, col.G, 5); Assert.Equal(0.25f, col.A, 5);
        Run(host, 0.5f);
        // Exact comparisons: the last frame must write the target with no rounding left over.
        Assert.Equal(3f, f);
        Assert.Equal(new Vector3(2, 4, 6), v);
        Assert.Equal(new Color(1, 0.5f, 0, 0), col);
    }

    [Fact]
    public void Start_is_read_when_the_delay_ends_not_when_made()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        int started = 0;
        // The object is at x = 0 now and is moved to 4 before the delay is over. A start read at
        // this point would give 5 at half time instead of the expected 7.
        var tw = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        host.Step(0.25f);
        t.Position = new Vector3(4, 1, 0);   // moved during the delay
        host.Step(0.25f);
        // The second frame uses up exactly the 0.5 s delay. The tween has started, so OnStart has
        // run, but with no time of its own it still shows the start value.
        Assert.Equal(new Vector3(4, 1, 0), t.Position);
        Assert.Equal(1, started);
        Run(host, 0.5f);
        // Half of the way from 4 to 10 is 7. The y of 1, set during the delay, must survive,
        // because the tween drives x alone.
        Near(new Vector3(7, 1, 0), t.Position);
        Assert.True(tw.IsPlaying);
    }

    /// <summary>
    /// Starts a single tween from inside its first update. Seen is the guard: it goes from -1 to 0
    /// there, and later updates return early, so the tween is not made again each frame.
    /// </summary>
    private sealed class Starter : Component
    {
        public float Seen = -1f;
        protected override void OnUpdate()
        {
            if (Seen >= 0f) return;
            Seen = 0f;
            Transform.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_in_a_frame_hook_moves_in_the_same_frame_and_pauses_on_request()
    {
        using var host = NewHost();
        // Asking for the system before the first step puts it in the loop in time; otherwise the
        // check after that step would find x still at 0.
        host.GetSystem<TweenSystem>();   // a system made lazily mid-frame joins the frame loop only from the next frame
        var s = new GameObject("s").AddComponent<Starter>();
        host.Step(0.25f);
        Assert.Equal(0.25f, s.Transform.Position.X, 5);
        Assert.True(s.Transform.IsTweening());
        // Ends the x tween where it stands, so that the y tween is the only one left for the pause
        // checks.
        Tweens.Kill(s.Transform);
        var tw = s.Transform.TweenMoveY(1f, 1f).SetEase(Ease.Linear).Pause();
        host.Step(0.25f);
        Assert.Equal(0f, s.Transform.Position.Y);
        Assert.True(tw.IsActive && !tw.IsPlaying);
        tw.Play();
        // A quarter after this frame shows that the frame spent paused was not counted; had it
        // been, y would be 0.5.
        host.Step(0.25f);
        Assert.Equal(0.25f, s.Transform.Position.Y, 5);
    }

    [Fact]
    public void Delay_overshoot_counts_towards_the_tween()
    {
        using var host = NewHost();
        float f = 0f;
        Tweens.To(() => f, x => f = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Of the 0.5 s, the delay takes 0.25 s and the rest belongs to the tween, so a linear
        // tween from 0 to 1 stands at 0.25. Losing the remainder, or a frame at the change-over,
        // would leave it at 0.
        Run(host, 0.5f);
        Assert.Equal(0.25f, f, 5);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_tweens_before_and_after_start_but_not_unscaled_ones()
    {
        using var host = NewHost();
        // Three roles: a is already running when time stops, b is made while it stands still, and
        // c is made then too but runs on unscaled time.
        var a = new GameObject("a").Transform; var b = new GameObject("b").Transform; var c = new GameObject("c").Transform;
        var running = a.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        host.Step(0.25f);
        host.Clock.TimeScale = 0f;
        host.Step(0.25f);   // the scale applies from this frame
        var fresh = b.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        c.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        host.Step(0.25f);
        b.Position = new Vector3(0.5f, 0, 0);   // not started yet: the start is read later
        host.Step(0.25f);
        // a keeps the quarter from its first frame. c has had two frames of 0.25 s since it was
        // made and so reaches 0.5 although the scale is zero.
        Assert.Equal(0.25f, a.Position.X, 5);
        Assert.Equal(0.5f, c.Position.X, 5);
        host.Clock.TimeScale = 1f;
        // Both scaled tweens now get 0.5 s. a goes on from 0.25 to 0.75, with no jump for the time
        // it was held.
        Run(host, 0.5f);
        Assert.Equal(0.75f, a.Position.X, 5);
        Assert.Equal(0.75f, b.Position.X, 5);   // 0.5 → 1 over 1 s, half-way
        Assert.True(fresh.IsActive && running.IsActive);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start_and_complete_once()
    {
        using var host = NewHost();
        float f = 0f; int done = 0, updates = 0;
        // Three loops of 1 s, so the tween ends at 3 s. The runs below add up to 3.25 s before the
        // end is checked, and one more second shows that OnComplete does not repeat.
        var tw = Tweens.To(() => f, x => f = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++).OnUpdate(() => updates++);
        Run(host, 0.5f); Assert.Equal(0.5f, f, 5);
        Run(host, 0.75f); Assert.Equal(0.25f, f, 5);   // 1.25 s: second loop
        Run(host, 1f); Assert.Equal(0.25f, f, 5);      // 2.25 s: third loop
        Assert.Equal(0, done);
        Run(host, 1f);
        Assert.Equal(1f, f);
        Assert.Equal(1, done);
        Assert.Equal(12, updates);   // one per frame of 0.25 s up to 3 s, the last one included
        Run(host, 1f);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Yoyo_loops_retrace_the_curve_and_an_even_count_ends_at_the_start()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        int done = 0;
        // Two loops of 0.1 s: up from 1 to 1.3, then back, 0.2 s in all.
        t.TweenScale(1.3f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InQuad).OnComplete(() => done++);
        host.Step(0.05f);
        Assert.Equal(1f + 0.3f * 0.25f, t.LocalScale.X, 4);
        // On the way back the same curve is run in reverse, so half-way gives 0.25 of the distance
        // again, 1.075. Easing afresh from 1.3 down to 1 would give 1.225 here.
        host.Step(0.1f);   // 0.15 s: back half-way on the way back
        Assert.Equal(1f + 0.3f * 0.25f, t.LocalScale.X, 4);
        // Takes the time to 0.25 s, past the end at 0.2 s. The surplus must not carry the scale
        // beyond its start, hence the exact comparison with one.
        host.Step(0.1f);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_never_complete_by_themselves()
    {
        using var host = NewHost();
        float f = 0f; int done = 0;
        var tw = Tweens.To(() => f, x => f = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // Many loops of 0.5 s fit into these frames, so a loop count of -1 taken as a finite
        // number would have ended the tween by now.
        host.StepFrames(600);
        Assert.True(tw.IsActive);
        Assert.Equal(0, done);
        // A plain kill does not count as completion, so done stays at 0 afterwards.
        tw.Kill();
        Assert.Equal(0, done);
    }

    [Fact]
    public void Kill_leaves_the_value_kill_with_completion_jumps_to_the_end()
    {
        using var host = NewHost();
        var a = new GameObject("a").Transform; var b = new GameObject("b").Transform;
        int doneA = 0, doneB = 0;
        var ta = a.TweenMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = b.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => doneB++);
        // At this point a is half-way and b has just come to the end of its first loop, x = 1,
        // with the way back still to go.
        Run(host, 0.5f);
        ta.Kill();
        // Completing goes to the end of the whole sequence, not of the current loop. With two yoyo
        // loops that is the start value 0.
        tb.Kill(complete: true);
        Assert.Equal(0.5f, a.Position.X, 5);
        Assert.Equal(0f, b.Position.X);   // end of the last (returning) loop
        Assert.Equal((0, 1), (doneA, doneB));
        Run(host, 0.5f);
        Assert.Equal(0.5f, a.Position.X, 5);
        Assert.False(ta.IsActive || tb.IsActive);
        tb.Kill(complete: true);   // a second kill does nothing
        Assert.Equal(1, doneB);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_ends()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        bool done = false;
        // The delay is far from over, so the start has not been read yet. Complete has to read it
        // first, or x and z would have nothing to keep; then it writes y = 3 and calls OnComplete,
        // with no step in between.
        t.TweenLocalMoveY(3f, 1f).SetDelay(5f).OnComplete(() => done = true).Complete();
        Assert.Equal(new Vector3(0, 3, 0), t.LocalPosition);
        Assert.True(done);
    }

    [Fact]
    public void Kill_by_target_covers_the_transform_its_object_and_given_targets_only()
    {
        using var host = NewHost();
        // Four tweens in three groups: two on the transform of a, one on a component of the same
        // object by way of SetTarget, and one on another object that must outlive every kill here.
        var go = new GameObject("a"); var other = new GameObject("b");
        var comp = go.AddComponent<Probe>();
        float f = 0f; int completed = 0;
        var move = go.Transform.TweenMoveX(1f, 1f).OnComplete(() => completed++);
        var scale = go.Transform.TweenScale(2f, 1f);
        var fade = Tweens.To(() => f, x => f = x, 1f, 1f).SetTarget(comp);
        var keep = other.Transform.TweenMoveX(1f, 1f);
        Assert.True(go.Transform.IsTweening());
        // Killing by game object finds the two tweens made on its transform. The one whose target
        // is the component is not included, though the component sits on that object.
        Assert.Equal(2, Tweens.Kill(go, complete: true));
        Assert.Equal(1, completed);
        Assert.Equal(1f, go.Transform.Position.X);
        Assert.True(fade.IsActive);
        Assert.Equal(1, Tweens.Kill(comp));
        Assert.False(move.IsActive || scale.IsActive || fade.IsActive);
        Assert.True(keep.IsActive);
        // Nothing is left on this transform, so the count is 0 and there is no error. The
        // remaining active tween is keep.
        Assert.Equal(0, go.Transform.KillTweens());
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// Has no behaviour; it serves as a target that can be attached and destroyed.
    /// </summary>
    private sealed class Probe : Component { }

    [Fact]
    public void Tween_on_a_destroyed_target_is_killed_silently()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        var comp = new GameObject("c").AddComponent<Probe>();
        int done = 0; float f = 0f; int writes = 0;
        var tw = go.Transform.TweenMoveX(1f, 1f).OnComplete(() => done++);
        var fade = Tweens.To(() => f, x => { f = x; writes++; }, 1f, 1f).SetTarget(comp).OnComplete(() => done++);
        host.Step(0.25f);
        GameObject.Destroy(go);
        GameObject.Destroy(comp);
        host.Step(0.25f);   // destroyed at the end of this frame
        // Taken after the frame in which the objects go away, since the setter may still run in
        // that one. From here on the count must stand still.
        int before = writes;
        Run(host, 1f);
        Assert.False(tw.IsActive || fade.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(before, writes);
    }

    [Fact]
    public void One_axis_tweens_of_different_axes_coexist()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        t.LocalPosition = new Vector3(0, 0, 9);
        // The two tweens share one vector but have different lengths. After 0.25 s x is at 2 *
        // 0.25 = 0.5 and y at 4 * 0.5 = 2. Writing back a whole remembered vector would undo the
        // other axis.
        t.TweenLocalMoveX(2f, 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear);
        host.Step(0.25f);
        Near(new Vector3(0.5f, 2f, 9), t.LocalPosition);
        host.Step(0.25f);
        // Set while the x tween is still running. The 1 must still be there at the end, so a
        // one-axis tween has to take the other axes from the current position in each write.
        t.LocalPosition = t.LocalPosition with { Z = 1 };   // other code owns z
        Run(host, 0.5f);
        Assert.Equal(new Vector3(2, 4, 1), t.LocalPosition);
    }

    [Fact]
    public void Jump_follows_the_arc_formula_with_several_jumps()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        t.Position = new Vector3(0, 1, 0);
        var end = new Vector3(8, 3, 0);
        const float h = 2f; const int n = 2;
        t.TweenJump(end, h, n, 1f).SetEase(Ease.Linear);
        float at = 0f;
        // The points lie inside both arcs, and 0.5 is the landing between them. No gap is longer
        // than 0.3125 s, so each fits into one frame.
        foreach (float p in new[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.8125f })
        {
            host.Step(p - at);
            at = p;
            // s is the progress within the current jump. At p = 0.125 it is 0.25: the arc gives 2
            // * 4 * 0.25 * 0.75 = 1.5, the climb from 1 to 3 gives 2 * (1 - 0.875²) = 0.46875, and
            // y is 2.96875. At p = 0.5, s wraps to 0, the arc adds nothing and y is 2.5.
            float s = n * p - MathF.Floor(n * p);
            float y = 1 + h * 4 * s * (1 - s) + (3 - 1) * (1 - (1 - p) * (1 - p));
            Near(new Vector3(8 * p, y, 0), t.Position);
        }
        Run(host, 1f);
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void Punch_passes_its_offsets_and_ends_exactly_where_it_started()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        // Uneven start values, so that an offset applied to zero or one instead of the start is
        // noticed.
        t.LocalScale = new Vector3(1.5f, 1, 1);
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        t.LocalEulerAngles = new Vector3(10, 20, 30);
        Quaternion rot = t.LocalRotation;
        var punch = new Vector3(0.6f, 0.3f, 0);
        // d = 0.3, vibrato 10: three segments of 1/6, 2/6 and 3/6 of d, to P, −P·(2/3)·e, 0
        t.TweenPunchScale(punch, 0.3f, 10, 0.5f);
        t.TweenPunchPosition(new Vector3(0, 1, 0), 0.3f, 10, 1f);
        t.TweenPunchRotation(new Vector3(0, 0, 40), 0.3f);
        // Ends the first segment, 1/6 of 0.3 s, where the full punch is added: scale (2.1, 1.3,
        // 1).
        host.Step(0.05f);
        Near(new Vector3(1.5f, 1, 1) + punch, t.LocalScale);
        Near(new Vector3(0.1f, 1.2f, 0.3f), t.LocalPosition);
        // Ends the second segment at 0.15 s. The swing goes the other way with 2/3 of the punch
        // times the elasticity: 1.5 - 0.6 * 2/3 * 0.5 = 1.3 for scale x, while the position, with
        // elasticity 1, takes the full 2/3.
        host.Step(0.1f);
        Near(new Vector3(1.5f, 1, 1) - punch * (2f / 3f) * 0.5f, t.LocalScale);
        Near(new Vector3(0.1f, 0.2f - 2f / 3f, 0.3f), t.LocalPosition);
        // Split in two frames that together cover the last 0.15 s. Scale and position must then
        // equal their start exactly; the rotation is compared by angle.
        host.Step(0.1f);
        host.Step(0.05f);
        Assert.Equal(new Vector3(1.5f, 1, 1), t.LocalScale);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), t.LocalPosition);
        Assert.True(VMath.Angle(rot, t.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void Punch_with_elasticity_zero_never_swings_back_past_the_start()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        // An in-back curve first goes backwards, so if it were applied the minimum below would
        // drop under zero.
        t.TweenPunchPosition(new Vector3(1, 0, 0), 1f, 10, 0f).SetEase(Ease.InBack);   // the caller's ease is ignored
        float min = 0f, max = 0f;
        for (int i = 0; i < 60; i++) { host.Step(); min = MathF.Min(min, t.LocalPosition.X); max = MathF.Max(max, t.LocalPosition.X); }
        Assert.True(min >= -1e-6f, $"swung to {min}");
        // Frames need not land on the very peak, so a little less than the full offset of 1 is
        // accepted, but nothing above it.
        Assert.True(max > 0.95f && max <= 1f, $"peak {max}");
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void Shake_stays_within_its_strength_fades_and_ends_where_it_started_reproducibly()
    {
        // Runs the same shake on a new host each time and records the position after each frame.
        // Inside this test the name hides the class's Run helper.
        Vector3[] Run()
        {
            using var host = NewHost();
            var t = new GameObject("o").Transform;
            t.LocalPosition = new Vector3(5, 5, 5);
            t.TweenShakePosition(1f, 0.5f, 10, 90f);
            var path = new Vector3[61];
            for (int i = 0; i < 60; i++) { host.Step(); path[i] = t.LocalPosition; }
            path[60] = t.LocalPosition;
            return path;
        }
        var a = Run();
        var b = Run();
        // Exact equality of the two paths: the random offsets must come out the same on every
        // fresh host, with nothing carried over from the first run.
        Assert.Equal(a, b);
        var home = new Vector3(5, 5, 5);
        Assert.Equal(home, a[60]);
        float early = 0f, late = 0f;
        for (int i = 0; i < 60; i++)
        {
            float d = Vector3.Distance(home, a[i]);
            // Each axis may be off by up to the strength of 0.5, so the greatest distance is 0.5 *
            // √3, about 0.866.
            Assert.True(d <= 0.5f * 1.7321f + 1e-4f);
            // The largest offset in the first quarter of the frames is compared with that in the
            // last quarter, which shows the fading without depending on single random values.
            if (i < 15) early = MathF.Max(early, d); else if (i >= 45) late = MathF.Max(late, d);
        }
        Assert.True(early > 0.2f && late < early, $"early {early}, late {late}");
    }

    [Fact]
    public void Rotation_shake_ends_on_the_start_rotation()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 45, 0);
        var start = t.LocalRotation;
        t.TweenShakeRotation(0.5f, 20f);
        host.Step(0.25f);
        // Makes sure the shake did something; without this the check of the final rotation would
        // also pass if nothing had moved.
        Assert.True(VMath.Angle(start, t.LocalRotation) > 0.1f);
        host.Step(0.25f);
        // Exact, unlike the angle check above: the stored start rotation has to be written back at
        // the end.
        Assert.Equal(start, t.LocalRotation);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reuses_its_pooled_state()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        var old = t.TweenMoveX(1f, 0.1f);
        // Longer than the 0.1 s tween, so it finishes here at x = 1, which is where the next tween
        // starts.
        host.Step(0.2f);
        host.Step(0.1f);   // returned to the pool
        var fresh = t.TweenMoveX(5f, 1f).SetEase(Ease.Linear);
        Assert.False(old.IsActive);
        old.Kill(complete: true);
        // Neither call may reach the running tween. In-back would put x below 1 at half time, and
        // completing would put it at 5; the expected 3 is the linear half-way point from 1 to 5.
        old.SetEase(Ease.InBack).SetLoops(-1);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
        Run(host, 0.5f);
        Assert.Equal(3f, t.Position.X, 5);
        // A default handle was not made by any tween, and asking it must give false, not an
        // exception.
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void Tweens_made_by_a_tween_callback_start_in_the_next_frame()
    {
        using var host = NewHost();
        float f = 0f, g = 0f;
        // Unlike a tween made in a component's update, one made while tweens are being processed
        // waits for the next frame. So g is still 0 after the frame that completes f, and gets to
        // 0.25 / 0.5 = 0.5 one frame later.
        Tweens.To(() => f, x => f = x, 1f, 0.5f).OnComplete(() => Tweens.To(() => g, x => g = x, 1f, 0.5f).SetEase(Ease.Linear));
        Run(host, 0.5f);
        Assert.Equal(1f, f);
        Assert.Equal(0f, g);
        host.Step(0.25f);
        Assert.Equal(0.5f, g, 5);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_keep_running()
    {
        // Rethrowing is off here, so that errors go to the log, where this test looks for them.
        using var host = TestHost.Create(rethrow: false);
        float f = 0f;
        // The setter fails on its first write. Two errors in total, over several frames, mean that
        // this tween is dropped after one failure and does not log again each frame.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tweens.To(() => f, x => f = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException("late"));
        Run(host, 0.5f);
        Run(host, 0.5f);
        Assert.Equal(1f, f);
        Assert.Equal(0, Tweens.ActiveCount);
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("late", errors[1]);
    }

    [Fact]
    public void A_thousand_running_tweens_allocate_nothing_per_frame()
    {
        using var host = NewHost();
        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject("o").Transform;
            // Spreads five kinds evenly, 200 of each. Endless loops keep them all running, so
            // restarting a loop is measured along with ordinary frames.
            _ = (i % 5) switch
            {
                0 => t.TweenMove(new Vector3(1, 2, 3), 1f).SetLoops(-1, LoopType.Yoyo),
                1 => t.TweenLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.Beyond360).SetLoops(-1),
                2 => t.TweenPunchScale(new Vector3(0.3f), 0.5f).SetLoops(-1),
                3 => t.TweenShakePosition(0.5f).SetLoops(-1),
                _ => t.TweenJump(new Vector3(2, 0, 0), 1f, 2, 1f).SetLoops(-1, LoopType.Yoyo),
            };
        }
        // Warm-up: first-time work such as reading start values is done before the measurement
        // begins.
        host.StepFrames(120);
        Assert.Equal(0, Allocated.By(() => host.StepFrames(60)));
        Assert.Equal(1000, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_restarted_many_times_in_one_frame_reuses_one_core_and_old_handles_go_stale()
    {
        using var host = NewHost();
        var icon = new GameObject("icon").Transform;
        int ends = 0;
        // Kept in one delegate made beforehand, because a lambda that captures a variable would
        // otherwise allocate inside the measured part.
        Action ended = () => ends++;
        icon.TweenPunchScale(new Vector3(0.5f), 0.35f).OnComplete(ended);
        // Lets the first punch finish, so its core is free for reuse before counting starts. The
        // handle array is also created outside the measured part.
        host.StepFrames(30);
        var handles = new Tween[100];
        // As a counter punched for every coin of a big payout: 100 restarts between two passes.
        long bytes = Allocated.By(() =>
        {
            for (int i = 0; i < handles.Length; i++)
            {
                // Killed without completion, so none of these restarts raises ends.
                icon.KillTweens(false);
                handles[i] = icon.TweenPunchScale(new Vector3(0.5f), 0.35f).OnComplete(ended);
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.All(handles[..^1], h => Assert.False(h.IsActive));
        Assert.True(handles[^1].IsActive);
        handles[0].Kill();                       // a stale handle cannot touch the one running now
        Assert.True(handles[^1].IsActive);

        host.StepFrames(30);
        Assert.Equal((2, 0), (ends, Tweens.ActiveCount));   // the first punch and the last: the killed ones never end
        Assert.Equal(Vector3.One, icon.LocalScale);

        // Killed with completion, it ends once, and the core taken over is a new tween.
        icon.TweenPunchScale(new Vector3(0.5f), 0.35f).OnComplete(ended);
        // Completing calls ended once, bringing the count to 3. The punch made two lines below has
        // no callback, so a count of 4 would mean that a reused core kept its old one.
        icon.KillTweens(true);
        var next = icon.TweenMoveX(3f, 0.1f);
        icon.TweenPunchScale(new Vector3(0.5f), 0.35f);
        host.StepFrames(30);
        Assert.Equal(3, ends);
        Assert.Equal(3f, icon.Position.X, 4);
        Assert.False(next.IsActive);
    }
}
