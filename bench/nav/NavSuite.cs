/*
 * Replays a fixed workload of path queries against one baked surface and reports time, allocation
 * and path length for shared goal fields beside a plain A* search. Run loads the points from CSV
 * files, then switches the plug obstacle off and on and calls Replay for each method and crowd
 * size, while Staggered spreads the queries over frames with a moving target. These passes share
 * that surface, so the plug's state carries over from one to the next and has to be set before
 * each measurement. With the nav-check option Run compares the two methods' path lengths through
 * Check and prints no timings.
 */
using System.Diagnostics;
using System.Globalization;
using Wormfeed.Bench.Harness;
using Tessel.Navigation;

namespace Wormfeed.Bench.Nav;

/// <summary>
/// The arena workload: every tick each agent asks for a path from its start to that tick's
/// target. Shared goal fields against a plain A* per query, with and without the corridor plug.
/// </summary>
public sealed class NavSuite : IBenchSuite
{
    public string Name => "nav";
    public string Description => "path queries on the arena workload (300 and 1,000 agents, moving target)";

    /// <summary>
    /// Each wall is a rectangle on the ground plane, given as its low x and z and then its high x
    /// and z. The first four make two corridors, between z 15.25 and 17.75 and between x 30.25 and
    /// 32.75, both 2.5 wide.
    /// </summary>
    private static readonly (float x0, float z0, float x1, float z1)[] Walls =
    {
        (10, 14.75f, 18, 15.25f), (10, 17.75f, 18, 18.25f), (29.75f, 4, 30.25f, 12),
        (32.75f, 4, 33.25f, 12), (40, 27.75f, 48, 28.25f), (47.75f, 20, 48.25f, 28),
    };
    /// <summary>
    /// Closes the second corridor: it spans x 30 to 33, so it reaches 0.25 into the wall on either
    /// side and leaves no gap, and its z range lies within the walls' 4 to 12. Moving those walls
    /// means moving this box too.
    /// </summary>
    private static readonly NavBox Plug = NavBox.FromMinMax(new Vector3(30, 0, 7), new Vector3(33, 2, 9));

    public static NavBakeInput Arena()
    {
        var input = new NavBakeInput().AddGround(0, 0, 60, 40, 0);
        foreach (var w in Walls) input.AddBlocker(NavBox.FromMinMax(new Vector3(w.x0, 0, w.z0), new Vector3(w.x1, 1.5f, w.z1)));
        return input;
    }

