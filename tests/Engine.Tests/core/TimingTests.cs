using System.Collections;

namespace Tessel.Tests.core;

/// <summary>Named delayed calls and routines against scaled time, time scale 0 and inactive objects.</summary>
public class TimingTests
{
    private sealed class Timed : Component
    {
        public List<string> Log = new();
        public void Ping() => Log.Add($"ping@{Time.FrameCount}");
        public void Tick() => Log.Add("tick");

        public IEnumerator Waits(float scaled, float unscaled)
        {
            Log.Add("begin");
            yield return null;
            Log.Add($"frame@{Time.FrameCount}");
            yield return new WaitSeconds(scaled);
            Log.Add("scaled");
            yield return new WaitUnscaledSeconds(unscaled);
            Log.Add("unscaled");
            yield return Inner();
            Log.Add($"after-inner@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add($"inner-end@{Time.FrameCount}");
        }
    }

    /// <summary>Two frames, then done; re-armed for every run, as a reused routine body would be.</summary>
    private sealed class TwoFrames : IEnumerator
    {
        public int Runs, Steps;
        private int _left;
        public TwoFrames Arm() { _left = 2; Runs++; return this; }
        public object? Current => null;
        public bool MoveNext() { Steps++; return _left-- > 0; }
        public void Reset() { }
    }

    private static (Host, Timed) Make()
    {
        var host = TestHost.Create();
        var t = new GameObject("t").AddComponent<Timed>();
        return (host, t);
    }

    [Fact]
    public void Delayed_call_of_zero_runs_next_frame_and_repeating_runs_at_its_rate()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Schedule(nameof(Timed.Ping), 0f);
        t.ScheduleRepeating(nameof(Timed.Tick), 0.1f, 0.1f);
        Assert.Empty(t.Log);
        host.Step();
        Assert.Equal(new[] { "ping@1" }, t.Log);
        host.StepSeconds(0.5f);   // ~30 more frames: ticks at 0.1 .. 0.5
        Assert.Equal(5, t.Log.Count(s => s == "tick"));
        t.CancelScheduled(nameof(Timed.Tick));
        Assert.False(t.IsScheduled(nameof(Timed.Tick)));
        host.StepSeconds(0.5f);
        Assert.Equal(5, t.Log.Count(s => s == "tick"));
    }

    [Fact]
    public void Delayed_calls_pause_at_time_scale_zero_and_survive_deactivation_but_not_destruction()
    {
        var (host, t) = Make();
        using var _ = host;
        host.Clock.TimeScale = 0f;
        t.Schedule(nameof(Timed.Ping), 0.1f);
        host.StepSeconds(1f);
        Assert.Empty(t.Log);
        host.Clock.TimeScale = 1f;
        t.GameObject.SetActive(false);
        host.StepSeconds(0.2f);
        Assert.Single(t.Log);
        t.Schedule(nameof(Timed.Ping), 0.1f);
        GameObject.Destroy(t);
        host.StepSeconds(0.5f);
        Assert.Single(t.Log);
    }

    private sealed class Counted : Component
    {
        public int Calls;
        public void Count() => Calls++;
        private void Fail() => throw new InvalidOperationException("broken");
        public int Answer() { Calls++; return 42; }
    }

    [Fact]
    public void Named_delayed_calls_cost_nothing_after_the_first_and_a_burst_grows_the_pool_at_once()
    {
        using var host = TestHost.Create(rethrow: false);
        var c = new GameObject("c").AddComponent<Counted>();
        c.Schedule(nameof(Counted.Count), 0f);
        host.Step(); host.Step();
        // A reflected call allocated on its next calls and emitted an invoker on its second.
        long later = Allocated.By(() =>
        {
            for (int i = 0; i < 5; i++) { c.Schedule(nameof(Counted.Count), 0f); host.Step(); host.Step(); }
        });
        Assert.Equal((0L, 6), (later, c.Calls));

        // 200 due in one frame, more than ever before: the scheduler grows once, then not again.
        var crowd = Enumerable.Range(0, 200).Select(i => new GameObject("h" + i).AddComponent<Counted>()).ToArray();
        foreach (var h in crowd) h.Schedule(nameof(Counted.Count), 0f);
        host.Step(); host.Step();
        long burst = Allocated.By(() =>
        {
            foreach (var h in crowd) h.Schedule(nameof(Counted.Count), 0f);
            host.Step(); host.Step();
        });
        Assert.Equal(0L, burst);
        Assert.All(crowd, h => Assert.Equal(2, h.Calls));

        // A private method that throws is reported under its own name and exception; one with a result still runs.
        c.Schedule("Fail", 0f);
        c.Schedule(nameof(Counted.Answer), 0f);
        host.Step(); host.Step();
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Fail of Counted") && e.Message.Contains("InvalidOperationException: broken"));
        Assert.Equal(7, c.Calls);
        Assert.Throws<MissingMethodException>(() => c.Schedule("Absent", 0f));
    }

