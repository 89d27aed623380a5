/*
 * Runs the end-of-level, win, lose and pause menus and the level label against simulated frames
 * and input. Tests of timing and game state use a shared rig that joins the menus to the flow
 * fixture's events; they raise a flow event or press a key, step the host, then read the trace,
 * the game state and the time scale. Tests of a single screen or label build just that component
 * on a test host and raise its events by hand. Where a settings asset is assigned, its values are
 * expected to beat the component's own, even when they are false.
 */
using Vellix.LevelManagement;
using Vellix.UI;
using Vellix.Utility;
using Tessel.Input;
using Tessel.UI;
using Wormfeed.Framework.Tests.flow;

namespace Wormfeed.Framework.Tests.ui;

/// <summary>
/// The menus wired to a real game manager and level loader, as the main scene wires them: each
/// screen's open and close sequences note what they do in the flow trace.
/// </summary>
public sealed class MenuRig : IDisposable
{
    /// <summary>
    /// Owns the host, the events and the trace; disposing the rig disposes this.
    /// </summary>
    public readonly FlowFixture Flow;
    public readonly EventChannel<bool> WinScreen = DataAsset.Create<BoolEvent>("WinScreen");
    public readonly EventChannel<bool> LoseScreen = DataAsset.Create<BoolEvent>("LoseScreen");
    public readonly EventChannel<bool> ShowHideButton = DataAsset.Create<BoolEvent>("ShowHidePauseButton");
    public readonly VX_EndLevelMenu EndMenu;
    public readonly VX_PauseMenu Pause;
    public readonly VX_WinPanel Win;
    public readonly VX_LosePanel Lose;
    public readonly VX_UtilityAnimations PauseButton;
    public readonly List<string> Trace;

    /// <summary>
    /// Wires everything under an inactive root, then activates the root and builds the flow. The
    /// settings asset goes to the end menu, the pause menu and both end screens alike; null leaves
    /// them on their own values. The two flags set the pause menu's own values, which a settings
    /// asset overrides.
    /// </summary>
    public MenuRig(VX_UISettings? settings = null, bool pauseWithMenu = true, bool hideOnEnd = true)
    {
        // Building is put off until the end of the constructor, so the menus are already listening
        // when the flow starts raising events.
        Flow = new FlowFixture(build: false);
        Trace = Flow.Trace;
        var root = new GameObject("Menus");
        // Keeps the components added below from being enabled while their fields are still empty.
        root.SetActive(false);

        EndMenu = root.AddComponent<VX_EndLevelMenu>();
        EndMenu.settings = settings;
        EndMenu.onLevelWinEvent = Flow.OnWin;
        EndMenu.onLevelLoseEvent = Flow.OnLose;
        EndMenu.onLevelEnd = Flow.LevelEnd;
        EndMenu.winScreenOpenCloseRequest = WinScreen;
        EndMenu.loseScreenOpenCloseRequest = LoseScreen;

        var button = new GameObject("PauseButton");
        button.Transform.SetParent(root.Transform, false);
        button.AddComponent<Button>();
        PauseButton = button.AddComponent<VX_UtilityAnimations>();

        // The pause menu gets no request channel: the tests open it by direct calls or by the
        // Escape key, while the win and lose screens listen to theirs.
        Pause = Screen<VX_PauseMenu>(root, "pause", null);
        Pause.settings = settings;
        Pause.pauseGameWithMenuOpen = new BoolReference(pauseWithMenu);
        Pause.hideOnEndScreen = new BoolReference(hideOnEnd);
        Pause.pauseButton = PauseButton;
        Pause.showHidePauseButtonRequest = ShowHideButton;
        Pause.onLevelStartEvent = Flow.LevelStart;
        Pause.onLevelEndEvent = Flow.LevelEnd;
        Pause.onGameplayEndEvent = Flow.OnGameplayEnd;
        Pause.gamePauseRequest = Flow.PauseRequest;

        Win = Screen<VX_WinPanel>(root, "win", WinScreen);
        Win.settings = settings;
        Lose = Screen<VX_LosePanel>(root, "lose", LoseScreen);
        Lose.settings = settings;
        // Menus first, flow second: the other way round, events raised while the flow is built
        // could pass before the menus listen.
        root.SetActive(true);
        Flow.Build();
    }