    public void Run(BenchContext ctx)
    {
        string? dir = ctx.Options.TryGetValue("nav-data", out var given) ? given : FindData();
        if (dir == null || !File.Exists(Path.Combine(dir, "workload_targets.csv")))
        {
            ctx.Out.WriteLine($"nav: skipped: workload not found ({dir ?? "no shared/bench-data/nav-arena up from here"}; --nav-data=DIR or $WORMFEED_NAV_DATA names the folder)");
            return;
        }
        var targets = ReadPoints(Path.Combine(dir, "workload_targets.csv"), 2);
        var agents300 = ReadPoints(Path.Combine(dir, "workload_agents_300.csv"), 1);
        var agents1000 = ReadPoints(Path.Combine(dir, "workload_agents_1000.csv"), 1);
        // A quick run replays the first 40 targets, so the file must hold at least that many rows.
        int ticks = ctx.Quick ? 40 : targets.Length;
        int aStarEvery = ctx.Quick ? 20 : 10;   // A* is slow: it replays every n-th tick only

        var bake = BenchContext.Measure(3, ctx.Quick ? 5 : 20, () => NavSurface.Bake(Arena()));
        var surface = NavSurface.Bake(Arena());
        int plug = surface.AddObstacle(Plug, enabled: false);

        if (ctx.Options.ContainsKey("nav-check")) { Check(surface, plug, agents300, targets, ctx.Out); return; }
        double throughput = 0, sharedMean300 = 0, sharedLength300 = 0;
        var table = new Table("nav: arena workload (reference: 2.9 µs/query, 350k q/s, 300/tick 0.84 ms, 128 B/query, 25.8 m, 0.65 corners; plug 4.9 µs)",
            "method", "agents", "plug", "µs/q p50", "µs/q mean", "q/s", "tick p50 ms", "1st µs", "B/query", "path m", "corners", "queries");
        // warm: one untimed pass so every method runs optimised code
        Replay(surface, agents300, targets, ticks, 1, aStar: false);
        Replay(surface, agents300, targets, Math.Min(ticks, 20), 10, aStar: true);
        foreach (bool plugged in new[] { false, true })
        {
            surface.SetObstacleEnabled(plug, plugged);
            // Applies the switch now; otherwise the next query would do this work and its time
            // would land in a path measurement.
            surface.Refresh();
            foreach (var agents in new[] { agents300, agents1000 })
            {
                var shared = Replay(surface, agents, targets, ticks, 1, aStar: false);
                // A* visits only every aStarEvery-th tick, so the shared method is replayed on
                // those same ticks to give a length ratio over identical queries. The time ratios
                // still use the full shared pass.
                var sameTicks = Replay(surface, agents, targets, ticks, aStarEvery, aStar: false);
                var astar = Replay(surface, agents, targets, ticks, aStarEvery, aStar: true);
                string p = plugged ? "on" : "off";
                table.Row("shared", agents.Length, p, shared.P50, shared.Mean, 1e6 / shared.Mean, shared.TickP50, shared.FirstMean, shared.Bytes, shared.MeanLength, shared.MeanCorners, shared.Queries);
                table.Row("A*", agents.Length, p, astar.P50, astar.Mean, 1e6 / astar.Mean, astar.TickP50, astar.FirstMean, astar.Bytes, astar.MeanLength, astar.MeanCorners, astar.Queries);
                if (!plugged && agents.Length == 300)
                {
                    throughput = astar.Mean / shared.Mean;
                    sharedMean300 = shared.Mean;
                    sharedLength300 = shared.MeanLength;
                }
                table.Row("ratio", agents.Length, p, astar.P50 / shared.P50, astar.Mean / shared.Mean, "", astar.TickP50 / shared.TickP50, "", "", astar.MeanLength / sameTicks.MeanLength, "", "same ticks");
            }
        }
        // The loop above ends with the plug on, and the staggered row is labelled off, so the plug
        // must be freed first.
        surface.SetObstacleEnabled(plug, false);
        var staggered = Staggered(surface, agents300, targets, ticks);
        table.Row("staggered", 300, "off", staggered.P50, staggered.Mean, 1e6 / staggered.Mean, staggered.TickP50, staggered.FirstMean, staggered.Bytes, staggered.MeanLength, staggered.MeanCorners, staggered.Queries);
        table.Note("tick = every agent once; 1st µs = the first query of a tick (it builds the goal field); A* replays every "
            + aStarEvery + "th tick; staggered = 30 frames per tick, 10 agents per frame, target moving every frame");

        // Upkeep: carve or free the plug, then the update the next query would do; the bake of the arena.
        var toggle = BenchContext.Measure(10, ctx.Quick ? 50 : 400, () =>
        {
            surface.SetObstacleEnabled(plug, !surface.IsObstacleEnabled(plug));
            surface.Refresh();
        });
        table.Note($"upkeep (reference: obstacle switch 0.12 ms, build 51 ms): obstacle switch {Table.Fmt(toggle.Median)} ms p50 / {Table.Fmt(toggle.P95)} p95, {toggle.BytesPerSample:F0} B; "
            + $"bake arena {Table.Fmt(bake.Median)} ms p50 / {Table.Fmt(bake.P95)} p95, {bake.BytesPerSample:F0} B; {surface.CornerCount} corners, {surface.GoalFieldsBuilt} goal fields built, {surface.FallbackSearches} fallback searches");
        // Throughput is the A* mean divided by the shared mean: 50 µs against 2.5 µs gives 20,
        // which meets the 10x goal.
        table.GoalAtLeast("shared path queries over a plain search per query, throughput (300 agents, mean µs per query)", throughput, 10, "x");
        // Lines against the workload's reference figures, which our own plain search cannot move.
        table.Goal("shared path query, 300 agents, mean, against the workload's reference of 2.9 µs", sharedMean300, 2.9, " µs");
        table.Goal("mean path length, 300 agents, off by at most 2 % from the reference 25.8 m", Math.Abs(sharedLength300 / 25.8 - 1) * 100, 2, " %");
        table.Print(ctx.Out);
    }

