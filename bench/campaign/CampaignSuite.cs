using System.Collections.Concurrent;
using System.Diagnostics;
using Wormfeed.App;
using Wormfeed.Bench.Harness;
using Wormfeed.Game.Autopilot;

namespace Wormfeed.Bench.Campaign;

/// <summary>
/// The whole campaign played by the game's autopilot from a fresh data folder, once per seed: the
/// tutorial, then every catalogue level in order, carrying coins, upgrades and unlocks as a player
/// does. One row per level: simulated seconds from the crowd's spawn request to the goal, least /
/// median / most over the seeds. Seeds run on parallel threads (each its own host); the figures are
/// simulated time, so the machine's load changes only the wall time.
/// </summary>
public sealed class CampaignSuite : IBenchSuite
{
    public string Name => "campaign";
    public string Description => "the autopilot plays the tutorial and every catalogue level from a fresh data folder, 20 seeds: simulated seconds to each level's goal (--seeds=N, --seed=K, --levels=N, --from=N, --coins=N, --threads=N, --verbose, --wild: humans that go fast or drop below the ground)";

    private const float MaxSeconds = 6 * 60;
    private static bool Verbose, Wild;
    private static int Start, Coins;

    public void Run(BenchContext ctx)
    {
        Verbose = ctx.Options.ContainsKey("verbose");
        Wild = ctx.Options.ContainsKey("wild");
        Start = ctx.Options.TryGetValue("from", out var from) ? int.Parse(from) : 0;
        Coins = ctx.Options.TryGetValue("coins", out var wallet) ? int.Parse(wallet) : 0;
        int seeds = ctx.Options.TryGetValue("seeds", out var s) ? int.Parse(s) : ctx.Quick ? 4 : 20;
        int threads = ctx.Options.TryGetValue("threads", out var t) ? int.Parse(t) : Math.Max(1, Environment.ProcessorCount / 2);
        int levels = ctx.Options.TryGetValue("levels", out var l) ? int.Parse(l) : CatalogueSize();
        // --seed=K: that one seed alone (to replay a stall with --verbose).
        int firstSeed = ctx.Options.TryGetValue("seed", out var one) ? int.Parse(one) : 1;
        if (ctx.Options.ContainsKey("seed")) seeds = 1;
        var runs = new ConcurrentDictionary<int, List<CampaignRun.LevelResult>>();
        var wall = Stopwatch.StartNew();
        Parallel.For(firstSeed, firstSeed + seeds, new ParallelOptions { MaxDegreeOfParallelism = threads }, seed =>
        {
            runs[seed] = PlayCampaign((ulong)seed, levels);
            Console.Error.WriteLine($"campaign: seed {seed} done ({wall.Elapsed.TotalSeconds:F0} s)");
        });

        string played = Start > 0 ? $"levels {Start}-{levels}" : $"tutorial then levels 1-{levels}";
        var table = new Table($"campaign: the autopilot from a fresh data folder, {played}, {seeds} seeds",
            "level", "name", "crowd", "least s", "median s", "most s", "goal", "fell", "outside", "coins at start (median)", "B/frame in play", "alloc frames");
        table.Note("seconds are simulated, from the level's spawn request to its goal; a run that misses the goal counts 6 minutes;");
        table.Note("fell = humans that dropped off the level in all runs, outside = humans outside the walls at the goal in all runs;");
        table.Note($"B/frame in play = bytes the game allocated per frame from {Wormfeed.Game.Autopilot.CampaignRun.SettleFrames / 60} s after the level's spawn to its goal, all runs (alloc frames: how many of those frames allocated at all);");
        table.Note($"wall time {wall.Elapsed.TotalSeconds:F0} s on {threads} threads");
        double worstMedian = 0, bestMedian = double.MaxValue, worstRun = 0, worstBytes = 0;
        int missed = 0, escaped = 0;
        for (int i = Start; i <= levels; i++)
        {
            int k = i - Start;
            var rows = runs.Values.Select(r => k < r.Count ? r[k] : null).ToList();
            var secs = rows.Select(r => r == null || !r.Reached ? (double)MaxSeconds : r.SecondsToGoal).OrderBy(x => x).ToArray();
            int reached = rows.Count(r => r is { Reached: true });
            int fell = rows.Sum(r => r?.Fell ?? 0), outside = rows.Sum(r => r?.Outside ?? 0);
            var any = rows.FirstOrDefault(r => r != null);
            double median = Median(secs);
            var coins = rows.Where(r => r != null).Select(r => (double)r!.CoinsAtStart).OrderBy(x => x).ToArray();
            long playBytes = rows.Sum(r => r?.PlayBytes ?? 0), playFrames = rows.Sum(r => (long)(r?.PlayFrames ?? 0));
            double perFrame = playFrames > 0 ? (double)playBytes / playFrames : 0;
            worstBytes = Math.Max(worstBytes, perFrame);
            table.Row(i, any?.Name ?? "", any?.Crowd ?? 0, secs[0], median, secs[^1], $"{reached}/{seeds}", fell, outside, coins.Length > 0 ? Median(coins) : 0,
                perFrame, rows.Sum(r => r?.AllocFrames ?? 0));
            // The tutorial is a level too: its median counts towards the quickest.
            { worstMedian = Math.Max(worstMedian, median); bestMedian = Math.Min(bestMedian, median); }
            worstRun = Math.Max(worstRun, secs[^1]);
            missed += seeds - reached;
            escaped += fell + outside;
        }
        table.Goal("slowest level's median", worstMedian, 150, " s");
        table.GoalAtLeast("quickest level's median", bestMedian, 20, " s");
        table.Goal("longest run", worstRun, MaxSeconds, " s");
        table.Goal("runs that missed a goal", missed, 0);
        // Not a goal: a player's own acts allocate here (the upgrade panel builds its labels anew at
        // every opening, ~80 KB; a purchase, a gate opening, a power's first use); steady play is
        // held at 0 by the sim bench.
        table.Note($"bytes per frame in play, worst level: {worstBytes:F1} B (shop openings, purchases and first uses of powers included)");
        table.Goal("humans out of their yard", escaped, 0);
        table.Print(ctx.Out);
    }

