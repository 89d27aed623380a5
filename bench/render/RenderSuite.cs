using System.Diagnostics;
using Wormfeed.Bench.Harness;
using Wormfeed.Bench.Sim;
using Tessel.Animation;
using Tessel.Rendering;

namespace Wormfeed.Bench.Render;

/// <summary>
/// Whole window frames at 540 × 960, unthrottled: input, the step at the real frame time, drawing
/// and the buffer swap. First the game itself on the sim's arena (the real Loading and Main
/// scenes, the arena level with about 100, 300 or 1,000 humans, the autopilot playing), then
/// bare crowds of animated humans with blob shadows on a checker ground (no simulation), whose
/// figures go back to the first render work. Needs a display (DISPLAY=:99 with Xvfb); prints a
/// skip line otherwise.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    public string Name => "render";
    public string Description => "window frames at 540x960: the game on the sim's arena (100/300/1,000 humans) and bare animated crowds (needs DISPLAY; --msaa, --no-lod, --no-shadows, --width=W, --humans=300, --marks: the colour-blind shapes on)";

    private const double FrameGoalMs = 1000.0 / 60.0;

    public void Run(BenchContext ctx)
    {
        if (!GameWindow.DisplayAvailable)
        {
            ctx.Out.WriteLine("render: skipped (no DISPLAY; try Xvfb :99 & DISPLAY=:99)");
            return;
        }
        bool aa = ctx.Options.ContainsKey("msaa");
        int w = ctx.Options.TryGetValue("width", out var ws) ? int.Parse(ws) : 540, h = w * 16 / 9;
        var sizes = ctx.Options.TryGetValue("humans", out var only) ? only.Split(',').Select(int.Parse).ToArray() : new[] { 100, 300, 1_000 };
        var table = new Table($"render: window frames at {w}x{h}{(aa ? ", 4x MSAA" : "")}, unthrottled",
            "scene", "humans", "drawn parts", "ms/frame p50", "p95", "fps", "step p50", "draw+swap p50", "steps/frame", "game time %", "bytes/frame");
        table.Note("step = the host's frame (simulation at the real frame time, animators, camera, draw queue); draw+swap = the rest of the frame (GL calls, llvmpipe, the swap)");
        table.Note("steps/frame = fixed physics steps per frame (the window runs at most 3); game time % = game time over wall time: under 100 the frames are too slow for real time and the game runs slow instead of catching up");
        var window = new WindowOptions { Title = "Wormfeed bench", Width = w, Height = h, TargetFps = 0, Audio = false, Antialias = aa };
        int frames = ctx.Frames(600);
        double arena300 = -1;

        using (var content = new ArenaContent())
            foreach (int n in sizes)
            {
                content.WriteArena(n);
                using var game = new ArenaGame(content, multithreaded: false);
                var host = game.Host;
                var clock = PhaseClock.Attach(host);
                using var win = new GameWindow(host, window);
                host.GetSystem<RenderSystem>().UseLods = !ctx.Options.ContainsKey("no-lod");
                game.StartLevel(() => win.Frame());
                if (ctx.Options.ContainsKey("marks")) host.Content.Asset<Tessel.Data.BoolVariable>("ui/ColorMarksOn").Value = true;
                // The game manager asks for 60 frames per second; the bench measures what a frame costs.
                host.TargetFrameRate = 0;
                // Warm-up on game time: the crowd spawns, waits and starts to chase.
                double until = host.Clock.UnscaledTime + (ctx.Quick ? 6 : 15);
                while (host.Clock.UnscaledTime < until) win.Frame();
                var r = Frames(host, win, clock, frames);
                table.Row("game arena", game.Active.Count, host.GetSystem<RenderSystem>().LastDrawnInstances, r.Frame.Median, r.Frame.P95, 1000 / r.Mean, r.Step.Median, r.Frame.Median - r.Step.Median, r.StepsPerFrame, r.GameTimePercent, r.Frame.BytesPerSample);
                if (Math.Abs(n - 300) < 30) arena300 = r.Frame.Median;
            }

        foreach (int n in new[] { 0, 100, 300, 1_000 })
        {
            using var host = new Host();
            host.Log.ToConsole = false;
            var clock = PhaseClock.Attach(host);
            Build(host, n, shadows: !ctx.Options.ContainsKey("no-shadows"));
            using var win = new GameWindow(host, window);
            host.GetSystem<RenderSystem>().UseLods = !ctx.Options.ContainsKey("no-lod");
            for (int i = 0; i < 60; i++) win.Frame();
            var r = Frames(host, win, clock, ctx.Frames(300));
            table.Row("bare crowd", n, host.GetSystem<RenderSystem>().LastDrawnInstances, r.Frame.Median, r.Frame.P95, 1000 / r.Mean, r.Step.Median, r.Frame.Median - r.Step.Median, r.StepsPerFrame, r.GameTimePercent, r.Frame.BytesPerSample);
        }
        if (arena300 >= 0) table.Goal("game arena, 300 humans, whole frame p50", arena300, FrameGoalMs, " ms");
        table.Print(ctx.Out);
    }

    private sealed record Result(Sample Frame, Sample Step, double Mean, double StepsPerFrame, double GameTimePercent);

    private static Result Frames(Host host, GameWindow win, PhaseClock clock, int frames)
    {
        var times = new double[frames];
        var steps = new double[frames];
        long bytes = 0;
        var c = host.Clock;
        long steps0 = c.FixedStepCount;
        double scaled0 = c.ScaledTime, wall0 = c.UnscaledTime;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            win.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            steps[i] = clock.LastStepMs;
        }
        double mean = times.Average();
        double wall = c.UnscaledTime - wall0;
        return new Result(new Sample(times, (double)bytes / frames), new Sample(steps, 0), mean,
            (double)(c.FixedStepCount - steps0) / frames, wall > 0 ? 100 * (c.ScaledTime - scaled0) / wall : 0);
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
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float spacing = MathF.Min(1.1f, 26f / side);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("human");
            go.Transform.Position = new Vector3((i % side - side * 0.5f) * spacing, 0, (i / side - side * 0.5f) * spacing + 4f);
            go.Transform.Rotation = VMath.Euler(0, i * 37f % 360f, 0);
            var r = go.AddComponent<ModelRenderer>();
            r.Model = kinds[i % 3];
            r.SharedMaterial = mats[i / 3 % 3];
            var a = go.AddComponent<Animator>();
            a.ControllerName = "human";
            a.SetBool("Moving", true);
            a.SetFloat("Speed", 0.8f + (i % 7) * 0.07f);
            if (!shadows) continue;
            new GameObject("shadow").Transform.SetParent(go.Transform, false);
            go.Transform.GetChild(0).GameObject.AddComponent<BlobShadow>();
        }
    }
}