    /// <summary>
    /// Runs both methods for every agent on each tenth tick, plug off and then on. A pair counts as
    /// differing only when the shared path is more than 0.05 longer than the A* path; a shorter one
    /// is not counted, though both lengths enter the means. It leaves the plug enabled.
    /// </summary>
    private static void Check(NavSurface surface, int plug, Vector3[] agents, Vector3[] targets, TextWriter o)
    {
        var a = new NavPath(); var b = new NavPath();
        foreach (bool plugged in new[] { false, true })
        {
            surface.SetObstacleEnabled(plug, plugged);
            double sa = 0, sb = 0, worst = 0; int n = 0, bad = 0;
            for (int t = 0; t < targets.Length; t += 10)
                foreach (var s in agents)
                {
                    surface.CalculatePath(s, targets[t], a);
                    surface.CalculatePathAStar(s, targets[t], b);
                    sa += a.Length; sb += b.Length; n++;
                    double diff = a.Length - b.Length;
                    if (diff > 0.05) { bad++; if (Math.Abs(diff) > Math.Abs(worst)) { worst = diff; o.WriteLine($"tick {t} from {s} to {targets[t]}: shared {a.Length:F2} [{string.Join(" ", a.Corners.ToArray())}] A* {b.Length:F2} [{string.Join(" ", b.Corners.ToArray())}]"); } }
                }
            o.WriteLine($"plug {plugged}: mean shared {sa / n:F3} A* {sb / n:F3}, {bad}/{n} differ, worst {worst:F2}");
        }
    }

    private sealed class Result
    {
        public double P50, Mean, TickP50, FirstMean, Bytes, MeanLength, MeanCorners;
        public int Queries;
    }

