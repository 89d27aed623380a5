using System.Text.Json.Nodes;
using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>Saved progress read back by the running game: damaged values cost only themselves, and nothing loaded can lock or exhaust a level.</summary>
public class SaveTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-save");
    private string PrefsFile => Path.Combine(_data, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private const int Level = 2, Coins = 500, Springs = 7, Width = 1, Crowd = 5;
    private const int FreshStart = -2, InCatalogue = -1;

    // The first batch of normal humans of level 2 as the catalogue has it: a saved crowd is what is left of it.
    private static readonly Lazy<SpawnData> Batch = new(() =>
    {
        string scratch = TestHost.NewFolder("wf-save-batch");
        try
        {
            using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = scratch, Scene = "Empty" });
            var template = host.Content.Asset<VX_LevelsSettings>("levels/LevelsSettings").GetLevel(Level)!;
            return template.GetComponentInChildren<LevelHandler>()!.SpawnDataList.First(e => e.NPCType == NPCType.normal && e.SpawnCount >= Crowd);
        }
        finally { Directory.Delete(scratch, true); }
    });

    // A good save: level 2, some money, one upgrade bought, five normal humans left in level 2.
    private static JsonObject GoodStore() => new()
    {
        ["version"] = 1,
        ["ints"] = new JsonObject
        {
            ["vx_current_level"] = Level, ["coins"] = Coins, ["springs"] = Springs, ["WeaponWidth"] = Width,
        },
        ["floats"] = new JsonObject(),
        ["strings"] = new JsonObject { [$"PoolSaveData_{Level}"] = new JsonObject { ["SaveDataList"] = new JsonArray(CrowdEntry(0, Crowd)) }.ToJsonString() },
    };

    private static JsonObject CrowdEntry(int type, long count)
    {
        var b = Batch.Value;
        var npc = b.NpcData;
        return new()
        {
            ["NpcType"] = type, ["CurrentCount"] = count,
            ["SpawnCenterX"] = b.SpawnArea!.Center.X, ["SpawnCenterZ"] = b.SpawnArea.Center.Z, ["SpawnAreaSizeX"] = b.SpawnArea.Size.X, ["SpawnAreaSizeZ"] = b.SpawnArea.Size.Z,
            ["NpcData"] = new JsonObject
            {
                ["SellingValue"] = npc.SellingValue,
                ["WeaponPushEventData"] = new JsonObject { ["HitResistance"] = npc.WeaponPushEventData.HitResistance, ["SlowPercentage"] = npc.WeaponPushEventData.SlowPercentage },
            },
        };
    }

    private static void Crowd2(JsonObject store, Action<JsonArray> change)
    {
        var strings = store["strings"]!.AsObject();
        var crowd = JsonNode.Parse(strings[$"PoolSaveData_{Level}"]!.GetValue<string>())!;
        change(crowd["SaveDataList"]!.AsArray());
        strings[$"PoolSaveData_{Level}"] = crowd.ToJsonString();
    }

    private static void SetInt(JsonObject s, string key, JsonNode? value) => s["ints"]![key] = value;

    /// <summary>What a damaged value turns into. Null: as in the good save. "all": the default crowd of the level.</summary>
    public sealed record Damage(string Name, Action<JsonObject> Apply, string? Warning, int? Level = null, int? Coins = null, string? Humans = null, bool Bom = false, bool CrowdAside = false);

    public static TheoryData<Damage> Damages() => new()
    {
        new("coins as text", s => SetInt(s, "coins", "777"), "key \"coins\" in \"ints\" holds the text \"777\"", Coins: 10),
        new("coins as an object", s => SetInt(s, "coins", new JsonObject()), "key \"coins\" in \"ints\"", Coins: 10),
        new("coins as NaN text", s => SetInt(s, "coins", "NaN"), "key \"coins\" in \"ints\"", Coins: 10),
        new("coins below zero", s => SetInt(s, "coins", -100), "key \"coins\" in \"ints\" holds the number -100, below 0", Coins: 10),
        new("coins spent to zero", s => SetInt(s, "coins", 0), null, Coins: 10),
        new("sound switch 7", s => SetInt(s, "audioON", 7), "key \"audioON\" in \"ints\" holds the number 7, outside 0 to 1"),
        new("coins at the top", s => SetInt(s, "coins", int.MaxValue), null, Coins: int.MaxValue),
        new("level as text", s => SetInt(s, "vx_current_level", "2"), "key \"vx_current_level\" in \"ints\"", Level: FreshStart),
        new("level 1e308", s => SetInt(s, "vx_current_level", 1e308), "key \"vx_current_level\" in \"ints\"", Level: FreshStart),
        new("level 2^63", s => SetInt(s, "vx_current_level", JsonNode.Parse("9223372036854775808")), "key \"vx_current_level\" in \"ints\"", Level: FreshStart),
        new("level 12.5", s => SetInt(s, "vx_current_level", 12.5), "key \"vx_current_level\" in \"ints\"", Level: FreshStart),
        new("level below zero", s => SetInt(s, "vx_current_level", -5), "stored level index -5", Level: FreshStart),
        new("level at the top", s => SetInt(s, "vx_current_level", int.MaxValue), $"stored level index {int.MaxValue}", Level: InCatalogue),
        new("an unknown member", s => s["future"] = "x", "unknown member \"future\""),
        new("a byte-order mark", _ => { }, null, Bom: true),
        new("a crowd of 10^8", s => Crowd2(s, l => l[0]!["CurrentCount"] = 100_000_000), "holds 100000000 humans, more than the level spawns", Humans: "normal", CrowdAside: true),
        new("a crowd of an unknown kind", s => Crowd2(s, l => l.Add(CrowdEntry(7, 3))), "entry 1 (kind 7) is of no known kind", CrowdAside: true),
        new("a crowd of -3", s => Crowd2(s, l => l.Add(CrowdEntry(0, -3))), "entry 1 (normal) holds -3 humans", CrowdAside: true),
        new("a crowd of a thousand batches", s => Crowd2(s, l => { for (int i = 0; i < 1000; i++) l.Add(CrowdEntry(0, 0)); }), "more normal entries than the level has batches", CrowdAside: true),
        new("a crowd far away", s => Crowd2(s, l => l[0]!["SpawnCenterX"] = 1e30), "entry 0 (normal) lies outside", CrowdAside: true),
        new("a crowd cut short", s => s["strings"]![$"PoolSaveData_{Level}"] = "{\"SaveDataList\":[{\"NpcType\":0,", $"key \"PoolSaveData_{Level}\" in \"strings\" is damaged (not a saved crowd", Humans: "all", CrowdAside: true),
        new("a crowd that is a number", s => s["strings"]![$"PoolSaveData_{Level}"] = "42", $"key \"PoolSaveData_{Level}\" in \"strings\" is damaged (not a saved crowd", Humans: "all", CrowdAside: true),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_costs_only_itself_and_is_named(Damage d)
    {
        var store = GoodStore();
        d.Apply(store);
        Directory.CreateDirectory(_data);
        byte[] text = System.Text.Encoding.UTF8.GetBytes(store.ToJsonString());
        File.WriteAllBytes(PrefsFile, d.Bom ? [0xEF, 0xBB, 0xBF, .. text] : text);

        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data });
        var c = host.Content;
        var levels = c.Asset<IntVariable>("variables/CurrentLevelIndex");
        var active = c.Asset<SharedList<GameObject>>("humans/ActiveNpcs");
        Assert.True(host.StepUntil(() => active.Count > 0, 300), d.Name + ": no crowd came");
        host.StepSeconds(0.3f);   // past the balances' load

        var settings = host.Scenes.FindFirst<VX_LevelManager>()!.settings!;
        int expectLevel = d.Level ?? Level;
        if (expectLevel == FreshStart) expectLevel = settings.startWithTutorialLevel ? 0 : 1;
        if (expectLevel == InCatalogue)
        {
            // Mended into the catalogue's range, to an index that plays (and a next win cannot overflow).
            Assert.InRange(levels.Value, 1, settings.LevelCount);
        }
        else Assert.Equal(expectLevel, levels.Value);
        Assert.Equal(d.Coins ?? Coins, c.Asset<IntVariable>("economy/currencies/CoinsBalance").Value);
        Assert.Equal(Springs, c.Asset<IntVariable>("economy/currencies/SpringsBalance").Value);
        var width = c.Asset<UpgradeData>("economy/upgrades/WeaponWidth");
        Assert.Equal(Width, width.CurrentLevel);

        var handler = host.Scenes.FindFirst<LevelHandler>()!;
        int defaultNormals = handler.SpawnDataList.Where(e => e.NPCType == NPCType.normal).Sum(e => e.SpawnCount);
        int expectHumans = d.Humans == "normal" ? defaultNormals : levels.Value == Level && d.Humans != "all" ? Crowd : handler.SpawnDataList.Sum(e => e.SpawnCount);
        Assert.Equal(expectHumans, active.Count);
        if (d.Warning != null && d.Warning.Contains("lies outside"))
            Assert.All(active.Items, h => Assert.InRange(h.Transform.Position.X, -100f, 100f));

        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (d.Warning == null) Assert.DoesNotContain(warnings, w => w.Contains("Preferences") || w.Contains("Saved crowd") || w.Contains("stored level"));
        else Assert.Single(warnings, w => w.Contains(d.Warning));
        // A crowd given up or mended is kept for a person to look at, as the store keeps its own damage.
        if (d.CrowdAside)
        {
            Assert.Equal(text, File.ReadAllBytes(PrefsFile + ".damaged-1"));
            Assert.Single(warnings, w => w.Contains("PoolSaveData") || w.Contains("Saved crowd"));
        }
        Assert.False(host.Log.Contains("", LogLevel.Error), string.Join("\n", host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));

        // Credits saturate: a balance at the top stays there instead of wrapping round.
        handler.OnCollectLeftCoins(30);
        Assert.True(c.Asset<IntVariable>("economy/currencies/CoinsBalance").Value >= 30);
    }
}

