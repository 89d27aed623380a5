/*
 * Drives rewarded-video requests end to end through events, once from the button side and once
 * from the desktop side. In the button tests a click raises the manager's request event and
 * nothing answers by itself, so the test plays the video service by raising the completed or
 * failed event. In the desktop tests a bridge and a countdown panel answer requests, and the test
 * moves the clock. Each class has its own rig that creates fresh event assets, records what
 * arrives in lists, and must be disposed to release the device rig.
 */
using Vellix.Atoms;
using Vellix.RV;
using Tessel.Services;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.services;

public class RewardedVideoButtonTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DeviceRig D = new();
        public readonly VX_RVManager Manager = DataAsset.Create<VX_RVManager>("RV");
        public readonly List<string> Requests = new(), Log = new();

        /// <summary>
        /// Listens on the request event in place of a video service, so Requests holds the
        /// placement of each click in order and no answer comes until a test raises one.
        /// </summary>
        public Rig()
        {
            Manager.rvRequest = DataAsset.Create<StringEvent>("Request");
            Manager.rvCompletedListener = DataAsset.Create<StringEvent>("Completed");
            Manager.rvFailedListener = DataAsset.Create<VoidEvent>("Failed");
            Manager.rvRequest.Register(p => Requests.Add(p));
        }

        /// <summary>
        /// Builds one button for a placement. Its log entries carry both the placement it was built
        /// for and the one it was handed, so an answer delivered to the wrong button would show in
        /// the text.
        /// </summary>
        public VX_RVButton Button(string placement)
        {
            var b = D.Add<VX_RVButton>(placement);
            b.GameObject.AddComponent<Button>();
            b.manager = Manager;
            b.rvPlacement = new VX_AtomStringReference(placement);
            b.onRvEnd.AddListener(p => Log.Add(placement + " rewarded " + p));
            b.onRvFail.AddListener(() => Log.Add(placement + " failed"));
            // Activation comes last, after the manager, placement and callbacks are in place.
            b.GameObject.SetActive(true);
            return b;
        }

        public void Dispose() => D.Dispose();
    }

    [Fact]
    public void A_completion_rewards_only_the_button_of_its_placement_and_a_failure_ends_every_waiting_one()
    {
        using var r = new Rig();
        var coins = r.Button("coins");
        var skip = r.Button("skip");
        coins.Button!.Click();
        skip.Button!.Click();
        Assert.Equal(new[] { "coins", "skip" }, r.Requests);
        r.Manager.rvCompletedListener!.Raise("coins");
        Assert.Equal(new[] { "coins rewarded coins" }, r.Log);
        Assert.False(coins.registeredToEvents);
        Assert.True(skip.registeredToEvents);
        // This click makes coins wait again, now behind skip, which is why the failure below is
        // logged for skip first and coins second.
        coins.Button.Click();
        r.Manager.rvFailedListener!.Raise();
        Assert.Equal(new[] { "coins rewarded coins", "skip failed", "coins failed" }, r.Log);
        // Listener counts cannot be negative, so a sum of zero means that both events are free of
        // listeners.
        Assert.Equal(0, r.Manager.rvCompletedListener.ListenerCount + r.Manager.rvFailedListener.ListenerCount);
    }

    [Fact]
    public void A_second_click_asks_again_without_registering_twice()
    {
        using var r = new Rig();
        var b = r.Button("coins");
        b.Button!.Click();
        b.Button.Click();
        Assert.Equal(2, r.Requests.Count);
        r.Manager.rvCompletedListener!.Raise("coins");
        // A double registration would either log twice on the first completion or leave a listener
        // for this one to reach; a single log entry rules out both.
        r.Manager.rvCompletedListener.Raise("coins");
        Assert.Equal(new[] { "coins rewarded coins" }, r.Log);
    }

    /// <summary>
    /// Placement ids must match exactly: a different case, a trailing space or an empty id is not
    /// "coins".
    /// </summary>
    [Theory]
    [InlineData("Coins")]
    [InlineData("coins ")]
    [InlineData("")]
    public void A_completion_for_another_placement_is_ignored_and_the_button_keeps_waiting(string other)
    {
        using var r = new Rig();
        var b = r.Button("coins");
        b.Button!.Click();
        r.Manager.rvCompletedListener!.Raise(other);
        Assert.Empty(r.Log);
        Assert.True(b.registeredToEvents);
    }

    [Fact]
    public void A_button_disabled_while_its_video_plays_never_runs_its_callbacks()
    {
        using var r = new Rig();
        var b = r.Button("coins");
        b.Button!.Click();
        // Disabling must drop the waiting registration, since both possible answers are raised
        // next and the log has to stay empty.
        b.GameObject.SetActive(false);
        r.Manager.rvCompletedListener!.Raise("coins");
        r.Manager.rvFailedListener!.Raise();
        Assert.Empty(r.Log);
        b.GameObject.SetActive(true);
        b.Button.Click();
        Assert.Equal(2, r.Requests.Count);   // the click listener is back once, not twice
    }
}

