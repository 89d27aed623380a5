/*
 * Drives the game flow through its request channels and checks the state, the order of notices,
 * the stored level index and the time scale that follow. In takes a new FlowFixture to a start
 * state by raising events in the order a session would, then empties the trace, so a test sees
 * what its own request caused. Send turns an enum value into a raise on a channel, which lets the
 * Transitions table hold requests as data. A load spans several frames, so FinishLoad has to run
 * before the state behind a load is read.
 */
using Vellix.LevelManagement;

namespace Wormfeed.Framework.Tests.flow;

public class GameManagerTests
{
    /// <summary>
    /// Public because it appears in the signatures of a public test and a public property, which C#
    /// rejects for a less accessible type. The pause channel carries a bool, so its two values are
    /// two requests here.
    /// </summary>
    public enum Req { GameplayStart, Win, Lose, Next, Restart, PauseOn, PauseOff }

    /// <summary>
    /// The order of the lines matters: Playing needs a finished load, and Paused needs Playing,
    /// since a pause request in Idle is ignored. For Paused the path is step, FinishLoad,
    /// GameplayStart, PauseRequest(true). The caller owns the returned fixture and disposes it.
    /// </summary>
    private static FlowFixture In(VX_GameState state, bool recordHooks = false)
    {
        // Building is put off until the manager type is chosen: with HookRecorder the trace also
        // holds hook calls, such as OnPause(False) ahead of the notice onPause(False).
        var f = new FlowFixture(build: false);
        if (recordHooks) f.Build<HookRecorder>(); else f.Build();
        f.Host.Step();
        if (state != VX_GameState.Loading) f.FinishLoad();
        if (state is VX_GameState.Playing or VX_GameState.Paused or VX_GameState.GameOver) f.GameplayStart.Raise();
        if (state == VX_GameState.Paused) f.PauseRequest.Raise(true);
        // A loss leaves the stored index at 1, where a win would have moved it on to 2. The
        // GameOver row for Next counts its stored + 1 from that 1.
        if (state == VX_GameState.GameOver) f.Lose.Raise();
        Assert.Equal(state, f.State.Value);
        f.ClearTrace();
        return f;
    }

    /// <summary>
    /// There is no default branch, so a new Req value needs its own case here; without one nothing
    /// is raised, and a row that expects no change would pass untested.
    /// </summary>
    private static void Send(FlowFixture f, Req r)
    {
        switch (r)
        {
            case Req.GameplayStart: f.GameplayStart.Raise(); break;
            case Req.Win: f.Win.Raise(); break;
            case Req.Lose: f.Lose.Raise(); break;
            case Req.Next: f.Next.Raise(); break;
            case Req.Restart: f.Restart.Raise(); break;
            case Req.PauseOn: f.PauseRequest.Raise(true); break;
            case Req.PauseOff: f.PauseRequest.Raise(false); break;
        }
    }

    private const string Out = "onLevelEnd,fadeOut(0.5)";   // the loader's first steps when a level is shown

