/*
 * Measures frame time and allocation for 1,000 tweens, one on each of 1,000 objects, and prints a
 * row for each of two cases. Make picks one of eight kinds from the object's index, so each kind
 * gets 125 objects. The steady case starts endless tweens once and then only steps the host; the
 * churn case plays each tween once and starts another when it has ended. Each case has a host of
 * its own, disposed before the next is created.
 */
using Wormfeed.Bench.Harness;
using Tessel.Tweening;

namespace Wormfeed.Bench.Tween;

/// <summary>1,000 running tweens of mixed kinds on 1,000 objects, in steady state and with churn.</summary>
public sealed class TweenSuite : IBenchSuite
{
    public string Name => "tween";
    public string Description => "tweens: 1,000 running tweens of mixed kinds, steady and with 100 replaced per frame";

    /// <summary>
    /// Loops is -1 for endless repeats and 1 for a single play. An object keeps its kind when its
    /// tween is replaced, because the index stays the same.
    /// </summary>
    private static Tessel.Tweening.Tween Make(Transform t, int i, int loops) => (i % 8) switch
    {
        0 => t.TweenMove(new Vector3(1, 2, 3), 1f).SetLoops(loops, LoopType.Yoyo),
        1 => t.TweenLocalMoveY(2f, 0.7f).SetEase(Ease.OutBack).SetLoops(loops, LoopType.Yoyo),
        2 => t.TweenLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(loops),
        3 => t.TweenScale(1.3f, 0.4f).SetEase(Ease.InBounce).SetLoops(loops, LoopType.Yoyo),
        4 => t.TweenPunchScale(new Vector3(0.3f), 0.35f, 10, 1f).SetLoops(loops),
        5 => t.TweenShakePosition(0.5f, 0.2f).SetLoops(loops),
        6 => t.TweenJump(new Vector3(2, 0, 1), 2f, 1, 0.35f).SetLoops(loops, LoopType.Yoyo),
        _ => Tweens.Sequence()
                .Append(t.TweenLocalMoveX(1f, 0.3f))
                .Join(t.TweenScale(0.8f, 0.3f))
                .Append(t.TweenLocalMoveX(0f, 0.3f))
                .SetLoops(loops),
    };

    public void Run(BenchContext ctx)
    {
        var table = new Table("tween: 1,000 running tweens on 1,000 objects", "case", "ms/frame p50", "p95", "bytes/frame");
        {
            using var host = new Host();
            for (int i = 0; i < 1000; i++) Make(new GameObject("o").Transform, i, -1);
            var s = BenchContext.Measure(120, ctx.Frames(2000), () => host.Step());
            table.Row("steady, endless loops", s.Median, s.P95, s.BytesPerSample);
        }
        {
            // Short tweens end and are replaced from the pool: about 100 new tweens per frame.
            using var host = new Host();
            var objects = new Transform[1000];
            var handles = new Tessel.Tweening.Tween[1000];
            for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("o").Transform;
            void Frame()
            {
                host.Step();
                // The handles begin as default values, so the first frame relies on those reading
                // as inactive to start all 1,000 tweens. Checking after the step replaces a tween
                // in the frame it ends.
                for (int i = 0; i < objects.Length; i++)
                    if (!handles[i].IsActive) handles[i] = Make(objects[i], i, 1);
            }
            var s = BenchContext.Measure(1000, ctx.Frames(2000), Frame);   // long warm-up: the pools fill up
            table.Row("churn, single plays", s.Median, s.P95, s.BytesPerSample);
        }
        table.Print(ctx.Out);
    }
}
