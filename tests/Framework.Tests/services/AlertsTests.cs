/*
 * Drives the alert components on a simulated device and steps its clock by hand, so waits of
 * several seconds need no real time. The manager tests check which switch variables startup turns
 * on, and the other two classes check what the idle and offline pop-ups do under such a switch.
 * Each nested Rig builds one component, gives it its data assets and counts the events it raises;
 * a test then acts on the component or the host and reads those counters. Steps add up within a
 * test, so changing one duration moves the later expected times.
 */
using Vellix.Alerts;
using Tessel.Storage;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.services;

public class AlertsManagerTests
{
    /// <summary>
    /// The last three columns are the expected offline, idle and level 50 switches. A stored
    /// "reward" turns on the offline check whatever the campaign; an accepted playtime spelling
    /// adds the idle check and "level50" adds the level 50 switch. For example, "reward" with
    /// "level50" gives true, false, true.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false, false, false)]              // organic player: nothing
    [InlineData("organic", "playtime", false, false, false, false)]
    [InlineData("reward", "level50", false, true, false, true)]
    [InlineData("reward", "playtime", false, true, true, false)]
    [InlineData("reward", "PlayTime", false, true, true, false)]
    [InlineData("reward", "playTime", false, true, true, false)]
    [InlineData("reward", "PLAYTIME", false, true, false, false)]    // capitals only: not a playtime form
    [InlineData("reward", "", false, true, false, false)]
    [InlineData(null, null, true, true, true, false)]                  // forced for debugging
    public void The_acquisition_decides_the_switches_three_seconds_after_start(string? userType, string? campaign, bool force, bool offline, bool idle, bool level50)
    {
        using var d = new DeviceRig();
        // A null column leaves the key unstored, which is a different case from the row that
        // stores an empty campaign.
        if (userType != null) Prefs.SetString(VellixAlertsDialogManager.userTypeKey, userType);
        if (campaign != null) Prefs.SetString(VellixAlertsDialogManager.requirementKey, campaign);
        var m = d.Add<VellixAlertsDialogManager>("Alerts");
        m.debugForceToShow = force;
        m.canCheckNoInternetConnection = DataAsset.Create<BoolVariable>();
        m.canCheckIdleUser = DataAsset.Create<BoolVariable>();
        m.isLevel50User = DataAsset.Create<BoolVariable>();
        // The object is activated only after its fields are assigned, because the switches must
        // exist by the time the manager writes to them.
        m.GameObject.SetActive(true);
        // The two steps stand on either side of the three second mark: nothing may be set at 2.9
        // s, and the decision must be in place at 3.1 s.
        d.Host.StepSeconds(2.9f);
        Assert.False(m.canCheckNoInternetConnection.Value);
        d.Host.StepSeconds(0.2f);
        Assert.Equal((offline, idle, level50), (m.canCheckNoInternetConnection.Value, m.canCheckIdleUser.Value, m.isLevel50User.Value));
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_survives_scene_changes()
    {
        using var d = new DeviceRig();
        var first = d.Add<VellixAlertsDialogManager>("First");
        first.GameObject.SetActive(true);
        var second = d.Add<VellixAlertsDialogManager>("Second");
        second.GameObject.SetActive(true);
        // The step gives the host a frame to carry out the destruction before IsAlive is read.
        d.Host.Step();
        Assert.Same(first, VellixAlertsDialogManager.instance);
        Assert.False(second.IsAlive);
        Assert.Same(d.Host.Scenes.Persistent, first.GameObject.Scene);
    }
}

public class IdleAlertTests
{
    /// <summary>
    /// One idle component with its variables, events and counter text. The tests own the rig and
    /// dispose it, which also disposes the device.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly DeviceRig D = new();
        public readonly VellixAlertIdleUser Idle;
        public readonly BoolVariable Checking, Open;
        public readonly Text Counter;
        public int Shown, Hidden, Quits;

        public Rig(float idleSeconds = 10f, int countdown = 5)
        {
            Idle = D.Add<VellixAlertIdleUser>("Idle");
            Checking = DataAsset.Create<BoolVariable>();
            Open = DataAsset.Create<BoolVariable>();
            Idle.checkIfUserIsIdle = Checking;
            Idle.IsAlertDialogOpen = Open;
            Idle.Message = DataAsset.Create<StringVariable>();
            Idle.secondIdleTimeToCatch = DataAsset.Create<FloatVariable>();
            Idle.secondIdleTimeToCatch.Value = idleSeconds;
            Idle.secondToKeepPopupActive = DataAsset.Create<IntVariable>();
            Idle.secondToKeepPopupActive.Value = countdown;
            Idle.ShowPopUp = DataAsset.Create<VoidEvent>();
            Idle.HidePopUp = DataAsset.Create<VoidEvent>();
            Idle.QuitApplication = DataAsset.Create<VoidEvent>();
            // The authored wiring: the pop-up opens the countdown, the quit request closes the game.
            Idle.ShowPopUp.Register(() => { Shown++; Idle.OpenAlertDialog(); });
            Idle.HidePopUp.Register(() => Hidden++);
            Idle.QuitApplication.Register(() => { Quits++; Idle.CloseTheApplication(); });
            Counter = new GameObject("Counter").AddComponent<Text>();
            Idle.counterTXT = Counter;
            Idle.GameObject.SetActive(true);
            D.Host.Step();
            // The switch goes on before StartChecking, so the first idle wait runs from the end of
            // the constructor and the tests measure their seconds from there.
            Checking.Value = true;
            Idle.StartChecking();
        }