    private static double Median(double[] sorted) =>
        sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    private static int CatalogueSize()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = TempFolder(), Scene = "Empty" });
        return host.Content.Asset<Vellix.LevelManagement.VX_LevelsSettings>("levels/LevelsSettings").LevelCount;
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "wf-campaign-" + Guid.NewGuid().ToString("N"));

    private static List<CampaignRun.LevelResult> PlayCampaign(ulong seed, int levels)
    {
        string data = TempFolder();
        var results = new List<CampaignRun.LevelResult>();
        try
        {
            using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = data, Autoplay = true, Seed = seed, Level = Start > 0 ? Start : null, Scene = "Empty" });
            // --coins=N: a wallet to start with (with --from, a player arriving mid-campaign).
            if (Coins > 0) host.Prefs.SetInt("coins", Coins);
            // As the game runs: its log goes to its file, and lines written from buffers make no strings.
            host.Log.KeepInMemory = false;
            host.Scenes.LoadNow("Loading");
            var run = new CampaignRun(host);
            if (Verbose) run.Watch = line => Console.Error.WriteLine($"s{seed}{line}");
            // --wild: the first frame each human goes fast or drops below the ground, with its last 8 frames and next 12.
            if (Wild) run.Wild = line => Console.Error.WriteLine($"s{seed} L{run.LevelIndex}{line}");
            int first = Start;
            for (int i = first; i <= levels; i++)
            {
                var r = run.PlayLevel(MaxSeconds);
                results.Add(r);
                if (Verbose) Console.Error.WriteLine($"campaign: seed {seed}: {r}");
                if (!r.Reached) { Console.Error.WriteLine($"campaign: seed {seed}: {r}"); break; }
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return results;
    }
}
