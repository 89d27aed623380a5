/*
 * Loads the shipped analytics asset with its channels and variables, raises the channels in the
 * order of a played level, and compares the exact calls that reach the recorder. It therefore
 * guards the authored content as well as the code: a renamed asset or changed field breaks the
 * expected lines.
 */
using Vellix.Analytics;

namespace Wormfeed.Framework.Tests.services;

public class AnalyticsContentTests
{
    [Fact]
    public void The_game_analytics_follow_a_level_from_first_touch_to_the_win_and_a_restart()
    {
        var (host, rec) = AnalyticsRecorder.NewHost();
        using var _ = host;
        host.RethrowHookExceptions = true;
        var m = host.Content.Asset<VX_AnalyticsManager>("analytics/Analytics");
        EventChannel Channel(string name) => host.Content.Asset<EventChannel>("channels/flow/" + name);
        var level = host.Content.Asset<IntVariable>("variables/CurrentLevelIndex");
        var coins = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance");
        // Both values are set before Enable, which takes the current balance as its baseline.
        // Going from 10 to 16 coins is then reported as a gain of 6, and 20.5 s of play as 20
        // whole seconds.
        level.Value = 3;
        coins.Value = 10;
        m.Enable();

        Channel("OnGameplayStart").Raise();
        host.StepSeconds(20.5f);
        coins.Value = 16;
        Channel("OnGameplayEnd").Raise();
        Channel("OnLevelWin").Raise();
        Channel("OnLevelStart").Raise();
        Channel("OnLevelRestart").Raise();

        Assert.Equal(new[]
        {
            "progression Start [Level 003] [] [] score=- {} False",
            "resource Source CoinsBalance 6 level end {Balance=16,Level=003} False",
            "progression Complete [Level 003] [] [] score=- {Seconds=20,Coins=16} False",
            "design level:restart 1 {Level=003,Seconds=0} False",
        }, rec.Calls);
        Assert.Equal(new[] { "CoinsBalance" }, rec.Currencies);

        m.SendADEvent(0);
        Assert.Equal("ad Show RewardedVideo local power_panel {Level=003} False", rec.Calls[^1]);
        m.Disable();
    }
}