        public void Dispose() => D.Dispose();
    }

    [Fact]
    public void Holding_the_screen_never_triggers_the_alert_and_a_tap_restarts_the_idle_time()
    {
        // The 25 s hold is far beyond the 10 s limit and must not count as idle. After the
        // release, 8 s pass, a tap restarts the wait, and 9.5 s more still show nothing although
        // 17.5 s have gone by since the release. The last second brings the time since the tap to
        // 10.5 s, and the pop-up appears once.
        using var r = new Rig(idleSeconds: 10f);
        r.D.Host.PointerDown(new Vector2(10, 10));
        r.D.Host.StepSeconds(25f);
        r.D.Host.PointerUp();
        Assert.Equal(0, r.Shown);
        r.D.Host.StepSeconds(8f);
        r.D.Host.PointerDown(new Vector2(10, 10));
        r.D.Host.Step();
        r.D.Host.PointerUp();
        r.D.Host.StepSeconds(9.5f);
        Assert.Equal(0, r.Shown);
        r.D.Host.StepSeconds(1f);
        Assert.Equal(1, r.Shown);
        Assert.Equal("IDLE USER FOUND", r.Idle.Message!.Value);
    }

    [Fact]
    public void The_countdown_shows_each_second_and_quits_after_the_pulse_that_follows_zero()
    {
        using var r = new Rig(idleSeconds: 2f, countdown: 5);
        var changes = new List<(string text, double t)>();
        string last = r.Counter.text;
        // The condition records a time only when the text differs from the last one seen, so the
        // list holds changes and not frames. The limit of 60 * 12 frames is 12 s, well above the
        // roughly 7.2 s the sequence takes: 2 s idle, 5 s of countdown and the final pulse.
        Assert.True(r.D.Host.StepUntil(() =>
        {
            if (r.Counter.text != last) { last = r.Counter.text; changes.Add((last, r.D.Host.Clock.UnscaledTime)); }
            return r.D.Host.QuitRequested;
        }, 60 * 12));
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, changes.Select(c => c.text));
        Assert.InRange(changes[0].t, 1.95, 2.1);
        // Successive numbers must be one second apart within 0.02 s, which leaves room for about
        // one frame of rounding.
        for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i].t - changes[i - 1].t, 0.98, 1.02);
        // Zero stays visible for about 0.2 s before the quit request, so the quit does not fall on
        // the same frame as the last number.
        Assert.InRange(r.D.Host.Clock.UnscaledTime - changes[^1].t, 0.18, 0.24);
        Assert.Equal((1, 1, 1), (r.Shown, r.Quits, r.Hidden));
        Assert.Equal("force quit the application!!!", r.Idle.Message!.Value);
        // No delayed call may be left behind, since a leftover one could raise the quit a second
        // time.
        Assert.False(r.Idle.IsScheduled());
    }

    [Fact]
    public void Dismissing_stops_the_countdown_and_waits_a_whole_idle_time_again()
    {
        using var r = new Rig(idleSeconds: 3f, countdown: 5);
        // The pop-up opens at 3 s showing 5, and two more seconds bring the counter to 3.
        r.D.Host.StepSeconds(3.05f);
        r.D.Host.StepSeconds(2f);
        r.Idle.CloseAlertDialog();
        Assert.False(r.Open.Value);
        // At 2.9 s after the dismissal the old text "3" is still there, which shows that the
        // countdown stopped. At 3.1 s the pop-up opens again and counts from 5, not from where it
        // was left.
        r.D.Host.StepSeconds(2.9f);
        Assert.Equal((1, "3"), (r.Shown, r.Counter.text));
        r.D.Host.StepSeconds(0.2f);
        Assert.Equal((2, "5"), (r.Shown, r.Counter.text));
        Assert.False(r.D.Host.QuitRequested);
    }

    [Fact]
    public void Another_alert_open_delays_the_idle_pop_up_by_retrying_each_second()
    {
        using var r = new Rig(idleSeconds: 2f);
        r.Open.Value = true;   // the offline pop-up shows
        // The wait ends at 2 s, and the attempts at about 2, 3 and 4 s find another dialog open.
        // Once the flag is cleared, the next attempt at about 5 s succeeds without a new full idle
        // wait.
        r.D.Host.StepSeconds(4.1f);
        Assert.Equal(0, r.Shown);
        r.Open.Value = false;
        r.D.Host.StepSeconds(1f);
        Assert.Equal(1, r.Shown);
    }

    [Fact]
    public void Pause_holds_the_check_and_resume_restarts_the_wait_from_now()
    {
        using var r = new Rig(idleSeconds: 4f);
        // Three of the four idle seconds have passed before the pause. They are not credited after
        // the resume: 3.9 s later nothing shows, and the pop-up comes by 4.1 s.
        r.D.Host.StepSeconds(3f);
        r.Idle.PauseCheckIdle();
        r.D.Host.StepSeconds(10f);
        Assert.Equal(0, r.Shown);
        r.Idle.ResumeCheckIdle();
        r.Idle.ResumeCheckIdle();   // re-armed by name: still one check pending
        r.D.Host.StepSeconds(3.9f);
        Assert.Equal(0, r.Shown);
        r.D.Host.StepSeconds(0.2f);
        Assert.Equal(1, r.Shown);
    }

    [Fact]
    public void Nothing_is_checked_while_the_switch_is_off()
    {
        using var r = new Rig(idleSeconds: 1f);
        // The rig has already started a check with the switch on, so that one is paused first; the
        // resume then has to respect the switch being off.
        r.Idle.PauseCheckIdle();
        r.Checking.Value = false;
        r.Idle.ResumeCheckIdle();
        r.D.Host.StepSeconds(5f);
        Assert.Equal(0, r.Shown);
    }
}