    /// <summary>
    /// Times one query per agent for each visited tick. The median comes from single queries, but
    /// the mean comes from whole-tick times, so it also carries the loop and the timestamp calls.
    /// targets must hold at least ticks entries, and agents must not be empty because the results
    /// divide by the query count.
    /// </summary>
    private static Result Replay(NavSurface surface, Vector3[] agents, Vector3[] targets, int ticks, int every, bool aStar)
    {
        var path = new NavPath(32);
        // warm-up pass over a few ticks
        for (int t = 0; t < Math.Min(ticks, 4 * every); t += every)
            foreach (var a in agents) Query(surface, a, targets[t], path, aStar);

        // Rounds up to the number of visited ticks: 45 ticks with every = 10 gives 54 / 10 = 5,
        // for ticks 0, 10, 20, 30 and 40.
        int used = (ticks + every - 1) / every;
        var perQuery = new double[used * agents.Length];
        var perTick = new double[used];
        double total = 0, length = 0, corners = 0, firsts = 0;
        int q = 0, tk = 0;
        // Read after the result arrays exist, so their memory is not charged to the queries. Only
        // this thread's allocations are counted.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 0; t < ticks; t += every)
        {
            var target = targets[t];
            long tick0 = Stopwatch.GetTimestamp();
            foreach (var a in agents)
            {
                long t0 = Stopwatch.GetTimestamp();
                Query(surface, a, target, path, aStar);
                long t1 = Stopwatch.GetTimestamp();
                if (a == agents[0]) firsts += (t1 - t0) * 1e6 / Stopwatch.Frequency;
                perQuery[q++] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                // The two ends are not counted as corners, so a straight path adds 0. A result
                // with fewer than two points adds no length, yet its query still counts in the
                // averages.
                if (path.Count >= 2) { length += path.Length; corners += path.Count - 2; }
            }
            double tickMs = Stopwatch.GetElapsedTime(tick0).TotalMilliseconds;
            perTick[tk++] = tickMs;
            total += tickMs;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(perQuery, 0, q);
        Array.Sort(perTick, 0, tk);
        return new Result
        {
            P50 = perQuery[q / 2],
            Mean = total * 1000 / q,
            TickP50 = perTick[tk / 2],
            FirstMean = firsts / tk,
            Bytes = (double)bytes / q,
            MeanLength = length / q,
            MeanCorners = corners / q,
            Queries = q,
        };
    }

    /// <summary>As a crowd re-planning on its own timers: each frame a tenth of a thirtieth of the agents ask, towards the target of that frame.</summary>
    private static Result Staggered(NavSurface surface, Vector3[] agents, Vector3[] targets, int ticks)
    {
        var path = new NavPath(32);
        const int frames = 30;
        // Integer division: 300 agents over 30 frames gives 10 per frame, and frame 2 asks for
        // agents 20 to 29. Agents left over by the division are not asked for.
        int per = agents.Length / frames;
        var perQuery = new double[ticks * frames * per];
        var perFrame = new double[ticks * frames];
        double length = 0, corners = 0, total = 0, firsts = 0;
        int q = 0, f = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        // Stops one tick early because each frame blends towards targets[t + 1]. With 40 ticks
        // that is 39 * 30 = 1,170 frames, so the arrays are only part filled, and q and f mark the
        // valid part for the sorts and medians.
        for (int t = 0; t + 1 < ticks; t++)
            for (int fr = 0; fr < frames; fr++)
            {
                var target = Vector3.Lerp(targets[t], targets[t + 1], fr / (float)frames);
                long f0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < per; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    surface.CalculatePath(agents[fr * per + i], target, path);
                    long t1 = Stopwatch.GetTimestamp();
                    double us = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                    if (i == 0) firsts += us;
                    perQuery[q++] = us;
                    if (path.Count >= 2) { length += path.Length; corners += path.Count - 2; }
                }
                double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                perFrame[f++] = ms;
                total += ms;
            }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(perQuery, 0, q);
        Array.Sort(perFrame, 0, f);
        // A frame serves a thirtieth of the crowd, so the median frame time times 30 stands for a
        // whole tick and compares with Replay's figure. The first-query mean is per frame here.
        return new Result
        {
            P50 = perQuery[q / 2], Mean = total * 1000 / q, TickP50 = perFrame[f / 2] * frames, FirstMean = firsts / f,
            Bytes = (double)bytes / q, MeanLength = length / q, MeanCorners = corners / q, Queries = q,
        };
    }

    private static void Query(NavSurface s, Vector3 from, Vector3 to, NavPath path, bool aStar)
    {
        if (aStar) s.CalculatePathAStar(from, to, path);
        else s.CalculatePath(from, to, path);
    }

    /// <summary>$WORMFEED_NAV_DATA, else shared/bench-data/nav-arena in the first folder up from the repo (or the current folder) that has it.</summary>
    private static string? FindData()
    {
        var env = Environment.GetEnvironmentVariable("WORMFEED_NAV_DATA");
        // The variable ends the search without a look at the disk, even if its folder does not
        // exist; Run makes that check.
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                string data = Path.Combine(d.FullName, "shared", "bench-data", "nav-arena");
                if (Directory.Exists(data)) return data;
            }
        return null;
    }

    /// <summary>Reads x, y, z from the columns starting at <paramref name="firstColumn"/>.</summary>
    private static Vector3[] ReadPoints(string file, int firstColumn)
    {
        var rows = new List<Vector3>();
        // Drops the header row. Parsing is culture invariant, so a machine that uses decimal
        // commas reads the same numbers; a missing column or a bad number throws.
        foreach (var line in File.ReadLines(file).Skip(1))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var f = line.Split(',');
            float P(int i) => float.Parse(f[firstColumn + i], CultureInfo.InvariantCulture);
            rows.Add(new Vector3(P(0), P(1), P(2)));
        }
        return rows.ToArray();
    }
}