    [Fact]
    public void Routine_waits_frame_scaled_unscaled_and_nested_in_order()
    {
        var (host, t) = Make();
        using var _ = host;
        host.Step();   // frame 1
        t.StartRoutine(t.Waits(0.5f, 0.5f));
        Assert.Equal(new[] { "begin" }, t.Log);
        host.Step();
        Assert.Equal("frame@2", t.Log[^1]);
        host.Clock.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal("frame@2", t.Log[^1]);   // scaled wait never ends at scale 0
        host.Clock.TimeScale = 1f;
        host.StepSeconds(0.55f);
        Assert.Contains("scaled", t.Log);
        host.Clock.TimeScale = 0f;
        host.StepSeconds(0.55f);   // unscaled wait runs on at scale 0
        Assert.Contains("unscaled", t.Log);
        host.Clock.TimeScale = 1f;
        host.StepFrames(3);
        string innerEnd = t.Log.Single(s => s.StartsWith("inner-end@"));
        string after = t.Log.Single(s => s.StartsWith("after-inner@"));
        Assert.Equal(innerEnd.Split('@')[1], after.Split('@')[1]);   // resumes in the frame the inner one ends
    }

    [Fact]
    public void Routines_run_without_a_handle_reuse_their_records_and_never_a_kept_one()
    {
        var (host, t) = Make();
        using var _ = host;
        var body = new TwoFrames();
        var kept = t.StartRoutine(new TwoFrames().Arm())!;
        host.StepFrames(4);
        Assert.False(kept.IsRunning);

        for (int i = 0; i < 3; i++) { t.RunRoutine(body.Arm()); host.StepFrames(4); }   // the spare list fills
        long bytes = Allocated.By(() =>
        {
            for (int i = 0; i < 50; i++) { t.RunRoutine(body.Arm()); host.StepFrames(4); }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(53 * 3, body.Steps);      // each run: two waits and the end, none lost or doubled
        Assert.False(kept.IsRunning);          // a kept handle never comes back as someone else's routine

        // Deactivation stops a reused routine for good; its record is free again after.
        t.RunRoutine(body.Arm());
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        host.StepFrames(4);
        Assert.Equal(53 * 3 + 1, body.Steps);
        t.RunRoutine(body.Arm());
        host.StepFrames(4);
        Assert.Equal(53 * 3 + 4, body.Steps);
    }

    [Fact]
    public void Routines_first_started_in_play_cost_nothing_and_each_stops_alone_or_with_its_owner()
    {
        var (host, t) = Make();
        using var _ = host;
        t.RunRoutine(new TwoFrames().Arm());   // the level's first routine makes the runner's records
        host.StepFrames(4);
        // Components that never ran a routine start three at once in the middle of play (a worm's
        // first meal: its bite, then both spits): each made a list and a record per routine.
        var fresh = Enumerable.Range(0, 5).Select(i => new GameObject("w" + i).AddComponent<Timed>()).ToArray();
        var bodies = Enumerable.Range(0, 15).Select(_ => new TwoFrames()).ToArray();
        host.Step();
        long bytes = Allocated.By(() =>
        {
            for (int i = 0; i < 15; i++) fresh[i / 3].RunRoutine(bodies[i].Arm());
            host.StepFrames(4);
        });
        Assert.Equal(0L, bytes);
        Assert.All(bodies, b => Assert.Equal(3, b.Steps));

        // Kept and reused routines of one owner: stopping the first and last started leaves the
        // middle one running; deactivation stops it.
        TwoFrames a = new(), m = new(), z = new();
        var first = t.StartRoutine(a.Arm());
        t.RunRoutine(m.Arm());
        var last = t.StartRoutine(z.Arm());
        t.StopRoutine(first);
        t.StopRoutine(last);
        host.Step();
        Assert.Equal((1, 2, 1), (a.Steps, m.Steps, z.Steps));
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        host.StepFrames(3);
        Assert.Equal((1, 2, 1), (a.Steps, m.Steps, z.Steps));
        Assert.False(first!.IsRunning || last!.IsRunning);
    }

    [Fact]
    public void Routine_survives_disable_but_stops_for_good_on_deactivation()
    {
        var (host, t) = Make();
        using var _ = host;
        t.StartRoutine(t.Waits(0.1f, 0.1f));
        t.Enabled = false;
        host.Step();
        Assert.Contains("frame@1", t.Log);
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        host.StepSeconds(1f);
        Assert.DoesNotContain("scaled", t.Log);
        t.GameObject.SetActive(false);
        Assert.Null(t.StartRoutine(t.Waits(0, 0)));
        Assert.True(host.Log.Contains("inactive", LogLevel.Warning));
    }

    [Fact]
    public void Time_scale_change_applies_from_next_frame_and_fixed_steps_fit_accumulated_time()
    {
        using var host = TestHost.Create(rethrow: false);
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step(0.05f);   // 2 fixed steps, 0.01 left
        Assert.Equal(2, f.Count);
        host.Step(0.01f);   // reaches 0.02
        Assert.Equal(3, f.Count);
        host.Clock.TimeScale = 0.5f;
        Assert.Equal(1f, host.Clock.TimeScale);
        host.Step(0.04f);
        Assert.Equal(0.02f, host.Clock.DeltaTime, 5);
        Assert.Equal(4, f.Count);
        host.Clock.TimeScale = 0f;
        host.Step(1f);
        Assert.Equal(4, f.Count);
        Assert.Equal(0f, host.Clock.DeltaTime);
        Assert.Equal(2, f.Updates - 2);   // frame hooks still run at scale 0
        host.Clock.TimeScale = 1f;
        host.Step(5f);   // at most 1/3 s counted: 16 steps
        Assert.Equal(4 + 16, f.Count);
    }

    private sealed class FixedCounter : Component
    {
        public int Count, Updates;
        public float SeenDelta;
        protected override void OnFixedUpdate() { Count++; SeenDelta = Time.DeltaTime; }
        protected override void OnUpdate() => Updates++;
    }
}