    /// <summary>A screen whose sequences note "&lt;name&gt; open" and "&lt;name&gt; close" one frame after being played.</summary>
    private T Screen<T>(GameObject root, string name, EventChannel<bool>? request) where T : VX_UI_Panel, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var panel = go.AddComponent<T>();
        panel.openCloseRequest = request;
        panel.openSequence = Noting(go, name + " open");
        panel.closeSequence = Noting(go, name + " close");
        return panel;
    }

    /// <summary>
    /// Makes a one-step sequence whose event writes to the shared trace. The entry appears when the
    /// step runs, not when the sequence is played, so a sequence stopped in between leaves no
    /// entry.
    /// </summary>
    private VX_Sequence Noting(GameObject go, string entry)
    {
        var s = go.AddComponent<VX_Sequence>();
        var step = new VX_Sequence.Step { type = VX_Sequence.Step.Type.Event };
        step.onStep.AddListener(() => Trace.Add(entry));
        s.steps = new[] { step };
        return s;
    }

    public Host Host => Flow.Host;

    /// <summary>Boots to the first level and starts playing.</summary>
    public MenuRig Playing()
    {
        // The order follows a real start: boot, finish loading, first touch, then one frame to
        // settle. The trace is cleared last, so tests see just what they cause themselves.
        Host.Step();
        Flow.FinishLoad();
        Flow.GameplayStart.Raise();
        Host.Step();
        Flow.ClearTrace();
        return this;
    }

    /// <summary>
    /// Screen entries alone, in order. The leading space in the filter matches names such as "win
    /// open" and drops flow entries such as "onPause(True)".
    /// </summary>
    public string Menus => string.Join(",", Trace.Where(e => e.Contains(" open") || e.Contains(" close")));

    public void Dispose() => Flow.Dispose();
}

public class EndLevelMenuTests
{
    [Fact]
    public void A_win_opens_the_win_screen_after_its_delay_and_only_the_first_of_win_and_lose_counts()
    {
        using var rig = new MenuRig().Playing();
        rig.Flow.Win.Raise();
        rig.Flow.Lose.Raise();   // already game over: ignored, so no lose screen is scheduled
        // At 0.45 seconds the win screen must still be waiting. The further 1.1 seconds let it
        // open and give a wrongly scheduled lose screen time to show up in the trace as well.
        rig.Host.StepSeconds(0.45f);
        Assert.DoesNotContain("win open", rig.Trace);
        rig.Host.StepSeconds(0.1f);
        rig.Host.StepSeconds(1f);
        // The pause menu may close at the end of gameplay too; that entry is removed because this
        // test is about the two end screens.
        Assert.Equal("win open", rig.Menus.Replace("pause close,", ""));
    }

    [Fact]
    public void A_settings_asset_sets_the_delays_and_the_components_own_are_ignored()
    {
        var settings = DataAsset.Create<VX_UISettings>();
        settings.showLosePanelDelay = new FloatReference(1.5f);
        using var rig = new MenuRig(settings).Playing();
        // A short delay on the component would open the screen long before 1.4 seconds if it were
        // used. With the settings' 1.5 seconds, nothing has opened at 1.4 and the screen is open
        // by 1.6.
        rig.EndMenu.showLosePanelDelay = new FloatReference(0.1f);
        rig.Flow.Lose.Raise();
        rig.Host.StepSeconds(1.4f);
        Assert.DoesNotContain("lose open", rig.Trace);
        rig.Host.StepSeconds(0.2f);
        Assert.Contains("lose open", rig.Trace);
        Assert.Equal(1.5f, rig.EndMenu.ShowLosePanelDelay);
    }

    [Fact]
    public void Leaving_the_level_before_the_delay_closes_both_screens_and_the_pending_one_never_opens()
    {
        using var rig = new MenuRig().Playing();
        rig.Flow.Win.Raise();
        rig.Host.StepSeconds(0.2f);
        // The win screen is still pending at 0.2 seconds. The two seconds that follow the load
        // would expose an opening that had not been cancelled.
        rig.Flow.Next.Raise();   // won and skipped on at once: the new level must not get the old win screen
        rig.Flow.FinishLoad();
        rig.Host.StepSeconds(2f);
        Assert.DoesNotContain("win open", rig.Trace);
        Assert.Contains("win close", rig.Trace);
        Assert.Contains("lose close", rig.Trace);
    }
}

