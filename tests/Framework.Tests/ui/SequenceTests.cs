using Vellix.UI;

namespace Wormfeed.Framework.Tests.ui;

/// <summary>The step runner: what runs, in which frame, and what stops or releases a run.</summary>
public class SequenceTests : IDisposable
{
    private readonly Host _host = new() { RethrowHookExceptions = true };
    private readonly List<string> _trace = new();
    private long _start;

    public void Dispose() => _host.Dispose();

    private VX_Sequence NewSequence(params VX_Sequence.Step[] steps)
    {
        var s = new GameObject("seq").AddComponent<VX_Sequence>();
        s.steps = steps;
        return s;
    }

    /// <summary>An event step that notes its name and the frame it ran in, counted from the play.</summary>
    private VX_Sequence.Step Ev(string name, float delay = 0f, bool? condition = null, bool invert = false)
    {
        var s = new VX_Sequence.Step { type = VX_Sequence.Step.Type.Event, delay = new FloatReference(delay) };
        if (condition is bool c) { s.conditional = true; s.condition = new BoolReference(c); s.invertCondition = invert; }
        s.onStep.AddListener(() => _trace.Add($"{name}@{_host.Clock.FrameCount - _start}"));
        return s;
    }

    private static VX_Sequence.Step Of(VX_Sequence.Step.Type type, float delay = 0f, VX_Sequence? inner = null)
        => new() { type = type, delay = new FloatReference(delay), sequence = inner };

    private void Play(VX_Sequence s)
    {
        _start = _host.Clock.FrameCount;
        s.Play();
    }

    [Fact]
    public void Steps_run_in_order_a_zero_delay_waits_one_frame_and_delays_count_scaled_seconds()
    {
        var s = NewSequence(Ev("a"), Of(VX_Sequence.Step.Type.Delay, 0.5f), Ev("b"), Ev("c", 0.25f));
        _host.Step();
        Play(s);
        Assert.Empty(_trace);   // even a zero delay yields before acting
        _host.StepFrames(60);
        Assert.Equal(new[] { "a@1", "b@32", "c@47" }, _trace);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void At_time_scale_zero_a_positive_delay_holds_while_zero_delay_steps_go_on()
    {
        var s = NewSequence(Ev("a"), Ev("b"), Ev("late", 0.1f));
        _host.Clock.TimeScale = 0f;
        _host.Step();
        Play(s);
        _host.StepFrames(30);
        Assert.Equal(new[] { "a@1", "b@2" }, _trace);
        _host.Clock.TimeScale = 1f;
        _host.StepFrames(10);
        Assert.Equal("late", _trace[^1][..4]);
    }

    public static TheoryData<string, string> Lists => new()
    {
        // a false condition skips the step and its delay; inverted, a true one does
        { "a, skip?false:1s, b", "a@1,b@2" },
        { "a, skip?true!:1s, b", "a@1,b@2" },
        { "a, run?true:0.5s, b", "a@1,run@31,b@32" },
        // End stops the run at once, without its delay
        { "a, end, b", "a@1" },
        { "end?false, a", "a@1" },
        // no steps: the run is over at once
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Conditions_and_end(string list, string expected)
    {
        var steps = new List<VX_Sequence.Step>();
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.StartsWith("end"))
            {
                var end = Of(VX_Sequence.Step.Type.End, 5f);
                if (raw == "end?false") { end.conditional = true; end.condition = new BoolReference(false); }
                steps.Add(end);
                continue;
            }
            var parts = raw.Split('?', ':');
            if (parts.Length == 1) { steps.Add(Ev(raw)); continue; }
            bool invert = parts[1].EndsWith('!');
            bool value = bool.Parse(parts[1].TrimEnd('!'));
            steps.Add(Ev(parts[0], float.Parse(parts[2].TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture), value, invert));
        }
        var s = NewSequence(steps.ToArray());
        _host.Step();
        Play(s);
        _host.StepFrames(120);
        Assert.Equal(expected, string.Join(",", _trace));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_wait_for_continue_holds_until_continued_and_an_early_continue_does_not_count()
    {
        var s = NewSequence(Ev("a", 0.1f), Of(VX_Sequence.Step.Type.WaitForContinue), Ev("b"));
        _host.Step();
        Play(s);
        s.Continue();   // before the wait is reached: reaching it sets the flag again
        _host.StepFrames(60);
        Assert.Equal(new[] { "a@6" }, _trace);
        Assert.True(s.waitForContinue);
        s.Continue();
        _host.StepFrames(3);
        Assert.Equal(new[] { "a@6", "b@62" }, _trace);
    }

    [Fact]
    public void A_nested_sequence_runs_inside_the_outer_run_which_waits_for_it()
    {
        var inner = NewSequence(Ev("i1"), Of(VX_Sequence.Step.Type.WaitForContinue), Ev("i2"));
        var outer = NewSequence(Ev("o1"), Of(VX_Sequence.Step.Type.Sequence, 0f, inner), Ev("o2"));
        _host.Step();
        Play(outer);
        _host.StepFrames(10);
        Assert.Equal("o1@1,i1@3", string.Join(",", _trace));
        outer.Continue();   // the wait belongs to the inner sequence
        inner.Stop();       // and the inner component's own stop does not end a run it does not own
        _host.StepFrames(10);
        Assert.Equal("o1@1,i1@3", string.Join(",", _trace));
        inner.Continue();
        _host.StepFrames(10);
        Assert.Equal("o1@1,i1@3,i2@22,o2@23", string.Join(",", _trace));
    }

    [Fact]
    public void Stopping_the_outer_run_stops_the_nested_one_and_play_restarts_from_the_first_step()
    {
        var inner = NewSequence(Ev("i1", 0.5f));
        var outer = NewSequence(Ev("o1"), Of(VX_Sequence.Step.Type.Sequence, 0f, inner));
        _host.Step();
        Play(outer);
        _host.StepFrames(5);
        outer.Stop();
        _host.StepFrames(60);
        Assert.Equal("o1@1", string.Join(",", _trace));

        _trace.Clear();
        Play(outer);
        _host.StepFrames(1);
        Play(outer);   // a second play while running starts over: o1 runs again, once per play
        _host.StepFrames(5);
        Assert.Equal("o1@1,o1@1", string.Join(",", _trace));
    }
}
