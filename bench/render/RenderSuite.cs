using Wormfeed.Bench.Harness;
using Wormfeed.Engine.Animation;
using Wormfeed.Engine.Rendering;

namespace Wormfeed.Bench.Render;

/// <summary>
/// Frame time of a crowd of animated humans (with blob shadows, on a checker ground) drawn at
/// 540 × 960 in a real window, the whole frame: input, step, animators, drawing and the buffer
/// swap, unthrottled. Needs a display (DISPLAY=:99 with Xvfb); prints a skip line otherwise.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    public string Name => "render";
    public string Description => "window frames with 0, 100, 300 and 1,000 running humans at 540x960 (needs DISPLAY; --msaa, --no-lod, --no-shadows, --width=W)";

    public void Run(BenchContext ctx)
    {
        if (!GameWindow.DisplayAvailable)
        {
            ctx.Out.WriteLine("render: skipped (no DISPLAY; try Xvfb :99 & DISPLAY=:99)");
            return;
        }
        bool aa = ctx.Options.ContainsKey("msaa");
        var table = new Table($"render: crowd frames at 540x960{(aa ? ", 4x MSAA" : "")}", "humans", "drawn parts", "ms/frame p50", "p95", "bytes/frame");
        foreach (int n in new[] { 0, 100, 300, 1_000 })
        {
            using var host = new Host();
            host.Log.ToConsole = false;
            Build(host, n, shadows: !ctx.Options.ContainsKey("no-shadows"));
            int w = ctx.Options.TryGetValue("width", out var ws) ? int.Parse(ws) : 540, h = w * 16 / 9;
            using var win = new GameWindow(host, new WindowOptions { Title = "Wormfeed bench", Width = w, Height = h, TargetFps = 0, Audio = false, Antialias = aa });
            host.GetSystem<RenderSystem>().UseLods = !ctx.Options.ContainsKey("no-lod");
            var s = BenchContext.Measure(60, ctx.Frames(300), () => win.Frame());
            table.Row(n, host.GetSystem<RenderSystem>().LastDrawnInstances, s.Median, s.P95, s.BytesPerSample);
        }
        table.Print(ctx.Out);

        // The CPU share of the same frames: stepping (animators) and filling the draw queue, no window.
        var cpu = new Table("render: CPU side of a frame (step with animators + draw queue), headless", "humans", "ms/frame p50", "p95", "bytes/frame");
        foreach (int n in new[] { 100, 300, 1_000 })
        {
            using var host = new Host();
            host.Log.ToConsole = false;
            Build(host, n);
            var rs = host.GetSystem<RenderSystem>();
            var s = BenchContext.Measure(60, ctx.Frames(300), () => { host.Step(); rs.BuildFrame(out _); });
            cpu.Row(n, s.Median, s.P95, s.BytesPerSample);
        }
        cpu.Print(ctx.Out);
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
            a.SetBool("Moving", true);
            a.SetFloat("Speed", 0.8f + (i % 7) * 0.07f);
            if (!shadows) continue;
            new GameObject("shadow").Transform.SetParent(go.Transform, false);
            go.Transform.GetChild(0).GameObject.AddComponent<BlobShadow>();
        }
    }
}
