/*
 * Steps a host holding 1,000 and then 10,000 trivial components, and prints frame time and
 * allocation for each size, so the rows show how the cost grows with the object count.
 */
using Wormfeed.Bench.Harness;

namespace Wormfeed.Bench.Core;

/// <summary>An empty scene of 10,000 objects with one per-frame component each: the frame loop's own cost.</summary>
public sealed class CoreSuite : IBenchSuite
{
    public string Name => "core";
    public string Description => "frame loop: 10,000 objects with one per-frame hook each";

    private sealed class Spinner : Component
    {
        public float angle;
        protected override void OnUpdate() => angle += Time.DeltaTime;
    }

    public void Run(BenchContext ctx)
    {
        var table = new Table("core: frame loop", "objects", "ms/frame p50", "p95", "bytes/frame");
        foreach (int n in new[] { 1_000, 10_000 })
        {
            using var host = new Host();
            for (int i = 0; i < n; i++) new GameObject("o").AddComponent<Spinner>();
            // The 60 warm-up steps go untimed; then 600 are measured, or 60 with --quick (600 /
            // 10).
            var s = BenchContext.Measure(60, ctx.Frames(600), () => host.Step());
            table.Row(n, s.Median, s.P95, s.BytesPerSample);
        }
        table.Print(ctx.Out);
    }
}