    /// <summary>
    /// The columns are start state, request, end state and trace; an empty trace means the request
    /// is ignored. Entries stand in call order: Next while Playing gives onGameplayEnd, the hook
    /// OnLoadNextLevel, onNext, then the loader's two steps. From Idle, Next and Restart raise no
    /// onGameplayEnd, but a win or loss does. A win or loss while paused sends no resume.
    /// </summary>
    public static TheoryData<VX_GameState, Req, VX_GameState, string> Transitions => new()
    {
        // Loading: only the end-of-load notice has an effect.
        { VX_GameState.Loading, Req.GameplayStart, VX_GameState.Loading, "" },
        { VX_GameState.Loading, Req.Win, VX_GameState.Loading, "" },
        { VX_GameState.Loading, Req.Lose, VX_GameState.Loading, "" },
        { VX_GameState.Loading, Req.Next, VX_GameState.Loading, "" },
        { VX_GameState.Loading, Req.Restart, VX_GameState.Loading, "" },
        { VX_GameState.Loading, Req.PauseOn, VX_GameState.Loading, "" },
        // Idle
        { VX_GameState.Idle, Req.GameplayStart, VX_GameState.Playing, "OnStartGameplay,onGameplayStart" },
        { VX_GameState.Idle, Req.Win, VX_GameState.GameOver, "OnLevelWin,onGameplayEnd,onWin" },
        { VX_GameState.Idle, Req.Lose, VX_GameState.GameOver, "OnLevelLose,onGameplayEnd,onLose" },
        { VX_GameState.Idle, Req.Next, VX_GameState.Loading, "OnLoadNextLevel,onNext," + Out },
        { VX_GameState.Idle, Req.Restart, VX_GameState.Loading, "OnRestartLevel,onRestart," + Out },
        { VX_GameState.Idle, Req.PauseOn, VX_GameState.Idle, "" },
        // Playing
        { VX_GameState.Playing, Req.GameplayStart, VX_GameState.Playing, "" },
        { VX_GameState.Playing, Req.Win, VX_GameState.GameOver, "OnLevelWin,onGameplayEnd,onWin" },
        { VX_GameState.Playing, Req.Lose, VX_GameState.GameOver, "OnLevelLose,onGameplayEnd,onLose" },
        { VX_GameState.Playing, Req.Next, VX_GameState.Loading, "onGameplayEnd,OnLoadNextLevel,onNext," + Out },
        { VX_GameState.Playing, Req.Restart, VX_GameState.Loading, "onGameplayEnd,OnRestartLevel,onRestart," + Out },
        { VX_GameState.Playing, Req.PauseOn, VX_GameState.Paused, "OnPause(True),onPause(True)" },
        { VX_GameState.Playing, Req.PauseOff, VX_GameState.Playing, "" },
        // Paused: leaving the level resumes first when no listener of the end notice did.
        { VX_GameState.Paused, Req.GameplayStart, VX_GameState.Paused, "" },
        { VX_GameState.Paused, Req.Win, VX_GameState.GameOver, "OnLevelWin,onGameplayEnd,onWin" },
        { VX_GameState.Paused, Req.Lose, VX_GameState.GameOver, "OnLevelLose,onGameplayEnd,onLose" },
        { VX_GameState.Paused, Req.Next, VX_GameState.Loading, "onGameplayEnd,OnPause(False),onPause(False),OnLoadNextLevel,onNext," + Out },
        { VX_GameState.Paused, Req.Restart, VX_GameState.Loading, "onGameplayEnd,OnPause(False),onPause(False),OnRestartLevel,onRestart," + Out },
        { VX_GameState.Paused, Req.PauseOn, VX_GameState.Paused, "" },
        { VX_GameState.Paused, Req.PauseOff, VX_GameState.Playing, "OnPause(False),onPause(False)" },
        // GameOver: the end notice was raised by the win or loss, never again.
        { VX_GameState.GameOver, Req.GameplayStart, VX_GameState.GameOver, "" },
        { VX_GameState.GameOver, Req.Win, VX_GameState.GameOver, "" },
        { VX_GameState.GameOver, Req.Lose, VX_GameState.GameOver, "" },
        { VX_GameState.GameOver, Req.Next, VX_GameState.Loading, "OnLoadNextLevel,onNext," + Out },
        { VX_GameState.GameOver, Req.Restart, VX_GameState.Loading, "OnRestartLevel,onRestart," + Out },
        { VX_GameState.GameOver, Req.PauseOn, VX_GameState.GameOver, "" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Request_is_guarded_by_state_and_runs_its_steps_in_order(VX_GameState from, Req request, VX_GameState to, string trace)
    {
        using var f = In(from, recordHooks: true);
        // Read after the set-up, so the expectation is relative: with 1 stored, an accepted Win or
        // Next must leave 2 and a Restart must leave 1.
        int stored = f.StoredLevel;
        var logsBefore = f.Host.Log.Entries.Count;
        Send(f, request);
        Assert.Equal(to, f.State.Value);
        Assert.Equal(trace, string.Join(",", f.Trace));
        if (trace.Length == 0) Assert.Equal(logsBefore, f.Host.Log.Entries.Count);   // ignored silently
        // Only a win stores the next index at once; the loads store theirs when they start.
        int expected = request switch
        {
            Req.Win when trace.Length > 0 => stored + 1,
            Req.Next when trace.Length > 0 => stored + 1,
            _ => stored,
        };
        Assert.Equal(expected, f.StoredLevel);
        // A win or loss keeps the scale; only the next end of a load restores it.
        bool stopped = to == VX_GameState.Paused || (from == VX_GameState.Paused && to == VX_GameState.GameOver);
        // The pending scale is read because TimeScale takes a change over with the next frame, and
        // none has run since Send. Paused to GameOver expects 0, while Paused to Loading expects
        // 1, as that path resumes first.
        Assert.Equal(stopped ? 0f : 1f, f.Host.Clock.PendingTimeScale);
    }

    [Fact]
    public void Win_stores_next_index_before_any_listener_runs()
    {
        using var f = In(VX_GameState.Playing);
        int seen = -1;
        // The listener reads the store during the notice itself, so 2 proves that the write came
        // first. The start value -1 would remain if the listener were never called.
        f.OnGameplayEnd.Register(() => seen = f.StoredLevel);
        f.Win.Raise();
        Assert.Equal(2, seen);
        Assert.Equal(1, f.LevelIndex.Value);
    }

    /// <summary>
    /// The resume is raised inside the end notice, while the restart is still under way. The
    /// manager must accept it there and then see that it is no longer paused, so onPause(False)
    /// stands once in the trace.
    /// </summary>
    [Fact]
    public void Resume_raised_by_an_end_listener_is_accepted_and_not_repeated()
    {
        using var f = In(VX_GameState.Paused);
        f.OnGameplayEnd.Register(() => f.PauseRequest.Raise(false));   // a pause menu closing
        f.Restart.Raise();
        Assert.Equal("onGameplayEnd,onPause(False),onRestart," + Out, string.Join(",", f.Trace));
        f.FinishLoad();
        Assert.Equal(VX_GameState.Idle, f.State.Value);
    }

    /// <summary>
    /// With both listener lists emptied, nothing outside the manager asks for a resume, so the
    /// restart has to lift the pause by itself and still reach Idle with a scale of 1.
    /// </summary>
    [Fact]
    public void Restart_while_paused_without_listeners_still_finishes_its_load()
    {
        using var f = In(VX_GameState.Paused);
        f.OnGameplayEnd.ClearListeners();
        f.OnPause.ClearListeners();
        f.Restart.Raise();
        f.FinishLoad();
        Assert.Equal(VX_GameState.Idle, f.State.Value);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
    }

    /// <summary>
    /// A step follows the pause and the loss because TimeScale shows a change from the next frame
    /// on. The scale is still 0 when the restart is raised and must be 1 once its load has ended.
    /// </summary>
    [Fact]
    public void Pause_stops_scaled_time_from_next_frame_and_the_next_load_end_restores_it()
    {
        using var f = In(VX_GameState.Playing);
        f.PauseRequest.Raise(true);
        f.Host.Step();
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        f.Lose.Raise();   // a loss keeps the scale
        f.Host.Step();
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        f.Restart.Raise();
        f.FinishLoad();
        Assert.Equal(VX_GameState.Idle, f.State.Value);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
    }

    [Fact]
    public void Skip_idle_goes_straight_to_playing_without_the_idle_line()
    {
        using var f = new FlowFixture(skipIdle: true);
        f.FinishLoad();
        Assert.Equal(VX_GameState.Playing, f.State.Value);
        // Looks at the last two entries because the first load has left others before them. No
        // GameplayStart request was raised, so onGameplayStart comes from the skip alone.
        Assert.Equal("onLevelStart,onGameplayStart", string.Join(",", f.Trace.GetRange(f.Trace.Count - 2, 2)));
        Assert.False(f.Host.Log.Contains("Entered Idle State"));
        Assert.True(f.Host.Log.Contains("<color=#b6b0ff>GameManager - Entered Playing State</color>"));
    }

    [Fact]
    public void State_lines_are_logged_only_with_logs_on_and_nothing_else_changes()
    {
        // Plays one fixed session and gives back the manager's log lines, with trace, end state
        // and stored index joined in the out value. Equal out values for both runs show that
        // logging changes none of these.
        string Run(bool logs, out string trace)
        {
            using var f = new FlowFixture(showLogs: logs);
            f.FinishLoad();
            f.GameplayStart.Raise();
            f.PauseRequest.Raise(true);
            f.PauseRequest.Raise(false);
            f.Win.Raise();
            f.Next.Raise();
            f.FinishLoad();
            trace = string.Join(",", f.Trace) + "|" + f.State.Value + "|" + f.StoredLevel;
            var lines = new List<string>();
            foreach (var e in f.Host.Log.Entries) if (e.Message.Contains("GameManager")) lines.Add(e.Message);
            return string.Join("\n", lines);
        }
        // The first load adds no Loading line, so the list opens with Idle; the resume logs
        // Playing a second time.
        Assert.Equal(string.Join("\n", new[]
        {
            "Idle State", "Playing State", "Paused State", "Playing State", "GameOver State (Win)", "Loading State (NextLevel)", "Idle State",
        }.Select(s => "<color=#b6b0ff>GameManager - Entered " + s + "</color>")), Run(true, out string withLogs));
        Assert.Equal("", Run(false, out string without));
        Assert.Equal(withLogs, without);
    }

    [Fact]
    public void Application_pause_and_resume_each_save_the_store_and_frame_rate_is_set()
    {
        using var f = new FlowFixture(build: false);
        // Set to 30 before Build, so the 60 read afterwards must come from building the flow.
        f.Host.TargetFrameRate = 30;
        f.Build();
        Assert.Equal(60, f.Host.TargetFrameRate);
        foreach (bool paused in new[] { true, false })
        {
            f.Host.Prefs.SetInt("probe", paused ? 1 : 2);
            f.Host.SetPaused(paused);
            Assert.False(f.Host.Prefs.HasUnsavedChanges);
        }
    }

    [Fact]
    public void Disabled_manager_ignores_requests_and_a_second_start_runs_the_first_load_again()
    {
        using var f = In(VX_GameState.Idle);
        f.GameStart.Raise();
        Assert.Equal("onLevelEnd,fadeOut(0.5),onGameStart", string.Join(",", f.Trace));
        f.FinishLoad();
        // The load is finished first because a loading game ignores GameplayStart anyway. In Idle
        // the request would lead to Playing, so staying in Idle shows the effect of disabling.
        f.Game.Enabled = false;
        f.GameplayStart.Raise();
        Assert.Equal(VX_GameState.Idle, f.State.Value);
    }
}