public class WinAndLoseScreenTests
{
    /// <summary>
    /// Builds a win panel by itself, without request channel or sequences, and returns the
    /// variables it publishes. A test therefore calls Open or SetVariables directly and can read
    /// the results without stepping a frame.
    /// </summary>
    private static (VX_WinPanel panel, BoolVariableInstance retry, BoolVariableInstance useStars, BoolVariableInstance[] stars) WinScreen(Host host, int starCount)
    {
        var go = new GameObject("win");
        var panel = go.AddComponent<VX_WinPanel>();
        panel.showRetryButtonVI = go.AddComponent<BoolVariableInstance>();
        panel.useStarsVI = go.AddComponent<BoolVariableInstance>();
        var stars = new BoolVariableInstance[starCount];
        for (int i = 0; i < starCount; i++) stars[i] = go.AddComponent<BoolVariableInstance>();
        panel.stars = stars;
        return (panel, panel.showRetryButtonVI, panel.useStarsVI, stars);
    }

    /// <summary>
    /// Star i lights when i is below the acquired count. With 2 of 3 the row is 110 and retry shows
    /// because one is missing; 5 exceeds the three stars, so all light and retry hides.
    /// </summary>
    [Theory]
    [InlineData(2, true, "110")]
    [InlineData(3, false, "111")]
    [InlineData(0, true, "000")]
    [InlineData(5, false, "111")]
    public void Stars_up_to_the_acquired_count_light_and_retry_shows_while_one_is_missing(int acquired, bool retry, string lit)
    {
        using var host = TestHost.Create();
        var (panel, retryVI, useStarsVI, stars) = WinScreen(host, 3);
        panel.useStars = new BoolReference(true);
        panel.starsAcquired = new IntReference(acquired);
        panel.Open();
        Assert.True(useStarsVI.Value);
        Assert.Equal(retry, retryVI.Value);
        Assert.Equal(lit, string.Concat(stars.Select(s => s.Value ? '1' : '0')));
    }

    [Fact]
    public void Without_stars_retry_hides_and_the_stars_keep_their_values()
    {
        using var host = TestHost.Create();
        var (panel, retryVI, useStarsVI, stars) = WinScreen(host, 3);
        // Each variable starts at the opposite of what a wrong result would hide: retry and
        // useStars must turn false, while the lone middle star must survive as 010.
        stars[1].Value = true;
        retryVI.Value = true;
        useStarsVI.Value = true;
        var settings = DataAsset.Create<VX_UISettings>();   // useStars false here beats the component's true
        panel.settings = settings;
        panel.useStars = new BoolReference(true);
        panel.SetVariables();
        Assert.False(useStarsVI.Value);
        Assert.False(retryVI.Value);
        Assert.Equal("010", string.Concat(stars.Select(s => s.Value ? '1' : '0')));
    }

    [Fact]
    public void Widgets_bound_to_the_screen_variables_follow_them()
    {
        using var host = TestHost.Create();
        var (panel, retryVI, _, _) = WinScreen(host, 3);
        var retryButton = new GameObject("retry");
        var body = new GameObject("body");
        // The binding needs its variable and targets before it is enabled, because on activation
        // it applies the current value, false, and hides the retry button.
        body.SetActive(false);
        var binding = body.AddComponent<VX_BoolBinding>();
        binding.instance = retryVI;
        binding.targets = new GameObject?[] { retryButton };
        body.SetActive(true);
        Assert.False(retryButton.ActiveSelf);
        panel.useStars = new BoolReference(true);
        // One star of three leaves two missing, so opening sets the retry variable to true and the
        // binding switches the button on.
        panel.starsAcquired = new IntReference(1);
        panel.Open();
        Assert.True(retryButton.ActiveSelf);
    }

