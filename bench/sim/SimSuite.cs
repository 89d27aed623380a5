/*
 * Plays the headless game at several crowd sizes and reports frame times, their stages and
 * allocated bytes as one table with goals. Run parses the options into locals and static fields,
 * then calls Measure for each row that Configurations yields. Measure builds a fresh game, warms
 * it up, times the frames and returns a Result, which Run prints and Goals compares with its
 * limits. A mirror world steps inside the same frames, and its time and bytes are subtracted from
 * the game's. The static fields must be set before Measure runs, since it reads them directly.
 */
using System.Diagnostics;
using Wormfeed.Bench.Harness;
using Tessel.Navigation;
using Tessel.Physics;
using Wormfeed.Bench.Physics;

namespace Wormfeed.Bench.Sim;

/// <summary>
/// The headless game on the generated arena: the real Loading and Main scenes, the arena level
/// with about 100, 300 or 1,000 humans chasing the player (played by the game's autopilot through
/// the joystick), worms eating, coins jumping out and pulled to the player. Frames of 1/60 s.
/// Each row also steps the same bodies on a bare backend world in lock-step (the mirror), so the
/// ratio of the two is the cost of everything we add to the physics step.
/// </summary>
public sealed class SimSuite : IBenchSuite
{
    public string Name => "sim";
    public string Description => "the game headless on a generated arena, 100/300/1,000 humans: ms/frame, its phases, bytes/frame, beside the bare physics step of the same crowd (--humans=300,1000, --pilot=loop, --warmup=FRAMES, --diag, --alloc-types: what the measured frames allocate, sampled by type, --frames=N measured, --threads=1|many: only those rows, --no-bare: without the bare world beside it, for profiling, --pool=N: the backend's thread count, --census: pairs the backend is asked about and the contacts it makes, by kind, per step; slow, one core only)";

    private sealed class Result
    {
        /// <summary>
        /// Asked is the size requested, by which Goals finds its rows; Humans is the number in play
        /// when measuring starts, by which costs per human are divided.
        /// </summary>
        public int Asked, Humans, HumansEnd, HumansMin, Eaten, Coins, Threads, Respawned;
        public Sample Frame = null!;
        public double Layer, FrameMean, BareP50, BareMeanPerFrame, Physics, Nav, Components, Tweens, Systems, Queries;
        public double AllocFrames, BackendBytes;
        public string BytesNote = "";
    }

    public void Run(BenchContext ctx)
    {
        // An explicit --warmup wins over the quick and full defaults; a value that is not a whole
        // number throws from int.Parse before anything is built.
        int warmup = ctx.Options.TryGetValue("warmup", out var w) ? int.Parse(w) : ctx.Quick ? 300 : 900;
        int frames = ctx.Options.TryGetValue("frames", out var fr) ? int.Parse(fr) : ctx.Frames(1800);
        var sizes = ctx.Options.TryGetValue("humans", out var only) ? only.Split(',').Select(int.Parse).ToArray() : new[] { 100, 300, 1_000 };
        var table = new Table($"sim: the game headless on the arena, frames of 1/60 s ({warmup} warm-up, {frames} measured)",
            "humans", "threads", "ms p50", "ms p95", "ms mean", "bare p50", "ratio p50", "physics", "of it layer", "nav", "components", "tweens", "systems",
            "µs/human", "B/frame", "backend B", "alloc frames", "end", "fewest", "eaten", "back", "coins");
        table.Note("ms per frame; physics (of it our layer: syncing bodies in and out, triggers and their callbacks), nav (path queries), components (every hook, delayed call and routine, less nav), tweens, systems (input, UI, animators, camera, render queue, audio) are means per frame;");
        table.Note("bare p50 = one step of the same bodies on a bare backend world (no triggers, no layer), measured in the same frames; ratio p50 = frame p50 / bare p50;");
        table.Note("B/frame = bytes allocated per frame (this thread), of which backend B = inside the backend's own step (its pools growing; every thread's bytes in rows with threads); alloc frames = frames that allocated at all;");
        table.Note("humans = in play when measuring starts; end and fewest = in play at the end and at the fewest; eaten = removed by worms, back = eaten humans put back into play 3 s later (so the crowd stays the size measured), coins = coins picked up");
        _diag = ctx.Options.ContainsKey("diag");
        _noBare = ctx.Options.ContainsKey("no-bare");
        _census = ctx.Options.ContainsKey("census");
        _allocTypes = ctx.Options.ContainsKey("alloc-types") ? new AllocationTypes() : null;
        if (_allocTypes != null) table.Note("--alloc-types: the sampler allocates on a thread of its own, which the threaded rows' backend B counts too");
        bool loop = ctx.Options.TryGetValue("pilot", out var pilot) && pilot == "loop";
        table.Note(loop ? "player: driven around a loop past the worms (--pilot=loop)" : "player: the game's autopilot (gathers humans on the bar, carries them to their worm)");
        var results = new List<Result>();
        using var content = new ArenaContent();
        // Only "1" and "many" leave rows out below; with another value, or none, both kinds run.
        string threads = ctx.Options.TryGetValue("threads", out var th) ? th : "both";
        // The backend's pool takes 0.9 x the cores it sees; --pool=N sets it (the caller included).
        if (ctx.Options.TryGetValue("pool", out var pool)) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(int.Parse(pool));
        // Read after a possible --pool change, so the note shows the count the rows run with.
        table.Note($"physics threads: {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} (the caller included) for the rows marked many");
        foreach (var (n, mt) in Configurations(sizes))
        {
            if ((threads == "1" && mt) || (threads == "many" && !mt)) continue;
            var r = Measure(content, n, mt, warmup, frames, loop);
            results.Add(r);
            // The µs/human column is 1000 times the median in ms over the humans in play: 3 ms
            // with 300 humans gives 10 µs.
            table.Row(r.Humans, mt ? "many" : "1", r.Frame.Median, r.Frame.P95, r.FrameMean, r.BareP50, r.Frame.Median / r.BareP50,
                r.Physics, r.Layer, r.Nav, r.Components, r.Tweens, r.Systems, 1000 * r.Frame.Median / r.Humans, r.Frame.BytesPerSample, r.BackendBytes, r.AllocFrames,
                r.HumansEnd, r.HumansMin, r.Eaten, r.Respawned, r.Coins);
        }
        foreach (var r in results) table.Note("stages, " + r.BytesNote);
        Goals(table, results);
        table.Print(ctx.Out);
    }

