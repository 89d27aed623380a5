/*
 * Times the same crowd twice, once through the engine's physics components and once on the bare
 * backend, and reports the ratio of the two. BuildOurs lays out the component version from
 * RawCrowd's constants, spawn points and steering, so both worlds get the same walls and capsules,
 * and a change to that layout belongs in RawCrowd. Run builds a fresh pair for each thread mode
 * and crowd size, warms both up by the same number of steps, then steps them in turn while
 * collecting time and allocation for each.
 */
using System.Diagnostics;
using Wormfeed.Bench.Harness;
using Tessel.Physics;

namespace Wormfeed.Bench.Physics;

/// <summary>
/// A crowd of upright capsules walking to one point in a walled arena: the physics step through our
/// layer (hooks writing velocities, transform sync, trigger pass) beside the same bodies stepped
/// bare on the backend. The ratio is our layer's overhead.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    public string Name => "physics";
    public string Description => "crowd of 100/300/1,000 capsules: our physics layer vs the bare backend, 1 thread and multithreaded";

    private const float Dt = 0.02f;

    private sealed class Walker : Component
    {
        public Rigidbody Body = null!;
        protected override void OnFixedUpdate() => Body.Velocity = RawCrowd.Steer(Body.Position, Body.Velocity);
    }

    private sealed class AreaCounter : Component
    {
        /// <summary>
        /// Entries minus exits, so it holds the number inside at this moment, not a total.
        /// </summary>
        public int Inside;
        protected override void OnTriggerEnter(Component other) => Inside++;
        protected override void OnTriggerExit(Component other) => Inside--;
    }

    private static Host BuildOurs(int n, bool multithreaded, out AreaCounter[] areas)
    {
        var host = new Host();
        var physics = host.GetSystem<PhysicsSystem>();
        physics.Multithreaded = multithreaded;
        foreach (var (c, s) in RawCrowd.Statics)
        {
            var go = new GameObject("static");
            go.Transform.Position = c;
            go.AddComponent<BoxCollider>().Size = s;
        }
        // A few trigger areas in the crowd's way, as worm holes and gates would be.
        areas = new AreaCounter[4];
        for (int i = 0; i < areas.Length; i++)
        {
            var go = new GameObject("area");
            // One area per quadrant: i = 0 to 3 gives x, z of (-6, -6), (6, -6), (-6, 6) and (6,
            // 6). The bare world has none, so their cost is part of the layer's overhead.
            go.Transform.Position = new Vector3(i % 2 == 0 ? -6 : 6, 1, i < 2 ? -6 : 6);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = true;
            areas[i] = go.AddComponent<AreaCounter>();
        }
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("human");
            go.Transform.Position = RawCrowd.Spawn(i, n);
            var rb = go.AddComponent<Rigidbody>();
            // Keeps the capsules upright, to match the linear-only motion that RawCrowd gives its
            // bodies.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = RawCrowd.Radius;
            cap.Height = RawCrowd.Height;
            go.AddComponent<Walker>().Body = rb;
        }
        return host;
    }

    public void Run(BenchContext ctx)
    {
        var table = new Table("physics: crowd walking to one point (ms per 0.02 s step)",
            "capsules", "threads", "ours p50", "bare p50", "ratio", "ours p95", "bare p95", "layer mean", "sync in", "sync out", "triggers", "ours B/step", "bare B/step", "in areas");
        // At 0.02 s a step, 150 steps let the crowd walk for 3 s before timing starts; a quick run
        // allows 1 s.
        int warmup = ctx.Quick ? 50 : 150, samples = ctx.Frames(400);
        foreach (bool mt in new[] { false, true })
            foreach (int n in new[] { 100, 300, 1_000 })
            {
                using var host = BuildOurs(n, mt, out var areas);
                using var raw = new RawCrowd(n, mt);
                var ps = host.GetSystem<PhysicsSystem>();
                for (int i = 0; i < warmup; i++) { host.Step(Dt); raw.Step(Dt); }
                // Lock-step, alternating, so that drift in the machine's speed hits both sides alike.
                var ours = new double[samples];
                var bare = new double[samples];
                long oursBytes = 0, bareBytes = 0;
                double layer = 0, pre = 0, post = 0, trig = 0;
                for (int i = 0; i < samples; i++)
                {
                    // b1 closes our reading and opens the bare one. The counter covers this thread
                    // only, so what other threads allocate is in neither figure.
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step(Dt);
                    ours[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    t0 = Stopwatch.GetTimestamp();
                    raw.Step(Dt);
                    bare[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    long b2 = GC.GetAllocatedBytesForCurrentThread();
                    oursBytes += b1 - b0;
                    bareBytes += b2 - b1;
                    // These timings belong to our system, so the bare step in between leaves them
                    // as host.Step set them.
                    var t = ps.LastTimings;
                    layer += t.Layer; pre += t.SyncIn; post += t.SyncOut; trig += t.Triggers + t.Callbacks;
                }
                var so = new Sample(ours, (double)oursBytes / samples);
                var sb = new Sample(bare, (double)bareBytes / samples);
                int inAreas = 0;
                foreach (var a in areas) inAreas += a.Inside;
                // The ratio divides the medians, not step by step: 0.60 ms against 0.50 ms gives
                // 1.2. The area count is the state after the last step.
                table.Row(n, mt ? "many" : "1", so.Median, sb.Median, so.Median / sb.Median, so.P95, sb.P95,
                    layer / samples, pre / samples, post / samples, trig / samples, so.BytesPerSample, sb.BytesPerSample, inAreas);
            }
        table.Print(ctx.Out);
    }
}
