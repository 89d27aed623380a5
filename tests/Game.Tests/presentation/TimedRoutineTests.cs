/*
 * Checks TimedRoutine, which runs start, step and end callbacks on an owner component over a set
 * duration. Recorder logs the callbacks in order with their times, and NewOwner returns a host
 * with an owner on it, which the test then disposes. Frames of 0.125 s make the moment of ending
 * exact.
 */
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class TimedRoutineTests
{
    private const float Dt = 0.125f;

    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void Start() => Calls.Add("start");
        public void Action(float t) => Calls.Add($"action {t}");
        public void End() => Calls.Add("end");
    }

    private static (Host host, Component owner) NewOwner()
    {
        var host = TestHost.Create();
        return (host, new GameObject("Owner").AddComponent<DevCommentary>());
    }

    [Fact]
    public void A_stepped_routine_acts_every_step_of_accumulated_time_then_once_more_with_exactly_its_delay()
    {
        var (host, owner) = NewOwner();
        using var _ = host;
        var rec = new Recorder();
        var routine = TimedRoutine.CreateRoutine(owner, 2f, 0.5f, rec.Start, rec.Action, rec.End);
        Assert.Equal(new[] { "start" }, rec.Calls);
        Assert.True(routine.IsRunning);
        // Reaching the duration is not enough: the routine ends on the first frame that goes past
        // it.
        host.StepFrames(16, Dt);   // 2 s: still running, 2 ≥ 2
        Assert.True(routine.IsRunning);
        host.Step(Dt);             // first frame past 2 s
        // Steps fall at 0.5, 1, 1.5 and 2. The second 2 is the closing call, which passes the
        // duration and not the 2.125 s really elapsed.
        Assert.Equal(new[] { "start", "action 0.5", "action 1", "action 1.5", "action 2", "action 2", "end" }, rec.Calls);
        Assert.False(routine.IsRunning);
        Assert.Equal(2f, routine.Duration);
    }

    [Fact]
    public void A_zero_delay_routine_waits_one_frame_acts_with_that_frame_time_then_with_zero()
    {
        var (host, owner) = NewOwner();
        using var _ = host;
        var rec = new Recorder();
        TimedRoutine.CreateRoutine(owner, 0f, 0f, rec.Start, rec.Action, rec.End);
        host.Step(Dt);
        Assert.Equal(new[] { "start", "action 0.125", "action 0", "end" }, rec.Calls);
    }

    [Fact]
    public void Stopping_ends_it_without_its_end_callback_and_a_restart_from_the_end_callback_keeps_running()
    {
        var (host, owner) = NewOwner();
        using var _ = host;
        int ends = 0;
        var routine = TimedRoutine.CreateRoutine(owner, 0.25f, () => ends++);
        host.Step(Dt);
        routine.Stop();
        Assert.False(routine.IsRunning);
        // Five frames in all would pass the 0.25 s duration, so a routine still alive would have
        // called its end.
        host.StepFrames(4, Dt);
        Assert.Equal(0, ends);

        // Restarts on the first end only; without the count it would go on restarting itself for
        // good.
        routine.SetEndCallback(() => { if (++ends == 1) routine.Start(); });
        routine.UpdateTiming(0.125f, 0f);
        routine.Start();
        // A 0.125 s run takes two frames: the first only reaches the duration, the second passes
        // it.
        host.StepFrames(2, Dt);
        Assert.Equal(1, ends);
        Assert.True(routine.IsRunning);   // the restart's state is not cleared by the run that ended
        host.StepFrames(2, Dt);
        Assert.Equal(2, ends);
        Assert.False(routine.IsRunning);
    }
}