    [Fact]
    public void The_lose_screen_publishes_its_skip_button_from_the_settings_when_assigned()
    {
        using var host = TestHost.Create();
        var go = new GameObject("lose");
        var panel = go.AddComponent<VX_LosePanel>();
        panel.showSkipButtonVI = go.AddComponent<BoolVariableInstance>();
        panel.showSkipButton = new BoolReference(true);
        panel.Open();
        Assert.True(panel.showSkipButtonVI.Value);
        // A fresh settings asset has the skip button off. Assigning it flips the result from true
        // to false although the component's own value stays true.
        var settings = DataAsset.Create<VX_UISettings>();
        panel.settings = settings;
        panel.Open();
        Assert.False(panel.showSkipButtonVI.Value);
    }

    [Fact]
    public void Open_and_close_requests_play_the_sequences_and_each_stops_the_other()
    {
        using var rig = new MenuRig().Playing();
        // Both requests come within one frame, before the open sequence's step has run. Closing
        // must stop that sequence, or the trace would hold "win open" too.
        rig.WinScreen.Raise(true);
        rig.WinScreen.Raise(false);   // the open sequence had not acted yet: it never does
        rig.Host.StepFrames(3);
        Assert.Equal("win close", rig.Menus);
        rig.WinScreen.Raise(true);
        rig.Host.StepFrames(3);
        Assert.Equal("win close,win open", rig.Menus);
    }
}