    private static IEnumerable<(int, bool)> Configurations(int[] sizes)
    {
        // The single-threaded rows come first, then threaded ones for sizes of 300 and up. The
        // default sizes give five rows: 100, 300 and 1,000 on one thread, then 300 and 1,000 on
        // many.
        foreach (var n in sizes) yield return (n, false);
        foreach (var n in sizes) if (n >= 300) yield return (n, true);
    }

    /// <summary>
    /// Set once per Run and shared by its rows.
    /// </summary>
    private static bool _diag, _noBare, _census;
    private static AllocationTypes? _allocTypes;

    private static Result Measure(ArenaContent content, int humans, bool mt, int warmup, int frames, bool loop)
    {
        // The arena is written before the game is built on the same content; the count placed is
        // kept as a fallback for the table's humans column.
        int placed = content.WriteArena(humans);
        using var game = new ArenaGame(content, mt, loop) { AreaSide = content.LastAreaSide };
        var host = game.Host;
        var clock = PhaseClock.Attach(host);
        game.StartLevel(() => host.Step());
        // Made only after the level has started, when there are bodies to copy. With --no-bare it
        // stays null, and each use below falls back to zero for costs or NaN for bare step times.
        using var mirror = _noBare ? null : new RawMirror(host.GetSystem<PhysicsSystem>());
        var nav = host.Local<NavigationState>();
        // Warm-up respawns after each step just as the measured loop does, so the crowd is in the
        // same regime when measuring starts.
        for (int i = 0; i < warmup; i++) { host.Step(); game.Respawn(); }

        // The game's counters are not reset here, so their present values are kept and subtracted
        // at the end; the results then cover the measured frames alone.
        int startHumans = game.Active.Count, eaten0 = game.Eaten, coins0 = game.CoinsPicked, respawned0 = game.Respawned, fewest = startHumans;
        // Drops the sums of the warm-up frames, which would otherwise be divided by the measured
        // frames only.
        clock.Reset();
        mirror?.Reset();
        long queries0 = nav.Queries, navTicks0 = nav.QueryTicks;
        var times = new double[frames];
        long bytes = 0;
        _allocTypes?.Start();
        var world = host.GetSystem<PhysicsSystem>().World;
        NarrowCensus? census = null; BroadCensus? broad = null;
        // The filters are swapped after the warm-up so that the tallies match the measured steps
        // they are divided by. The old filters go on deciding inside the new ones. The narrow one
        // may be null, while the broad one has to exist.
        if (_census) { census = new NarrowCensus(world.NarrowPhaseFilter); world.NarrowPhaseFilter = census; broad = new BroadCensus(world.BroadPhaseFilter!); world.BroadPhaseFilter = broad; }
        // Last is used as the number of timings, so each value before it has a slot.
        var stages = new double[(int)Jitter2.World.Timings.Last];
        long steps0 = host.Clock.FixedStepCount, lastSteps = steps0;
        int made0 = host.GetSystem<PhysicsSystem>().MovingBodiesMade;
        int peakPairs = 0;
        int allocFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            // The mirror keeps running totals, so they are read before and after the step and the
            // difference is removed. A step of 5.0 ms in which the mirror took 1.2 ms is recorded
            // as 3.8 ms.
            double over0 = mirror?.OverheadMs ?? 0;
            long mb0 = mirror?.Bytes ?? 0;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Counts this thread only: what worker threads allocate in the threaded rows does not
            // appear here. The mirror's own bytes are taken out as its time is.
            long b = GC.GetAllocatedBytesForCurrentThread() - b0 - ((mirror?.Bytes ?? 0) - mb0);
            times[i] = ms - ((mirror?.OverheadMs ?? 0) - over0);
            bytes += b;
            // Runs on frames 0, 120, 240 and so on, after the frame's time and bytes have been
            // taken, so the rays and the printing are not part of the recorded figures.
            if (_diag && i % 120 == 0)
            {
                var player = GameObject.FindFirst<Wormfeed.Game.Actors.PlayerController>();
                var bot = GameObject.FindFirst<Wormfeed.Game.Autopilot.AutoPlayer>();
                var ps = host.GetSystem<PhysicsSystem>();
                long r0 = Stopwatch.GetTimestamp();
                int rays = 0;
                // Casts one downward ray per active human, from just above its position, to get a
                // mean cost; the divisor below is kept at 1 or more for an empty crowd.
                foreach (var go in game.Active) { ps.Raycast(go.Transform.Position + new Vector3(0, 0.3f, 0), -Vector3.UnitY, 1f, out _, 256); rays++; }
                double rayUs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds * 1000 / Math.Max(1, rays);
                var lt = ps.LastTimings;
                Console.WriteLine($"  ground probe {rayUs:F2} µs/ray; last step: sync in {lt.SyncIn:F3} world {lt.World:F3} sync out {lt.SyncOut:F3} triggers {lt.Triggers:F3} callbacks {lt.Callbacks:F3}; bodies {ps.BodyCount} colliders {ps.ColliderCount}");
                Console.WriteLine($"  frame {i}: {times[i]:F2} ms, state {game.State}, level {GameObject.FindFirst<Wormfeed.Game.Actors.LevelHandler>()?.CurrentProgression:F0}%, eaten {game.Eaten}, active {game.Active.Count}, player {player?.Transform.Position}, bot {bot?.CurrentPhase} carried {bot?.Carried}; {mirror?.Describe()}");
            }
            if (b > 0) allocFrames++;
            peakPairs = Math.Max(peakPairs, world.DynamicTree.HashSetInfo.Item2);
            // A frame can pass without a fixed step, and the backend's timings would then still be
            // those of an earlier one. Adding them only when the step count has moved keeps them
            // from being summed twice.
            if (host.Clock.FixedStepCount != lastSteps)
            {
                lastSteps = host.Clock.FixedStepCount;
                var dt = world.DebugTimings;
                for (int k = 0; k < stages.Length; k++) stages[k] += dt[k];
            }
            // The crowd stays at its size: eaten humans come back (between frames, not timed).
            game.Respawn();
            // Taken after the respawn, so humans put back in this frame count as in play.
            fewest = Math.Min(fewest, game.Active.Count);
        }
        _allocTypes?.Stop();
        int made = host.GetSystem<PhysicsSystem>().MovingBodiesMade - made0;
        // Held to at least 1 so that the divisions per step below stay defined when no fixed step
        // ran.
        long stepsMeasured = Math.Max(1, lastSteps - steps0);
        census?.Print(stepsMeasured); broad?.Print(stepsMeasured);
        // Stages averaging under 0.005 ms per step are left out to keep the note short.
        var stageNote = string.Join(", ", Enumerable.Range(0, stages.Length).Where(k => stages[k] / stepsMeasured >= 0.005)
            .Select(k => $"{(Jitter2.World.Timings)k} {stages[k] / stepsMeasured:F3}"));
        if (_allocTypes != null) Console.WriteLine($"  {humans}/{(mt ? "many" : "1")} allocations sampled by type: {_allocTypes.Top(12)}");
        var frame = new Sample(times, (double)bytes / frames);
        double total = times.Sum();
        // Without the mirror a single NaN stands in for the step times, so the bare column and the
        // ratio built on it carry no made-up number.
        var bare = new Sample(mirror?.StepTimes.ToArray() ?? new[] { double.NaN }, 0);
        // Turns the difference in stopwatch ticks into milliseconds, the unit of the clock's sums
        // it is subtracted from below.
        double navMs = (nav.QueryTicks - navTicks0) * 1000.0 / Stopwatch.Frequency;
        // Sums become means per frame here. Path queries are taken out of the hooks' time so that
        // they are not shown under both nav and components: 3,600 ms of hooks with 900 ms of
        // queries over 1,800 frames gives 0.5 ms nav and 1.5 ms components.
        return new Result
        {
            Asked = humans,
            Humans = startHumans > 0 ? startHumans : placed,
            HumansEnd = game.Active.Count,
            HumansMin = fewest,
            Respawned = game.Respawned - respawned0,
            Eaten = game.Eaten - eaten0,
            Coins = game.CoinsPicked - coins0,
            Threads = mt ? Environment.ProcessorCount : 1,
            Frame = frame,
            FrameMean = total / frames,
            BareP50 = bare.Median,
            BareMeanPerFrame = (mirror?.BareMs ?? double.NaN) / frames,
            Physics = (clock.PhysicsWorld + clock.PhysicsLayer) / frames,
            Layer = clock.PhysicsLayer / frames,
            Nav = navMs / frames,
            Components = (clock.Hooks - navMs) / frames,
            Tweens = clock.Tweens / frames,
            Systems = clock.Systems / frames,
            Queries = (double)(nav.Queries - queries0) / frames,
            AllocFrames = allocFrames,
            BackendBytes = (double)(mirror?.GameWorldBytes ?? 0) / frames,
            BytesNote = $"{humans}/{(mt ? "many" : "1")}: moving bodies made in the measured frames {made}, backend B of the steps giving them room {(double)(mirror?.WarmingBytes ?? 0) / frames:F3}; backend pair set {world.DynamicTree.HashSetInfo.Item1} slots, at most {peakPairs} pairs (it doubles past half full); backend ms/step (last step of a frame): {stageNote}; our layer ms/frame: sync in {clock.SyncIn / frames:F3}, sync out {clock.SyncOut / frames:F3}, triggers {clock.Triggers / frames:F3}, their callbacks {clock.Callbacks / frames:F3}; before the step (crowd parting) {clock.BeforeStep / frames:F3}; B/frame hooks {(double)clock.HooksBytes / frames:F0}, physics+mirror {(double)clock.PhysicsBytes / frames:F0} (mirror {(double)(mirror?.Bytes ?? 0) / frames:F0}), tweens {(double)clock.TweensBytes / frames:F0}, systems {(double)clock.SystemsBytes / frames:F0}",
        };
    }

    /// <summary>
    /// A goal is added only if its row was measured, so a run narrowed by --humans or --threads
    /// lists fewer goals.
    /// </summary>
    private static void Goals(Table table, List<Result> results)
    {
        // By the crowd asked for: the autopilot has eaten some of it by the end of the warm-up.
        Result? Find(int asked, bool mt) => results.FirstOrDefault(r => (r.Threads > 1) == mt && r.Asked == asked);
        if (Find(300, false) is { } r300)
        {
            table.Goal($"300 humans ({r300.Humans} in play), one core, frame p50", r300.Frame.Median, 2, " ms");
            table.Goal($"300 humans ({r300.Humans} in play), one core, frame p95", r300.Frame.P95, 6, " ms");
            table.Goal($"300 humans ({r300.Humans} in play), one core, frame p50 / bare physics step p50", r300.Frame.Median / r300.BareP50, 1.5, "x");
        }
        if (Find(1000, true) is { } r1000mt) table.Goal($"1,000 humans ({r1000mt.Humans} in play), physics threads on, frame p50", r1000mt.Frame.Median, 6, " ms");
        // Max throws on an empty list, hence the zero when the options left no rows.
        double worst = results.Count == 0 ? 0 : results.Max(r => r.Frame.BytesPerSample);
        table.Goal("bytes allocated per frame in steady state, worst row", worst, 0, " B");
        if (Find(100, false) is { } a && Find(1000, false) is { } b)
        {
            // Linear growth keeps the time per human flat: (t1000 / n1000) / (t100 / n100) at most 1.
            double growth = b.Frame.Median / b.Humans / (a.Frame.Median / a.Humans);
            // For example, 1 ms at 100 humans is 0.010 ms each and 12 ms at 1,000 is 0.012 ms
            // each, a growth of 1.2, within the limit of 1.5.
            table.Goal($"growth 100 -> 1,000 humans, one core: time per human at {b.Humans} over time per human at {a.Humans} (p50)", growth, 1.5, "x");
        }
    }
}
