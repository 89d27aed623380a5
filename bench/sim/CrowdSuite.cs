using System.Diagnostics;
using Wormfeed.App;
using Wormfeed.Bench.Harness;
using Tessel.Physics;
using Wormfeed.Game.Actors;

namespace Wormfeed.Bench.Sim;

/// <summary>
/// The humans test level headless: a crowd of 100, 300 or 1,000 humans chasing a target that loops
/// around walls, stepped at 60 frames per second on one thread. Prints frame time, the share
/// spent in the physics step, bytes allocated per frame in steady state, and the longest time a
/// human stayed stuck against a wall while it had a path.
/// </summary>
public sealed class CrowdSuite : IBenchSuite
{
    public string Name => "crowd";
    public string Description => "humans test level with 100/300/1,000 humans chasing around walls: ms/frame, physics share, bytes/frame, stuck humans";

    /// <summary>Reads the physics step's own timings from inside the fixed hooks (the previous step's).</summary>
    private sealed class PhysicsClock : Component
    {
        public PhysicsSystem? System;
        public double Ms;
        protected override void OnFixedUpdate()
        {
            if (System == null) return;
            var t = System.LastTimings;
            Ms += t.World + t.Layer;
        }
    }

    public void Run(BenchContext ctx)
    {
        var table = new Table("crowd: humans test level, a target looping around walls (60 fps frames, one thread)",
            "humans", "ms p50", "ms p95", "ms max", "physics %", "B/frame", "stuck max s", "stuck >2 s", "stalled %");
        int warmup = ctx.Quick ? 240 : 360;
        int frames = ctx.Frames(1200);
        foreach (int n in new[] { 100, 300, 1_000 })
        {
            string data = Path.Combine(Path.GetTempPath(), "wormfeed-sim-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = Load(n, data, out var driver, out var active);
                var physics = host.GetSystem<PhysicsSystem>();
                var clock = new GameObject("PhysicsClock").AddComponent<PhysicsClock>();
                clock.System = physics;
                var meter = new CrowdStuckMeter(active, LayerMask.Of(0));
                var target = driver.Transform;
                for (int i = 0; i < warmup; i++) { host.Step(); meter.Tick(1f / 60f, target.Position); }

                var times = new double[frames];
                long bytes = 0;
                clock.Ms = 0;
                for (int i = 0; i < frames; i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                    meter.Tick(1f / 60f, target.Position);
                }
                var s = new Sample(times, (double)bytes / frames);
                double total = 0;
                foreach (var t in times) total += t;
                table.Row(active.Count, s.Median, s.P95, s.Times[^1], 100.0 * clock.Ms / total, s.BytesPerSample,
                    meter.MaxStuckSeconds, meter.CountStuckLongerThan(2f), 100.0 * meter.StalledLooks / Math.Max(1, meter.RunningLooks));
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        table.Print(ctx.Out);
    }

    /// <summary>The humans test level with its crowd scaled to about <paramref name="humans"/>.</summary>
    internal static Host Load(int humans, string dataFolder, out HumansTestDriver driver, out SharedList<GameObject> active)
    {
        var host = new Host(1, dataFolder);
        Boot.Configure(host, new AppOptions { Scene = "HumansTest" });
        host.Scenes.LoadNow("HumansTest");
        driver = GameObject.FindFirst<HumansTestDriver>() ?? throw new InvalidOperationException("HumansTest has no driver");
        driver.ScaleCrowd(humans / 300f);
        active = host.Content.Asset<GameObjectList>("humans/ActiveNpcs");
        return host;
    }
}
