using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Autopilot;
using Wormfeed.Game.Economy;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The bot plays the campaign as a new player would: from a fresh install, level after level.</summary>
public class CampaignTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wf-campaign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void From_a_fresh_install_the_bot_wins_the_tutorial_and_the_first_levels_in_a_row_and_the_progress_is_saved()
    {
        // The first six levels teach the station, a gate, a chest and a spring, and a glove trap.
        const int Last = 6;
        var results = new List<CampaignRun.LevelResult>();
        int coins, springs;
        AutoPlayer bot;
        using (var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Autoplay = true }))
        {
            var run = new CampaignRun(host);
            for (int i = 0; i <= Last; i++) results.Add(run.PlayLevel(360));
            bot = GameObject.FindFirst<AutoPlayer>()!;
            coins = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance").Value;
            springs = host.Content.Asset<IntVariable>("economy/currencies/SpringsBalance").Value;
            host.Quit();
        }
        string played = string.Join("\n", results);
        Assert.Equal(Enumerable.Range(0, Last + 1), results.Select(r => r.Index));
        Assert.Equal("Tutorial", results[0].Name);
        Assert.All(results, r => Assert.True(r.Reached && r.Fell == 0 && r.Outside == 0, played));
        Assert.True(bot.Upgrades > 0 && bot.Purchases >= 2 && bot.ChestsOpened > 0 && bot.PowersStarted > 0 && bot.SpringsTaken > 0,
            $"upgrades {bot.Upgrades}, pads {bot.Purchases}, chests {bot.ChestsOpened}, powers {bot.PowersStarted}, springs {bot.SpringsTaken}\n{played}");

        // A new run of the game on the same data folder finds it all again.
        using var again = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Scene = "Empty" });
        var prefs = again.Prefs;
        Assert.Equal(Last + 1, prefs.GetInt(VX_LevelManager.currentLevelKey, -1));
        Assert.Equal(coins, prefs.GetInt("coins", -1));
        Assert.True(springs > 0);
        Assert.Equal(springs, prefs.GetInt("springs", -1));
        var upgrades = again.Content.Asset<UpgradeDataContainer>("economy/upgrades/WeaponUpgrades").UpgradeDataList;
        Assert.Contains(upgrades, u => prefs.GetInt(u.UpgradeID, 0) > 0);
        // Level 4's two gates (their groups are direct children of the level) were bought, and stay bought.
        var level4 = again.Content.Asset<VX_LevelsSettings>("levels/LevelsSettings").GetLevel(4)!;
        var pads = new List<UnlockArea>();
        level4.GetComponentsInChildren(pads, includeInactive: true);
        var gates = pads.Where(p => p.UnlockAreaType == UnlockAreaType.gate).ToList();
        Assert.Equal(2, gates.Count);
        Assert.All(gates, gate => Assert.Equal(1, prefs.GetInt(UnlockArea.SaveKeyOf(UnlockArea.AreaId(UnlockAreaType.gate, gate.Transform.Parent!.SiblingIndex), 4), 0)));
    }
}

/// <summary>A level's paths know only its own walls, not those of the level it follows.</summary>
public class LevelPathsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wf-paths-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_next_level_bakes_its_paths_without_the_walls_of_the_level_fading_out()
    {
        // Level 17 walls a room in where level 18 is open ground, from the room's front (z 9) north.
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 17, Scene = "Empty" });
        host.Scenes.LoadNow("Loading");
        host.StepSeconds(4f);
        var manager = GameObject.FindFirst<VX_GameManager>()!;
        manager.requestLevelWinEvent!.Raise();
        host.StepSeconds(2f);
        manager.requestNextLevelEvent!.Raise();
        host.StepSeconds(10f);
        Assert.Equal(18, host.Content.Asset<IntVariable>("variables/CurrentLevelIndex").Value);

        var path = new Tessel.Navigation.NavPath(32);
        Assert.True(Tessel.Navigation.Navigation.CalculatePath(new Vector3(15f, 0f, 8.7f), new Vector3(-11f, 0f, 21f), path));
        Assert.Equal(2, path.Count);   // straight across, no detour round a wall that is not there
    }
}

/// <summary>
/// Every catalogue level, on its own from a fresh data folder with a wallet that pays for its pads:
/// it loads, the bot reaches its goal, and no human leaves the yard (falls off, or ends beyond the walls).
/// One class per pack, so the packs run side by side.
/// </summary>
public abstract class CatalogueLevelTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wf-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    protected void Plays(int index)
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Autoplay = true, Level = index, Scene = "Empty" });
        var template = host.Content.Asset<VX_LevelsSettings>("levels/LevelsSettings").GetLevel(index);
        Assert.NotNull(template);
        var pads = new List<UnlockArea>();
        template!.GetComponentsInChildren(pads, includeInactive: true);
        host.Prefs.SetInt("coins", pads.Sum(p => p.PurchaseCost));
        host.Scenes.LoadNow("Loading");
        var result = new CampaignRun(host).PlayLevel(360);
        Assert.Equal(index, result.Index);
        Assert.Equal(template.Name, result.Name);
        Assert.True(result.Reached && result.Fell == 0 && result.Outside == 0, result.ToString());
        Assert.False(host.Log.Contains("", LogLevel.Error), string.Join("\n", host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
    }
}

public class MeadowLevelTests : CatalogueLevelTests
{
    [Theory, InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6)]
    public void The_level_is_won_with_its_crowd_in_the_yard(int index) => Plays(index);
}

public class DunesLevelTests : CatalogueLevelTests
{
    [Theory, InlineData(7), InlineData(8), InlineData(9), InlineData(10), InlineData(11), InlineData(12)]
    public void The_level_is_won_with_its_crowd_in_the_yard(int index) => Plays(index);
}

public class FrostLevelTests : CatalogueLevelTests
{
    [Theory, InlineData(13), InlineData(14), InlineData(15), InlineData(16), InlineData(17), InlineData(18)]
    public void The_level_is_won_with_its_crowd_in_the_yard(int index) => Plays(index);
}

public class TwilightLevelTests : CatalogueLevelTests
{
    [Theory, InlineData(19), InlineData(20), InlineData(21), InlineData(22), InlineData(23), InlineData(24)]
    public void The_level_is_won_with_its_crowd_in_the_yard(int index) => Plays(index);
}