public class NoInternetAlertTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DeviceRig D = new();
        public readonly VellixNoInternetUser Alert;
        public readonly SwitchedReachability Net = new();
        public readonly BoolVariable Open;
        public int Shown, Hidden;

        public Rig()
        {
            // The replaceable connection state is installed before the component exists, so its
            // checks read Net from the beginning.
            D.Host.Services.Reachability = Net;
            Alert = D.Add<VellixNoInternetUser>("Offline");
            Alert.canCheckNotInternetUser = DataAsset.Create<BoolVariable>();
            Alert.canCheckNotInternetUser.Value = true;
            Open = DataAsset.Create<BoolVariable>();
            Alert.IsAlertDialogOpen = Open;
            Alert.ShowPopUp = DataAsset.Create<VoidEvent>();
            Alert.HidePopUp = DataAsset.Create<VoidEvent>();
            Alert.ShowPopUp.Register(() => Shown++);
            Alert.HidePopUp.Register(() => Hidden++);
            Alert.GameObject.SetActive(true);
            D.Host.Step();
        }

        public void Dispose() => D.Dispose();
    }

    [Fact]
    public void Going_offline_shows_the_pop_up_at_the_next_check_and_it_closes_when_back_online()
    {
        using var r = new Rig();
        r.Alert.CheckIfInternetIsOn();
        Assert.Equal(0, r.Shown);
        r.Net.Online = false;
        r.D.Host.StepSeconds(3f);
        Assert.Equal(0, r.Shown);   // not at the moment the connection drops
        r.Alert.CheckIfInternetIsOn();
        // A second check while the pop-up is open must not raise the show event again, so the
        // count stays at one.
        r.Alert.CheckIfInternetIsOn();
        Assert.Equal(1, r.Shown);
        Assert.True(r.Open.Value);
        // While the pop-up is open the component keeps looking at the connection: 2.5 s offline
        // leave it open, and it closes within a second of coming back online. The schedule must
        // then be empty, as there is nothing left to wait for.
        r.D.Host.StepSeconds(2.5f);
        Assert.Equal(0, r.Hidden);
        r.Net.Online = true;
        r.D.Host.StepSeconds(1f);
        Assert.Equal(1, r.Hidden);
        Assert.False(r.Open.Value);
        Assert.False(r.Alert.IsScheduled());
    }

    [Fact]
    public void Pausing_the_application_closes_the_pop_up_and_resuming_offline_opens_it_again()
    {
        using var r = new Rig();
        r.Net.Online = false;
        // Resuming runs the check at once, so the counter is read without stepping the clock.
        // Pausing likewise hides the pop-up and cancels its pending call immediately.
        r.D.Host.SetPaused(false);
        Assert.Equal(1, r.Shown);
        r.D.Host.SetPaused(true);
        Assert.Equal(1, r.Hidden);
        Assert.False(r.Alert.IsScheduled());
        r.D.Host.SetPaused(false);
        Assert.Equal(2, r.Shown);
    }

    [Fact]
    public void Switched_off_it_never_opens()
    {
        using var r = new Rig();
        r.Alert.canCheckNotInternetUser!.Value = false;
        r.Net.Online = false;
        // Both ways into the check are tried, the direct call and the resume, and the switch must
        // block each of them.
        r.Alert.CheckIfInternetIsOn();
        r.D.Host.SetPaused(false);
        Assert.Equal(0, r.Shown);
    }
}
