/*
 * Tests the punch animation of UI buttons and the timing of the call that follows a click.
 * MakeButton assembles a button under a canvas, and each test then clicks it and steps the host to
 * just before and just after a moment of interest. The plain button scales away from rest and back
 * while its event waits for a delay. The end-of-level button adds showing and hiding by scale,
 * driven by event channels, which must not clash with the punch on the same scale.
 */
using Tessel.UI;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.ui;

public class ButtonTests
{
    // Fields are set before the button is created, as content does.
    private static T MakeButton<T>(Host host, bool withPushButton = true, Action<T>? configure = null) where T : UIButton, new()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("button");
        // Inactive until every field is set, because activation is what runs the creation hooks.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        if (withPushButton) go.AddComponent<Button>();
        var b = go.AddComponent<T>();
        b._punchScale = 0.2f;
        b._punchDuration = 0.5f;
        // Runs last before activation, so a caller can override the defaults above and supply the
        // channels a subclass needs when it is created.
        configure?.Invoke(b);
        go.SetActive(true);
        return b;
    }

    /// <summary>
    /// The quick delay is 0.1 s; the other row's 0.5 s is the punch duration set in MakeButton and
    /// must follow it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.5f)]
    public void A_click_punches_and_calls_back_after_the_quick_delay_or_after_the_whole_punch(bool afterAnimation, float delay)
    {
        using var host = TestHost.Create();
        var b = MakeButton<UIButton>(host, withPushButton: false);
        // Written after the button is created, so the flag has to be read at click time or later.
        b._callEventAfterAnimation = afterAnimation;
        int calls = 0;
        b._event.AddListener(() => calls++);
        host.Step();
        Assert.NotNull(b.PushButton);    // added at creation when missing

        b.PushButton!.Click();
        // The two steps stop 0.02 s before and 0.02 s after the due time, which pins the call
        // without depending on the exact frame.
        host.StepSeconds(delay - 0.02f);
        Assert.Equal(0, calls);
        Assert.NotEqual(Vector3.One, b.Transform.LocalScale);
        host.StepSeconds(0.04f);
        Assert.Equal(1, calls);
        // Long enough for the punch to finish in the quick case as well, and for a stray second
        // call to show up.
        host.StepSeconds(0.6f);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void A_second_click_during_the_punch_restarts_it_from_rest_and_gets_its_own_call()
    {
        using var host = TestHost.Create();
        var b = MakeButton<UIButton>(host);
        var times = new List<float>();
        b._event.AddListener(() => times.Add((float)host.Clock.ScaledTime));
        host.Step();

        b.PushButton!.Click();
        host.StepSeconds(0.05f);
        b.PushButton.Click();
        Assert.Equal(Vector3.One, b.Transform.LocalScale);   // reset before the new punch
        float second = (float)host.Clock.ScaledTime;
        host.Step();
        Assert.True(b.Transform.LocalScale.X > 1.05f);        // the new punch starts with its full push
        host.StepSeconds(0.2f);
        Assert.Equal(2, times.Count);
        // Measured from the second click: its call comes about 0.1 s later, near 0.15 s after the
        // first click, so the first call neither replaces nor hurries it.
        Assert.InRange(times[1] - second, 0.09f, 0.12f);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void The_end_of_level_button_shows_on_the_goal_and_hides_and_asks_for_the_panel_when_pressed()
    {
        using var host = TestHost.Create();
        var goal = DataAsset.Create<VoidEvent>("GoalReached");
        var open = DataAsset.Create<PanelUIEvent>("OpenPanelUI");
        var requests = new List<UIPanelID>();
        open.Register(requests.Add);
        var glow = new GameObject("glow").AddComponent<UILoopAnimation>();
        var b = MakeButton<EndLevelButtonUI>(host, configure: e =>
        {
            e._onProgressionGoalReached = goal;
            e._onOpenEndLevelPanel = open;
            e._tweenAnimation = glow;
        });
        host.Step();
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        Assert.False(glow.Enabled);

        for (int round = 0; round < 2; round++)   // reaching the goal again shows it again
        {
            goal.Raise();
            host.StepSeconds(0.1f);
            // The showing tween is still under way at 0.1 s and has ended by 0.16 s.
            Assert.InRange(b.Transform.LocalScale.X, 0.3f, 0.99f);
            host.StepSeconds(0.06f);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.True(glow.Enabled);

            b.PushButton!.Click();
            host.StepSeconds(0.08f);
            // The request follows the quick delay: none at 0.08 s after the click, one at 0.11 s.
            // The count before it equals the round number because each round adds exactly one.
            Assert.Equal(round, requests.Count);
            host.StepSeconds(0.03f);
            Assert.Equal(round + 1, requests.Count);
            Assert.Equal(UIPanelID.endLevelPanel, requests[^1]);
            Assert.False(glow.Enabled);
            // The punch (0.5 s) outlives the hide; it must not put the button back.
            host.StepSeconds(0.6f);
            Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        }
    }
}
