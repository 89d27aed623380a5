/*
 * Drives simulated hosts through the alert cards and the --campaign flag, reading time from each
 * host's own clock so that expected seconds can be stated closely. One test loads the alerts scene
 * alone and logs when the card channels are raised; another creates the whole game with a rewarded
 * campaign and waits for the idle quit. The rest check how the flag is parsed, what Boot.Configure
 * then leaves in the prefs, and that the usage text describes the scenes.
 */
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

public class AlertsAndScenesTests
{
    /// <summary>
    /// Configures a host on a new folder but loads no scene, so a test can pick one or read only
    /// prefs and content. The caller disposes it.
    /// </summary>
    private static Host NewHost(AppOptions? options = null)
    {
        var host = new Host(1, TestHost.NewFolder("wf-e2e"));
        Boot.Configure(host, options ?? new AppOptions());
        return host;
    }

    [Fact]
    public void The_alerts_scene_shows_the_offline_card_until_the_connection_returns_then_the_idle_countdown_quits()
    {
        using var host = NewHost();
        host.Scenes.LoadNow("AlertsTest");
        var open = host.Content.Asset<BoolVariable>("services/alerts/IsAlertOpen");
        var offlineShown = host.Content.Asset<VoidEvent>("services/alerts/ShowOfflinePopup");
        var idleShown = host.Content.Asset<VoidEvent>("services/alerts/ShowIdlePopup");
        var log = new List<string>();
        // The format follows the current culture, which is why commas become points before the
        // comparison. A card raised twice would add an entry and fail it.
        offlineShown.Register(() => log.Add($"offline {host.Clock.UnscaledTime:0.0}"));
        idleShown.Register(() => log.Add($"idle {host.Clock.UnscaledTime:0.0}"));
        host.Content.Asset<VoidEvent>("services/alerts/HideOfflinePopup").Register(() => log.Add($"online {host.Clock.UnscaledTime:0.0}"));

        // Five seconds lies between the card at 3 s and the reconnection at 6 s, so a card must be
        // open.
        host.StepSeconds(5f);
        Assert.True(open.Value);
        host.StepUntil(() => host.QuitRequested, 60 * 12);
        Assert.True(host.QuitRequested);
        // Offline from the manager's check at 3 s until the simulated connection returns at 6 s;
        // idle found at 8 s once no other card is open; 6 s of countdown, then the quit.
        Assert.Equal(new[] { "offline 3.0", "online 6.0", "idle 8.0" }, log.Select(l => l.Replace(",", ".")).ToArray());
        Assert.InRange(host.Clock.UnscaledTime, 14.0, 14.5);
    }

    [Fact]
    public void A_rewarded_playtime_player_left_alone_in_the_game_gets_the_idle_card_and_the_game_quits()
    {
        string data = TestHost.NewFolder("wf-e2e");
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = data, Campaign = "reward:playtime" });
        var idleShown = host.Content.Asset<VoidEvent>("services/alerts/ShowIdlePopup");
        // Stays at -1 if the card never shows, which fails the range check below.
        double shownAt = -1;
        idleShown.Register(() => shownAt = host.Clock.UnscaledTime);
        host.StepUntil(() => host.QuitRequested, 80 * 60);
        // The manager decides 3 s in; 60 s without a touch; then the 10 s countdown and its last pulse.
        Assert.InRange(shownAt, 62.9, 63.2);
        Assert.InRange(host.Clock.UnscaledTime, 73.0, 73.5);
    }

    [Theory]
    [InlineData("reward:playtime", "reward", "playtime")]
    [InlineData("reward", "reward", null)]
    [InlineData("none", null, null)]
    public void The_campaign_flag_stores_the_acquisition_the_alerts_read(string flag, string? type, string? campaign)
    {
        using var first = NewHost();
        // Old values are planted so that a null expectation proves removal: "reward" must clear
        // the old requirement, and "none" must clear both keys.
        first.Prefs.SetString("VAF_userType", "organic");
        first.Prefs.SetString("VAF_requirement", "old");
        var o = AppOptions.Parse(new[] { "--campaign", flag }, out var error)!;
        Assert.Null(error);
        Boot.Configure(first, o);
        Assert.Equal(type, first.Prefs.HasKey("VAF_userType") ? first.Prefs.GetString("VAF_userType") : null);
        Assert.Equal(campaign, first.Prefs.HasKey("VAF_requirement") ? first.Prefs.GetString("VAF_requirement") : null);
    }

    [Theory]
    [InlineData("--campaign")]
    [InlineData("--campaign reward:play:time")]
    [InlineData("--campaign reward:")]
    [InlineData("--campaign re$ward")]
    public void A_bad_campaign_is_one_clear_line(string args)
    {
        Assert.Null(AppOptions.Parse(args.Split(' '), out var error));
        Assert.StartsWith("--campaign needs", error);
    }

    [Fact]
    public void Help_lists_every_scene_with_a_line()
    {
        using var host = NewHost();
        var lines = AppOptions.Usage.Split('\n').Select(l => l.Trim()).ToList();
        // The space after the name stops a longer scene name from matching, and the length rule
        // rejects a bare name: "Main" needs a line of at least 15 characters.
        foreach (var scene in host.Content.SceneNames().Append("Showcase"))
            Assert.Contains(lines, l => l.StartsWith(scene + " ", StringComparison.Ordinal) && l.Length > scene.Length + 10);
    }
}