public class PauseMenuTests
{
    [Fact]
    public void The_pause_button_is_hidden_until_a_level_starts_and_pops_in_then()
    {
        // This rig is not advanced with Playing, because the test watches the boot itself, before
        // the first level has loaded.
        using var rig = new MenuRig();
        rig.Host.Step();
        rig.Host.StepSeconds(0.4f);
        Assert.False(rig.PauseButton.GameObject.ActiveSelf);
        Assert.False(rig.Pause.ButtonShown);
        rig.Flow.FinishLoad();
        // Finishing the load raises the level start, and the button is active without another
        // frame; 0.4 seconds are then enough for its scale to arrive at one.
        Assert.True(rig.PauseButton.GameObject.ActiveSelf);
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, rig.PauseButton.Transform.LocalScale);
    }

    [Fact]
    public void Opening_pauses_the_game_before_its_sequence_plays_and_closing_resumes()
    {
        using var rig = new MenuRig().Playing();
        rig.Pause.Open();
        // The state changes within the Open call, and the pause entry comes first in the trace.
        // The clock's time scale is read after some frames have run.
        Assert.Equal(VX_GameState.Paused, rig.Flow.State.Value);
        Assert.Equal("onPause(True)", rig.Trace[0]);
        rig.Host.StepFrames(3);
        Assert.Equal(0f, rig.Host.Clock.TimeScale);
        Assert.Contains("pause open", rig.Trace);   // a zero-delay step runs while paused
        rig.Pause.Close();
        rig.Host.StepFrames(3);
        Assert.Equal((VX_GameState.Playing, 1f), (rig.Flow.State.Value, rig.Host.Clock.TimeScale));
        Assert.Equal("onPause(True),pause open,onPause(False),pause close", string.Join(",", rig.Trace));
    }

    [Fact]
    public void Escape_opens_and_closes_the_menu_only_while_the_button_shows()
    {
        using var rig = new MenuRig().Playing();
        rig.Host.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.True(rig.Pause.IsOpen);
        Assert.Equal(VX_GameState.Paused, rig.Flow.State.Value);
        // A key that stays down is no new press, so a frame with it released has to pass between
        // the two taps.
        rig.Host.Step();   // the key is up again
        rig.Host.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.False(rig.Pause.IsOpen);
        Assert.Equal(VX_GameState.Playing, rig.Flow.State.Value);

        rig.Flow.Win.Raise();   // the button hides at the end of gameplay
        // Leaves time for the button's hiding animation; Escape must then be refused because the
        // button is gone.
        rig.Host.StepSeconds(1f);
        rig.Host.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.False(rig.Pause.IsOpen);
        Assert.False(rig.PauseButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_does_nothing_while_a_card_above_the_menu_or_a_rewarded_video_shows()
    {
        using var rig = new MenuRig().Playing();
        var card = new GameObject("RateCard");
        var shown = DataAsset.Create<GameObjectVariable>("RatePanel");
        shown.Value = card;
        // The null entry must be skipped without error. The second entry blocks through the object
        // its variable holds, and that object is active at first.
        rig.Pause.keyBlockers = new SharedVariable<GameObject?>?[] { null, shown };

        rig.Host.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.False(rig.Pause.IsOpen);

        // The variable still refers to the card, so what lifts the block is the card being
        // inactive. The video now takes over as the reason for Escape to be ignored.
        card.SetActive(false);
        rig.Host.Device.RewardedVideo.Show("free", _ => { }, () => { });
        rig.Host.Step();
        rig.Host.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.False(rig.Pause.IsOpen);

        rig.Host.Device.RewardedVideo.Cancel();
        // Cancelling is followed by a frame that also releases the key, so the next tap counts as
        // a fresh press with nothing blocking it.
        rig.Host.Step();
        rig.Host.TapKey(Key.Escape);
        rig.Host.Step();
        Assert.True(rig.Pause.IsOpen);
    }

    [Fact]
    public void Restarting_from_the_open_menu_resumes_closes_it_and_loads_with_time_running()
    {
        using var rig = new MenuRig().Playing();
        rig.Pause.Open();
        rig.Host.StepFrames(2);
        // Restart arrives while the game is paused. The resume has to fall between the end of
        // gameplay and the restart, otherwise the next level would load with time stopped.
        rig.Flow.Restart.Raise();
        // The menu hears the end of gameplay while the game is still paused and asks to resume.
        Assert.Equal("onPause(True),pause open,onGameplayEnd,onPause(False),onRestart", string.Join(",", rig.Trace.Take(5)));
        rig.Flow.FinishLoad();
        Assert.Equal((VX_GameState.Idle, 1f), (rig.Flow.State.Value, rig.Host.Clock.TimeScale));
        Assert.True(rig.Pause.ButtonShown);   // popped in again by the new level's start
    }

    // Before the first touch the game takes no pause request: the menu says "paused", so it stops
    // game time itself, and gives it back on closing or when a restart leaves the level.
    [Fact]
    public void Opened_before_the_first_touch_the_menu_holds_game_time_itself()
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        rig.Flow.FinishLoad();
        rig.Host.Step();
        rig.Pause.Open();
        rig.Host.StepFrames(2);
        // Idle together with a time scale of zero shows that the game itself never paused; the
        // menu is what holds the clock.
        Assert.Equal((VX_GameState.Idle, 0f), (rig.Flow.State.Value, rig.Host.Clock.TimeScale));
        rig.Pause.Close();
        rig.Host.StepFrames(2);
        Assert.Equal((VX_GameState.Idle, 1f), (rig.Flow.State.Value, rig.Host.Clock.TimeScale));

        rig.Pause.Open();
        rig.Host.StepFrames(2);
        // Leaving the level with the menu open must close it and release the time it holds, even
        // though nobody calls Close.
        rig.Flow.Restart.Raise();
        rig.Host.StepFrames(2);
        Assert.False(rig.Pause.IsOpen);
        Assert.Equal(1f, rig.Host.Clock.TimeScale);
        rig.Flow.FinishLoad();
        rig.Flow.GameplayStart.Raise();
        // Now that the game is playing, opening goes through its pause request. Had the menu kept
        // a hold from before, the clock would not be back at one after closing.
        rig.Pause.Open();   // playing: the game's own pause, nothing held by the menu
        rig.Pause.Close();
        rig.Host.StepFrames(2);
        Assert.Equal((VX_GameState.Playing, 1f), (rig.Flow.State.Value, rig.Host.Clock.TimeScale));
    }

    /// <summary>
    /// The flag decides whether losing hides the button: false leaves it shown, true removes it.
    /// Both the logical flag and the object itself are checked, half a second later, when the
    /// animation has had its time.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    public void Gameplay_end_hides_the_button_only_when_asked(bool hideOnEnd, bool viaSettings, bool stillShown)
    {
        VX_UISettings? settings = null;
        if (viaSettings) { settings = DataAsset.Create<VX_UISettings>(); settings.hidePauseMenuOnEndScreen = hideOnEnd; }
        using var rig = new MenuRig(settings, hideOnEnd: hideOnEnd).Playing();
        rig.Flow.Lose.Raise();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(stillShown, rig.Pause.ButtonShown);
        Assert.Equal(stillShown, rig.PauseButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_pausing_with_the_menu_the_game_keeps_running_and_the_request_channel_hides_the_button()
    {
        var settings = DataAsset.Create<VX_UISettings>();   // pauseGameWithMenuOpen false beats the component's true
        using var rig = new MenuRig(settings, pauseWithMenu: true).Playing();
        rig.Pause.Open();
        rig.Host.StepFrames(2);
        Assert.Equal(VX_GameState.Playing, rig.Flow.State.Value);
        // A false on this channel does more than hide the button: the menu opened above has to
        // close as well.
        rig.ShowHideButton.Raise(false);
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Pause.IsOpen);
        Assert.False(rig.PauseButton.GameObject.ActiveSelf);
        // Showing takes effect within the call, so no frame is stepped before the check.
        rig.ShowHideButton.Raise(true);
        Assert.True(rig.PauseButton.GameObject.ActiveSelf);
    }
}

public class LevelLabelTests
{
    /// <summary>
    /// The first two rows use the component's own text and differ in whether the label clears at
    /// gameplay end. In the third the settings supply "lvl" and no hiding, so "lvl 4" remains
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Level 4", "Level 4")]
    [InlineData(false, true, "Level 4", "")]
    [InlineData(true, false, "lvl 4", "lvl 4")]
    public void The_label_shows_the_level_on_load_and_clears_at_gameplay_end_only_when_asked(bool settings, bool hide, string shown, string afterEnd)
    {
        using var host = TestHost.Create();
        var loaded = DataAsset.Create<VoidEvent>();
        var ended = DataAsset.Create<VoidEvent>();
        var level = DataAsset.Create<IntVariable>();
        var go = new GameObject("label");
        go.SetActive(false);
        var label = go.AddComponent<VX_LevelLabel>();
        label.label = go.AddComponent<Text>();
        label.currentLevel = level;
        label.onLevelLoadedEvent = loaded;
        label.onGameplayEndEvent = ended;
        label.hideOnLevelEnd = new BoolReference(hide);
        if (settings) label.settings = DataAsset.Create<VX_UISettings>();   // its "lvl" and no hiding win over the component's own
        go.SetActive(true);
        // The number is set before the loaded event because the label is expected to read it when
        // that event is raised.
        level.Value = 4;
        loaded.Raise();
        Assert.Equal(shown, label.label.text);
        ended.Raise();
        Assert.Equal(afterEnd, label.label.text);
    }

    /// <summary>
    /// The special text applies to level 0 alone, and only when it is not empty: 0 with no text
    /// reads "Level 0", and 1 reads "Level 1" even with a text set.
    /// </summary>
    [Theory]
    [InlineData(false, "", 0, "Level 0")]
    [InlineData(false, "TUTORIAL", 0, "TUTORIAL")]
    [InlineData(false, "TUTORIAL", 1, "Level 1")]
    [InlineData(true, "TUTORIAL", 0, "TUTORIAL")]   // the settings' text wins over the component's own
    public void The_tutorial_level_reads_its_own_text_when_one_is_set(bool settings, string text, int index, string shown)
    {
        using var host = TestHost.Create();
        var loaded = DataAsset.Create<VoidEvent>();
        var level = DataAsset.Create<IntVariable>();
        var go = new GameObject("label");
        go.SetActive(false);
        var label = go.AddComponent<VX_LevelLabel>();
        label.label = go.AddComponent<Text>();
        label.currentLevel = level;
        label.onLevelLoadedEvent = loaded;
        if (settings)
        {
            var s = DataAsset.Create<VX_UISettings>();
            s.levelLabelText = "Level";
            s.tutorialLevelLabelText = text;
            // A marker on the component: if it appeared in the label, the settings' text would
            // have lost.
            label.tutorialLabelText = "ignored";
            label.settings = s;
        }
        else label.tutorialLabelText = text;
        go.SetActive(true);
        level.Value = index;
        loaded.Raise();
        Assert.Equal(shown, label.label.text);
    }
}