public class DesktopRewardedVideoTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DeviceRig D = new();
        public readonly VX_RVManager Manager = DataAsset.Create<VX_RVManager>("RV");
        public readonly VX_RVCountdownPanel Panel;
        public readonly Text Seconds, Caption;
        public readonly List<string> Answers = new();

        /// <summary>
        /// The answer listeners are registered before the bridge goes live, and the panel gets its
        /// labels and captions before it is activated. Only "coins" has a caption, which leaves
        /// "skip" as the placement without one.
        /// </summary>
        public Rig()
        {
            Manager.rvRequest = DataAsset.Create<StringEvent>("Request");
            Manager.rvCompletedListener = DataAsset.Create<StringEvent>("Completed");
            Manager.rvFailedListener = DataAsset.Create<VoidEvent>("Failed");
            Manager.rvCompletedListener.Register(p => Answers.Add("rewarded " + p));
            Manager.rvFailedListener.Register(() => Answers.Add("failed"));
            var bridge = D.Add<VX_RVBridge>("Bridge");
            bridge.manager = Manager;
            bridge.GameObject.SetActive(true);
            Panel = D.Add<VX_RVCountdownPanel>("Panel");
            Panel.panel = new GameObject("Video");
            Seconds = new GameObject("Seconds").AddComponent<Text>();
            Panel.secondsLabel = Seconds;
            Caption = new GameObject("Caption").AddComponent<Text>();
            Panel.placementLabel = Caption;
            Panel.captions = new[] { new VX_RVCaption { placement = "coins", caption = "Reward: 50 coins" } };
            Panel.GameObject.SetActive(true);
            // After this frame, and before any request, the video object is expected to be hidden.
            D.Host.Step();
        }

        public void Dispose() => D.Dispose();
    }

    [Fact]
    public void A_video_counts_down_on_unscaled_time_holds_game_time_and_then_rewards()
    {
        using var r = new Rig();
        Assert.False(r.Panel.panel!.ActiveSelf);
        r.Manager.RequestRV("coins");
        r.D.Host.Step();
        Assert.True(r.Panel.panel.ActiveSelf);
        Assert.Equal("5", r.Seconds.text);
        Assert.Equal("Reward: 50 coins", r.Caption.text);
        // Game time is held at zero here, so a countdown on scaled time would never reach its end.
        Assert.Equal(0f, r.D.Host.Clock.PendingTimeScale);
        // At most 0.8 of the 5 seconds remain and the label reads 1, so the remainder is rounded
        // up; the next 0.8 seconds complete the countdown.
        r.D.Host.StepSeconds(4.2f);
        Assert.Equal("1", r.Seconds.text);
        Assert.Empty(r.Answers);
        r.D.Host.StepSeconds(0.8f);
        Assert.Equal(new[] { "rewarded coins" }, r.Answers);
        // The answer is raised before the panel is checked; one more frame lets it hide and hand
        // game time back.
        r.D.Host.Step();
        Assert.False(r.Panel.panel.ActiveSelf);
        Assert.Equal(1f, r.D.Host.Clock.PendingTimeScale);
        Assert.Contains("\"outcome\":\"rewarded\"", r.D.Lines(DesktopRewardedVideo.FileName).Single());
    }

    [Fact]
    public void Closing_the_video_fails_it_and_a_request_while_one_shows_fails_at_once()
    {
        using var r = new Rig();
        r.Manager.RequestRV("coins");
        // The single failure that follows belongs to "skip"; the "coins" video keeps showing and
        // gets its own answer from Cancel.
        r.Manager.RequestRV("skip");
        Assert.Equal(new[] { "failed" }, r.Answers);
        r.D.Host.StepSeconds(1f);
        r.Panel.Cancel();
        Assert.Equal(new[] { "failed", "failed" }, r.Answers);
        // Six seconds outlast the full countdown, so a cancelled video that was still counting
        // would add a third answer here.
        r.D.Host.StepSeconds(6f);
        Assert.Equal(2, r.Answers.Count);   // exactly one answer per request
        Assert.Equal(1f, r.D.Host.Clock.PendingTimeScale);

        // A placement without a caption shows none: its id is not words for the player.
        r.Manager.RequestRV("skip");
        r.D.Host.Step();
        Assert.True(r.Panel.panel!.ActiveSelf);
        Assert.Equal("", r.Caption.text);
    }
}
