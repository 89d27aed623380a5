/*
 * Measures what a window frame costs, for the running game and for crowds without a game. Run
 * checks the options, builds and warms up each scene and passes it to Frames, which times a batch
 * of frames and returns one Result; medians over these become table rows. Set flips drawing
 * switches on the render system and models kept in static fields, so Run fills those fields for
 * the current host before ComparePictures or Set is called. The static _frozen flag reaches the
 * window through its StepTime callback.
 */
using System.Diagnostics;
using Wormfeed.Bench.Harness;
using Wormfeed.Bench.Sim;
using Tessel.Animation;
using Tessel.Rendering;

namespace Wormfeed.Bench.Render;

/// <summary>
/// Whole window frames at 540 × 960, unthrottled: input, the step at the real frame time, drawing
/// and the buffer swap. First the game itself on the sim's arena (the real Loading and Main
/// scenes, the arena level with 100, 300 or 1,000 humans kept at that size, the autopilot
/// playing), measured in several repeats so that one run shows how far its own figures swing;
/// then bare crowds of animated humans with blob shadows on a checker ground (no simulation),
/// whose figures go back to the first render work. Needs a display (DISPLAY=:99 with Xvfb);
/// prints a skip line otherwise.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    public string Name => "render";
    public string Description => "window frames at 540x960: the game on the sim's arena (100/300/1,000 humans, kept at that size) in repeats, and bare animated crowds (needs DISPLAY; --humans=300, --repeats=5, --frames=N per repeat, --ab=a,b+c: switches alternated with the plain drawing, --frozen: the arena's moment held still, --picture=a,b: one frozen moment compared pixel by pixel, --no-bare, --msaa, --no-lod, --no-shadows, --width=W, --marks: the colour-blind shapes on, --screenshot=FILE: the last arena frame, {N} in it the crowd size)";

    /// <summary>
    /// About 16.67 ms, the time one frame may take at 60 frames per second; only the arena with 300
    /// humans is held against it.
    /// </summary>
    private const double FrameGoalMs = 1000.0 / 60.0;

    /// <summary>
    /// The names accepted by --ab and --picture, each of which needs a case in Set. A name listed
    /// here without a case would pass the check in Run and throw only after the warm-up. "base" is
    /// left out because Run and ComparePictures add the plain drawing themselves.
    /// </summary>
    private static readonly string[] Switches = ["noshadows", "bigfirst", "unsorted", "smooth", "nolod", "blend", "noflush", "lod60"];

    public void Run(BenchContext ctx)
    {
        // A misspelt switch would measure the plain frame twice and call it a comparison.
        foreach (var key in new[] { "ab", "picture" })
            if (ctx.Options.TryGetValue(key, out var list))
                foreach (var v in list.Split(','))
                    foreach (var part in v.Split('+'))
                        if (Array.IndexOf(Switches, part) < 0)
                            throw new ArgumentException($"render --{key}: unknown switch '{part}' (switches: {string.Join(", ", Switches)})");
        // Comes after the check of the switch names, so a misspelt switch throws even on a machine
        // without a display.
        if (!GameWindow.DisplayAvailable)
        {
            ctx.Out.WriteLine("render: skipped (no DISPLAY; try Xvfb :99 & DISPLAY=:99)");
            return;
        }
        bool aa = ctx.Options.ContainsKey("msaa");
        // Integer arithmetic from left to right keeps the window at 9:16: 540 * 16 / 9 = 960,
        // while a width of 500 gives 8000 / 9 = 888, rounded down.
        int w = ctx.Options.TryGetValue("width", out var ws) ? int.Parse(ws) : 540, h = w * 16 / 9;
        var sizes = ctx.Options.TryGetValue("humans", out var only) ? only.Split(',').Select(int.Parse).ToArray() : new[] { 100, 300, 1_000 };
        int repeats = ctx.Options.TryGetValue("repeats", out var rs) ? int.Parse(rs) : ctx.Quick ? 2 : 5;
        int perRepeat = ctx.Options.TryGetValue("frames", out var fs) ? int.Parse(fs) : ctx.Frames(300);
        var table = new Table($"render: window frames at {w}x{h}{(aa ? ", 4x MSAA" : "")}, unthrottled; the arena in {repeats} repeats of {perRepeat} frames",
            "scene", "humans", "fewest", "drawn parts", "ms/frame p50", "range", "p95", "fps", "step", "world", "overlay", "present", "main cpu", "raster cpu", "steps/frame", "game time %", "bytes/frame");
        table.Note("ms/frame p50 = the median of the repeats' p50s, range = the lowest and highest of them; p95, fps and the stages are medians over the repeats (bare crowds: one repeat)");
        table.Note("stages (ms, p50): step = the host's frame (simulation at the real frame time, animators, camera); world = the 3-D pass (draw queue, GL calls: software GL shades vertices here); overlay = the HUD; present = the buffer swap (software GL finishes the pixels here)");
        table.Note("main cpu, raster cpu = CPU time per frame (mean) of the main thread and of the software GL's raster threads: the work, which the machine's load hardly changes");
        table.Note("humans = in play when measuring starts (eaten ones come back 3 s later), fewest = the fewest in play while measuring");
        table.Note("steps/frame = fixed physics steps per frame (the window runs at most 3); game time % = game time over wall time: under 100 the frames are too slow for real time and the game runs slow instead of catching up");
        table.Note($"environment: LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset (llvmpipe: one thread per core)"}, this process may run on {Environment.ProcessorCount} cores, load {LoadAverage()}");
        // The StepTime callback reads _frozen when it is called, not when the options are built,
        // so one options object serves every window and setting the flag stops or restarts time in
        // a window already open. TargetFps = 0 leaves the frames unthrottled.
        var window = new WindowOptions { Title = "Wormfeed bench", Width = w, Height = h, TargetFps = 0, Audio = false, Antialias = aa, StepTime = dt => _frozen ? 0f : dt };
        // Both stay at -1 unless 300 is among the sizes; the goals at the end are printed only
        // when a real figure has replaced it.
        double arena300 = -1, arena300Hi = -1;

        using (var content = new ArenaContent())
            foreach (int n in sizes)
            {
                // Must come before the ArenaGame is made: its constructor loads this content and
                // sizes its list of eaten humans from LastCrowd, and AreaSide is taken from
                // LastAreaSide.
                content.WriteArena(n);
                using var game = new ArenaGame(content, multithreaded: false) { AreaSide = content.LastAreaSide };
                var host = game.Host;
                var clock = PhaseClock.Attach(host);
                // Declared after the game, so it is disposed first: the window closes while its
                // host still exists.
                using var win = new GameWindow(host, window);
                host.GetSystem<RenderSystem>().UseLods = !ctx.Options.ContainsKey("no-lod");
                // Draws window frames until the level stands, at most 600 of them, and throws if
                // it has not loaded by then.
                game.StartLevel(() => win.Frame());
                if (ctx.Options.ContainsKey("marks")) host.Content.Asset<Tessel.Data.BoolVariable>("ui/ColorMarksOn").Value = true;
                // The game manager asks for 60 frames per second; the bench measures what a frame costs.
                host.TargetFrameRate = 0;
                // Warm-up on game time: the crowd spawns, waits and starts to chase.
                double until = host.Clock.UnscaledTime + (ctx.Quick ? 6 : 15);
                // Waits for seconds on the clock, not for a number of frames, so a slow machine
                // draws fewer warm-up frames. Respawn runs here too, so humans eaten early are
                // already coming back when measuring starts.
                while (host.Clock.UnscaledTime < until) { win.Frame(); game.Respawn(); }
                int start = game.Active.Count;
                // Set works on this field and on the crowd models below. Each crowd size has a
                // host of its own, so both are fetched again here; otherwise Set would change the
                // objects of the previous host.
                _render = host.GetSystem<RenderSystem>();
                _crowdModels = new[] { "human", "human-speedy", "human-fatty" }.Select(k => RenderLibrary.Of(host).Model(k)).ToArray();
                if (ctx.Options.TryGetValue("picture", out var pic)) ComparePictures(win, pic.Split(','), ctx.Options.TryGetValue("picture-dir", out var pd) ? pd : "/tmp/wormfeed-render-pictures", $"arena{n}", ctx.Out);
                var runs = new List<Result>();
                int fewest = start;
                // The plain drawing is measured even without --ab and stands first, so each round
                // starts with it.
                var variants = new List<string> { "base" };
                if (ctx.Options.TryGetValue("ab", out var ab)) variants.AddRange(ab.Split(','));
                // The variant names are dictionary keys here, so a name may appear only once in
                // --ab; ToDictionary throws on a repeated key.
                var byVariant = variants.ToDictionary(v => v, _ => new List<double>());
                var mainCpu = variants.ToDictionary(v => v, _ => new List<double>());
                var rasterCpu = variants.ToDictionary(v => v, _ => new List<double>());
                // Frozen: the same moment drawn over and over (steps of no time), so variants compare on one picture.
                _frozen = ctx.Options.ContainsKey("frozen");
                // Goes round the variants instead of finishing one before the next, so that a slow
                // change in the machine's load falls on all of them alike. With --ab=nolod and 5
                // repeats there are 10 batches: base, nolod, base, nolod and so on.
                for (int k = 0; k < repeats * variants.Count; k++)
                {
                    string v = variants[k % variants.Count];
                    Set(v, true);
                    // fewest is passed by reference through all batches, so the table shows the
                    // lowest count over the repeats of all variants, not just the plain ones.
                    var rr = Frames(host, win, perRepeat, game, ref fewest);
                    Set(v, false);
                    byVariant[v].Add(rr.Frame.Median);
                    mainCpu[v].Add(rr.MainCpu);
                    rasterCpu[v].Add(rr.RasterCpu);
                    Console.WriteLine($"  {v}: p50 {rr.Frame.Median:F2} step {rr.Step:F2} world {rr.World:F2} overlay {rr.Overlay:F2} present {rr.Present:F2}; cpu per frame: main {rr.MainCpu:F2} raster {rr.RasterCpu:F2}");
                    // The table row is built from the plain batches alone; the other variants
                    // appear only in the console lines and the notes.
                    if (v == "base") runs.Add(rr);
                }
                _frozen = false;
                // Time runs again by now, so with --frozen this picture is one step later than the
                // moment that was measured.
                if (ctx.Options.TryGetValue("screenshot", out var shot)) win.Frame(ShotPath(shot, n, sizes.Length));
                foreach (var v in variants)
                    table.Note($"arena {n}, {v}: p50 median {Table.Fmt(Median(byVariant[v]))} ms [{string.Join(" ", byVariant[v].Select(Table.Fmt))}], cpu per frame median: main thread {Table.Fmt(Median(mainCpu[v]))} ms, raster threads {Table.Fmt(Median(rasterCpu[v]))} ms");
                var p50s = runs.Select(r => r.Frame.Median).ToArray();
                double mid = Median(p50s);
                // The drawn parts are read once, from the last frame drawn, whereas the timings
                // are medians over the repeats. The fps column is 1000 / mean: a mean of 20 ms
                // gives 50, and single slow frames pull it down where the p50 would hide them.
                table.Row("game arena", start, fewest, host.GetSystem<RenderSystem>().LastDrawnInstances, mid, $"{Table.Fmt(p50s.Min())}-{Table.Fmt(p50s.Max())}",
                    Median(runs.Select(r => r.Frame.P95)), Median(runs.Select(r => 1000 / r.Mean)),
                    Median(runs.Select(r => r.Step)), Median(runs.Select(r => r.World)), Median(runs.Select(r => r.Overlay)), Median(runs.Select(r => r.Present)),
                    Median(runs.Select(r => r.MainCpu)), Median(runs.Select(r => r.RasterCpu)),
                    Median(runs.Select(r => r.StepsPerFrame)), Median(runs.Select(r => r.GameTimePercent)), runs.Average(r => r.Frame.BytesPerSample));
                if (n == 300) { arena300 = mid; arena300Hi = p50s.Max(); }
            }

        // The size 0 draws only the ground, which gives the cost of a frame before any human is
        // added.
        if (!ctx.Options.ContainsKey("no-bare"))
            foreach (int n in new[] { 0, 100, 300, 1_000 })
            {
                using var host = new Host();
                host.Log.ToConsole = false;
                Build(host, n, shadows: !ctx.Options.ContainsKey("no-shadows"));
                using var win = new GameWindow(host, window);
                host.GetSystem<RenderSystem>().UseLods = !ctx.Options.ContainsKey("no-lod");
                for (int i = 0; i < 60; i++) win.Frame();
                int fewest = n;
                // With no game there is nobody to respawn, and fewest keeps the value n. The batch
                // length is the default one: --frames and --repeats apply to the arena only.
                var r = Frames(host, win, ctx.Frames(300), null, ref fewest);
                table.Row("bare crowd", n, n, host.GetSystem<RenderSystem>().LastDrawnInstances, r.Frame.Median, "", r.Frame.P95, 1000 / r.Mean,
                    r.Step, r.World, r.Overlay, r.Present, r.MainCpu, r.RasterCpu, r.StepsPerFrame, r.GameTimePercent, r.Frame.BytesPerSample);
            }
        if (arena300 >= 0)
        {
            table.Goal("game arena, 300 humans, whole frame p50 (median of the repeats)", arena300, FrameGoalMs, " ms");
            table.Goal("game arena, 300 humans, whole frame p50 (slowest repeat)", arena300Hi, FrameGoalMs, " ms");
        }
        table.Print(ctx.Out);
    }

    private static RenderSystem? _render;
    private static Model[] _crowdModels = [];
    /// <summary>
    /// Shared by Run and ComparePictures and read by the StepTime callback on each step; while
    /// true, frames are drawn but steps last 0 s. Whoever sets it must clear it again, or the next
    /// scene's warm-up would wait on a clock that may not advance.
    /// </summary>
    private static bool _frozen;

    /// <summary>
    /// Draws the same frozen moment (steps of no time) with each variant and compares every
    /// picture with the plain one, after checking that two plain draws agree to the pixel.
    /// </summary>
    private static void ComparePictures(GameWindow win, string[] variants, string dir, string name, TextWriter output)
    {
        _frozen = true;
        // The finally block lets time run again even if a picture cannot be written or a switch
        // throws.
        try
        {
            win.Frame();
            string Shot(string v) => Path.Combine(dir, $"{name}-{v}.png");
            win.Frame(Shot("base"));
            win.Frame(Shot("base-again"));
            // Called without a fourth picture, so this line shows all the movement left between
            // two plain draws. Anything but 0 differing pixels means the frozen frame is not fully
            // still.
            output.WriteLine($"  picture {name}: base again: {PixelDiff.Compare(Shot("base"), Shot("base-again"), Path.Combine(dir, $"{name}-base-again-diff.png"))}");
            foreach (var v in variants)
            {
                Set(v, true);
                win.Frame(Shot(v));
                Set(v, false);
                // The second plain draw serves as a mask: a pixel that differs between the two
                // plain draws is skipped and painted black in the diff picture. It still counts in
                // the total, so the percentage is of the whole picture.
                output.WriteLine($"  picture {name}: {v}: {PixelDiff.Compare(Shot("base"), Shot(v), Path.Combine(dir, $"{name}-{v}-diff.png"), Shot("base-again"))} (pixels that moved between the two plain draws left out)");
            }
        }
        finally { _frozen = false; }
    }

    /// <summary>
    /// The arena's screenshot file for a crowd of <paramref name="n"/>: "{N}" in the path becomes
    /// the crowd size; without it, several sizes get "-n" before the extension so that none
    /// overwrites another. Nothing else in the path changes (a folder may well have an N in it).
    /// </summary>
    internal static string ShotPath(string path, int n, int sizes)
    {
        if (path.Contains("{N}")) return path.Replace("{N}", n.ToString());
        if (sizes <= 1) return path;
        string ext = Path.GetExtension(path);
        // "out/arena.png" with n = 300 and three sizes becomes "out/arena-300.png". A path without
        // an extension has an empty ext, so the slice keeps all of it and "-300" goes at the end.
        return path[..^ext.Length] + "-" + n + ext;
    }

    /// <summary>
    /// Turns a variant on, or back to the plain drawing. Off writes a fixed value, not the one
    /// found before, so each case must name the plain setting itself. Most properties say the
    /// opposite of their switch, hence the !on: "noshadows" on makes DrawShadows false.
    /// </summary>
    private static void Set(string v, bool on)
    {
        // "a+b" turns several switches at once.
        if (v.Contains('+')) { foreach (var part in v.Split('+')) Set(part, on); return; }
        switch (v)
        {
            case "base": break;
            case "noshadows": _render!.DrawShadows = !on; break;
            case "bigfirst": _render!.BigLast = !on; break;
            case "unsorted": _render!.NearFirst = !on; break;
            // This switch, "noflush" and "blend" live on the backend and not on the render system;
            // the cast throws if another backend is in use.
            case "smooth": ((Tessel.Rendering.Backend.RaylibBackend)_render!.Backend!).UseFaceted = !on; break;
            case "nolod": _render!.UseLods = !on; break;
            case "noflush": ((Tessel.Rendering.Backend.RaylibBackend)_render!.Backend!).FlushTriangles = on ? 0 : Tessel.Rendering.Backend.RaylibBackend.DefaultFlushTriangles; break;
            // The threshold belongs to each model, so it is set on all three human models that the
            // crowd is drawn with.
            case "lod60": foreach (var m in _crowdModels) m.LodScreenHeight = on ? 60f : Wormfeed.Game.Art.Models.CrowdCoarseBelow; break;
            case "blend": ((Tessel.Rendering.Backend.RaylibBackend)_render!.Backend!).OpaqueUnblended = !on; break;
            default: throw new ArgumentException($"unknown render switch '{v}'");
        }
    }

    /// <summary>
    /// ToArray gives Sample an array of its own, so the caller's list keeps its order; the notes
    /// print the p50s in the order they were measured.
    /// </summary>
    private static double Median(IEnumerable<double> values) => new Sample(values.ToArray(), 0).Median;

    private static string LoadAverage()
    {
        // Keeps the first three fields, the load over 1, 5 and 15 minutes: "0.52 0.40 0.35 1/345
        // 999" gives "0.52 0.40 0.35". A missing file raises an IOException, so systems without
        // /proc report "unknown".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>
    /// The figures of one batch, times in milliseconds. Frame holds the single frame times, the
    /// four stages are medians, and Mean and the two CPU figures are means per frame.
    /// </summary>
    private sealed record Result(Sample Frame, double Step, double World, double Overlay, double Present, double Mean, double StepsPerFrame, double GameTimePercent, double MainCpu, double RasterCpu);

    /// <summary>
    /// Draws the given number of frames and measures each one. The count must be above 0, since the
    /// averages divide by it. The arrays are made before the loop so that they don't show up in the
    /// bytes per frame.
    /// </summary>
    private static Result Frames(Host host, GameWindow win, int frames, ArenaGame? game, ref int fewest)
    {
        var times = new double[frames];
        var step = new double[frames];
        var world = new double[frames];
        var overlay = new double[frames];
        var present = new double[frames];
        long bytes = 0;
        var c = host.Clock;
        long steps0 = c.FixedStepCount;
        double scaled0 = c.ScaledTime, wall0 = c.UnscaledTime;
        var cpu0 = ThreadCpu.Now();
        for (int i = 0; i < frames; i++)
        {
            // Read before the timer starts, and again after it stops, so the counter's own cost
            // stays out of the frame time. It counts this thread's allocations only.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            win.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            var t = win.LastTimes;
            step[i] = t.Step; world[i] = t.World; overlay[i] = t.Overlay; present[i] = t.Present;
            if (game == null) continue;
            // The crowd stays at its size: eaten humans come back (between frames, not timed).
            game.Respawn();
            // Counted after Respawn, so humans that have just come back are included.
            fewest = Math.Min(fewest, game.Active.Count);
        }
        // Spans the whole loop, with Respawn and the bookkeeping between frames, while times holds
        // only the frames themselves.
        var cpu = ThreadCpu.Now() - cpu0;
        double mean = times.Average();
        double wall = c.UnscaledTime - wall0;
        // 450 fixed steps in 300 frames give 1.5 steps per frame; 4.5 s of game time in 5 s of
        // wall time give 90 %. If the clock did not move, the percentage is 0 instead of a
        // division by zero.
        return new Result(new Sample(times, (double)bytes / frames), Median(step), Median(world), Median(overlay), Median(present), mean,
            (double)(c.FixedStepCount - steps0) / frames, wall > 0 ? 100 * (c.ScaledTime - scaled0) / wall : 0, cpu.Main / frames, cpu.Raster / frames);
    }

    private static void Build(Host host, int n, bool shadows = true)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30f, -18f);
        cam.Transform.Rotation = VMath.Euler(56f, 0, 0);
        var sun = new GameObject("sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = VMath.Euler(55f, -35f, 0);
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = new MeshBuilder().Checker(60, 80, 2, Color32.From(Color.Hex("#bfe3a1")), Color32.From(Color.Hex("#b3db93"))).Build("ground");
        ground.SharedMaterial = new Material("ground", Color.White);

        var lib = RenderLibrary.Of(host);
        var kinds = new[] { lib.Model("human"), lib.Model("human-speedy"), lib.Model("human-fatty") };
        var mats = new[] { new Material("red", Color.Hex("#ef4b4b")), new Material("pink", Color.Hex("#ff86c2")), new Material("violet", Color.Hex("#9a63f2")) };
        // The smallest square grid that holds n: 300 gives 18 a side, 1,000 gives 32.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        // Keeps the crowd within 26 units: 18 a side stay 1.1 apart, 32 a side move closer to
        // 0.8125. For n = 0 the float division gives infinity, Min picks 1.1 and the loop below
        // does not run.
        float spacing = MathF.Min(1.1f, 26f / side);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("human");
            go.Transform.Position = new Vector3((i % side - side * 0.5f) * spacing, 0, (i / side - side * 0.5f) * spacing + 4f);
            // Steps of 37 degrees give neighbours different headings, and none repeats within 360
            // humans; number 10 gets 370 % 360 = 10 degrees.
            go.Transform.Rotation = VMath.Euler(0, i * 37f % 360f, 0);
            var r = go.AddComponent<ModelRenderer>();
            r.Model = kinds[i % 3];
            // The colour changes after every three humans and the model with each one, so nine in
            // a row cover all nine pairs; number 4 gets model 1 and colour 1.
            r.SharedMaterial = mats[i / 3 % 3];
            var a = go.AddComponent<Animator>();
            a.ControllerName = "human";
            a.SetBool("Moving", true);
            // Seven speeds from 0.8 to 1.22 keep the crowd from moving in step.
            a.SetFloat("Speed", 0.8f + (i % 7) * 0.07f);
            if (!shadows) continue;
            new GameObject("shadow").Transform.SetParent(go.Transform, false);
            // Fetches the shadow object back as child 0, so nothing else may be parented to the
            // human before it.
            go.Transform.GetChild(0).GameObject.AddComponent<BlobShadow>();
        }
    }
}