/// <summary>Progress on disk as a player would test it: killed, restarted, on a data folder that cannot be written.</summary>
public class DurableProgressTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-durable");

    public void Dispose()
    {
        ReadOnlyFolder.Undo(_data);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static int Stored(string prefs, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(prefs));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    [Fact]
    public void Two_wins_survive_a_kill_and_the_game_resumes_at_the_third_level_with_the_coins()
    {
        const string Win = "Entered GameOver State (Win)";
        // The bot plays levels 1 and 2 of a content copy whose level 3 is an empty yard: a headless
        // game runs far ahead of the test reading its output, and there it waits, earning nothing.
        string content = Path.Combine(_data + "-content");
        ContentCheckTests.CopyTree(ContentCheckTests.ShippedContent(), content);
        File.WriteAllText(Path.Combine(content, "templates/levels/pack1/Level3.json"), "{ \"name\": \"Level 3\" }");
        int earned;
        try
        {
            using var run = new GameProcess(content, "--headless", "--autoplay", "--level", "1", "--data-dir", _data);
            Assert.True(run.WaitFor(Win, 120) && run.WaitFor(Win, 120), "the bot did not win two levels");
            Assert.True(run.WaitFor("Entered Idle State", 30), "level 3 did not load");
            // The analytics resource events report the balance after each level's credit.
            var balance = new System.Text.RegularExpressions.Regex(@"CoinsBalance .*- Balance (\d+)");
            earned = int.Parse(run.Lines.Select(l => balance.Match(l)).Last(m => m.Success).Groups[1].Value);
            run.Kill();
        }
        finally { Directory.Delete(content, true); }
        string prefs = Path.Combine(_data, "prefs.json");
        Assert.Equal(3, Stored(prefs, "vx_current_level"));
        Assert.True(earned > 10, $"the wins earned nothing ({earned})");
        int coins = Stored(prefs, "coins");
        // Coins still flying to the counter when the level ends are credited just after its report.
        Assert.InRange(coins, earned, earned + 3);

        // Started again: the third level is shown, with the money already there.
        using var again = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data });
        var shown = again.Content.Asset<IntVariable>("variables/CurrentLevelIndex");
        again.StepSeconds(1f);
        Assert.Equal(3, shown.Value);
        Assert.NotNull(again.Scenes.FindFirst<Vellix.LevelManagement.VX_LevelManager>()!.currentLevel);
        Assert.Equal(coins, again.Content.Asset<IntVariable>("economy/currencies/CoinsBalance").Value);
    }

    // What a kill -9 straight after a purchase finds on disk: no quit hook, no later save.
    [Fact]
    public void A_gate_bought_is_on_disk_with_its_price_paid_at_the_end_of_its_frame()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Scene = "GatesTest" });
        host.StepSeconds(0.5f);
        var coins = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance");
        coins.Value = 500;
        host.Prefs.Save();
        var pads = new List<UnlockArea>();
        GameObject.FindAll(pads);
        var pad = pads.First(p => !p.Unlocked && p.UnlockAreaType == UnlockAreaType.gate);
        var button = GameObject.FindFirst<UnlockButtonUI>()!;
        button.OnUnlockButtonPressed(pad);
        button.OnButtonClick();
        Assert.True(host.StepUntil(() => pad.Unlocked, 120), "the gate did not open");
        string prefs = Path.Combine(_data, "prefs.json");
        Assert.Equal(1, Stored(prefs, pad.SaveKey));
        Assert.Equal(500 - pad.PurchaseCost, Stored(prefs, "coins"));
    }

    [Theory]
    [InlineData(15)]   // SIGTERM: a shutdown
    [InlineData(1)]    // SIGHUP: the session ends
    public void A_shutdown_or_logout_ends_the_game_through_its_quit_which_saves(int signal)
    {
        // No bot: a loaded machine can be slow to hand the signal over while frames run at full
        // speed, and a bot could win the level meanwhile; the quit's crowd is then another level's.
        using var run = new GameProcess(null, "--headless", "--data-dir", _data);
        Assert.True(run.WaitFor("Progression:", 60), "the level did not start");
        run.Signal(signal);
        int code = run.Finish();
        string tail = string.Join("\n", run.Lines.TakeLast(12));
        Assert.True(code == 0, $"exit status {code}: {run.Errors}\n{tail}");
        // The quit stores the crowd in play and writes the store: the last word on the terminal is on disk.
        const string Saved = "POOL SAVE DATA: ";
        string crowd = run.Lines.Last(l => l.StartsWith(Saved, StringComparison.Ordinal))[Saved.Length..];
        string prefs = File.ReadAllText(Path.Combine(_data, "prefs.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(prefs);
        Assert.True(doc.RootElement.GetProperty("strings").EnumerateObject().Any(p => p.Name.StartsWith("PoolSaveData_", StringComparison.Ordinal) && p.Value.GetString() == crowd),
            $"the crowd on disk is not the quit's:\n{prefs}\n{tail}");
    }

    [Fact]
    public void An_upgrade_bought_is_on_disk_with_its_price_paid_at_the_end_of_its_frame()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 });
        var coins = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance");
        Assert.True(host.StepUntil(() => GameObject.FindFirst<LevelHandler>() != null, 600), "the level did not start");
        host.StepSeconds(0.5f);   // past the balances' load
        coins.Value = 500;
        host.Content.Asset<PanelUIEvent>("ui/OpenPanelUI").Raise(UIPanelID.upgradePanel);
        host.StepSeconds(0.5f);
        host.Prefs.Save();   // the routine save has just run: the next one is two seconds away
        var width = host.Content.Asset<UpgradeData>("economy/upgrades/WeaponWidth");
        int price = width.GetCurrentUpgradeCost(), level = width.CurrentLevel;
        var labels = new List<UpgradeLabel>();
        GameObject.FindAll(labels);
        labels.Single(l => l.UpgradeData == width).OnUpgradeButton();
        host.Step();
        string prefs = Path.Combine(_data, "prefs.json");
        Assert.Equal(500 - price, Stored(prefs, "coins"));
        Assert.True(width.CurrentLevel > level);
        Assert.Equal(width.CurrentLevel, Stored(prefs, width.UpgradeID));
    }

    // The end-of-level coins are part of the win: a kill just after COLLECT keeps them.
    [Fact]
    public void The_coins_collected_at_the_end_of_a_level_are_on_disk_at_the_end_of_that_frame()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 });
        var coins = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance");
        Assert.True(host.StepUntil(() => GameObject.FindFirst<LevelHandler>() != null, 600), "the level did not start");
        host.StepSeconds(0.5f);   // past the balances' load
        host.Prefs.Save();   // the routine save has just run: the next one is two seconds away
        int before = coins.Value;
        host.Content.Asset<IntVariable>("ui/LeftCoins").Value = 30;
        GameObject.FindFirst<Wormfeed.Game.UI.EndLevelPanelUI>()!.ColletLeftCoins();
        host.Step();
        Assert.Equal(before + 30, Stored(Path.Combine(_data, "prefs.json"), "coins"));
    }

    // A data folder others can write to (one under /tmp): links planted in the place of the game's
    // files must not have it truncate or append to whatever they point to.
    [Fact]
    public void Links_planted_in_the_data_folder_are_never_written_through()
    {
        Directory.CreateDirectory(_data);
        string victims = TestHost.NewFolder("wf-victims");
        try
        {
            var names = new[] { "prefs.json.tmp", "instance.lock", GameApp.LogFile, "analytics.jsonl", "attribution.jsonl", "notifications.json.tmp" };
            foreach (var name in names)
            {
                File.WriteAllText(Path.Combine(victims, name), "keep me");
                File.CreateSymbolicLink(Path.Combine(_data, name), Path.Combine(victims, name));
            }
            using (var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 }))
            {
                host.StepSeconds(3f);
                host.Prefs.SetInt("coins", 33);
                host.Quit();
            }
            foreach (var name in names) Assert.True(File.ReadAllText(Path.Combine(victims, name)) == "keep me", name + " was written through");
            Assert.Equal(33, Stored(Path.Combine(_data, "prefs.json"), "coins"));
        }
        finally { Directory.Delete(victims, true); }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_stops_while_the_first_runs_and_not_after_it_is_killed()
    {
        using var first = new GameProcess(null, "--headless", "--data-dir", _data);
        Assert.True(first.WaitFor("Entered Idle State", 60), "the first game did not start");
        using (var second = new GameProcess(null, "--headless", "--frames", "5", "--data-dir", _data))
        {
            Assert.Equal(1, second.Finish());
            Assert.StartsWith($"wormfeed: the data folder {_data} is in use by a game that is running (process ", second.Errors);
            Assert.Single(second.Errors.Trim().Split('\n'));
        }
        // The first game's log was not rotated away by the one turned back.
        Assert.Contains("Entered Idle State", File.ReadAllText(Path.Combine(_data, GameApp.LogFile)));
        first.Kill();
        using var third = new GameProcess(null, "--headless", "--frames", "5", "--data-dir", _data);
        Assert.Equal(0, third.Finish());
    }

    [Fact]
    public void A_save_that_fails_in_play_is_said_on_screen()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Scene = "Empty" });
        Directory.CreateDirectory(Path.Combine(_data, "prefs.json.tmp"));   // as good as a full disk
        host.Prefs.SetInt("coins", 77);
        Assert.False(host.Prefs.Save());
        Assert.StartsWith("Progress is not being saved (", host.GetSystem<Tessel.Rendering.NoticeBanner>().Text);
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        for (int run = 1; run <= 3; run++)
            using (var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Scene = "Empty" }))
                host.Log.Info($"run {run} was here");
        Assert.Contains("run 3 was here", File.ReadAllText(Path.Combine(_data, GameApp.LogFile)));
        string previous = File.ReadAllText(Path.Combine(_data, GameApp.PreviousLogFile));
        Assert.Contains("run 2 was here", previous);
        Assert.DoesNotContain("run 1", previous);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_plays_a_level_with_one_warning()
    {
        // A valid save first, then the folder is made read-only (or, where that cannot be done, a
        // file stands where the folder should be: the other way a folder is unusable).
        using (var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 })) host.StepFrames(2);
        string folder = ReadOnlyFolder.TryMake(_data) ? _data : Path.Combine(_data, "prefs.json", "data");

        using var game = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = folder, Autoplay = true });
        // In a window the player reads it too, over the game.
        Assert.StartsWith("Progress will not be saved", game.FindSystem<Tessel.Rendering.NoticeBanner>()?.Text);
        var state = game.Content.Asset<Vellix.LevelManagement.VX_GameStateVariable>("variables/GameState");
        Assert.True(game.StepUntil(() => state.Value == Vellix.LevelManagement.VX_GameState.GameOver, 6000), "the level was not won");
        game.Quit();
        var said = game.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Single(said, m => m.StartsWith($"Progress will not be saved: the data folder {folder}"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

/// <summary>A folder nobody may write to: by its mode, or for root (whom modes do not stop) by the immutable attribute.</summary>
internal static class ReadOnlyFolder
{
    public static bool TryMake(string dir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!Writable(dir)) return true;
        Run("chattr", "+i", dir);
        return !Writable(dir);
    }

    public static void Undo(string dir)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(dir)) return;
        Run("chattr", "-i", dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Writable(string dir)
    {
        string probe = Path.Combine(dir, ".probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Run(string tool, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }   // no such tool here
    }
}
