/*
 * Checks timelines built with Tweens.Sequence by stepping a host by hand and comparing positions
 * and callback logs at known times. A sequence takes over the tweens given to it and drives them
 * from its own playhead, so easing, looping or killing the sequence acts on all its children. The
 * host is made first in each test, before any object or tween.
 */
using Tessel.Tweening;

namespace Tessel.Tests.tween;

public class SequenceTests
{
    private static Host NewHost() => new() { RethrowHookExceptions = true };

    /// <summary>
    /// Steps at most 0.25 s at a time, so callbacks are seen at multiples of that; 0.75 s is three
    /// steps. The small threshold stops a rounding remainder from adding another step.
    /// </summary>
    private static void Run(Host host, float seconds)
    {
        while (seconds > 1e-6f) { float d = MathF.Min(0.25f, seconds); host.Step(d); seconds -= d; }
    }

    [Fact]
    public void Append_chains_join_runs_together_interval_and_callback_follow()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        var log = new List<string>();
        var a = t.TweenMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add($"a@{host.Clock.ScaledTime}"));
        var seq = Tweens.Sequence()
            .Append(a)
            .Append(t.TweenMoveX(3f, 1f).SetEase(Ease.Linear))
            .Join(t.TweenLocalMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"cb@{host.Clock.ScaledTime}"))
            .OnComplete(() => log.Add($"done@{host.Clock.ScaledTime}"));
        // 1 + 1 + 0.5: the joined move runs beside the second one and adds nothing.
        Assert.Equal(2.5f, seq.Duration);
        Assert.Equal(1, Tweens.ActiveCount);   // nested tweens belong to the sequence
        Run(host, 0.5f);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.Position);
        Run(host, 1f);
        Assert.Equal(new Vector3(2f, 2f, 0), t.Position);   // the second move started from where the first ended
        Run(host, 0.75f);
        // At 2.25 s the interval is still running, so only the first move has reported.
        Assert.Equal(new[] { "a@1" }, log);
        Run(host, 0.25f);
        Assert.Equal(new[] { "a@1", "cb@2.5", "done@2.5" }, log);
        Assert.Equal(new Vector3(3f, 2f, 0), t.Position);
        Assert.False(seq.IsActive || a.IsActive);
    }

    [Fact]
    public void Sequence_ease_shapes_the_whole_timeline()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenMoveX(2f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        Run(host, 1f);
        Assert.Equal(0.5f, t.Position.X, 5);     // u = 0.5: playhead at 0.25 × 2 s
        Run(host, 0.5f);
        // 0.75² is 0.5625, and 1.125 s is an eighth of the way into the second move, from 1 to 2.
        Assert.Equal(1.125f, t.Position.X, 5);   // u = 0.75: playhead at 1.125 s
        Run(host, 0.5f);
        Assert.Equal(2f, t.Position.X);
    }

    [Fact]
    public void Yoyo_sequence_rewinds_through_its_chained_tweens_and_completes_once()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        int done = 0;
        Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => done++);
        // One pass takes 2 s, so 2.5 s is half a second into the way back, with the playhead at
        // 1.5 s: X is complete and Y half undone. At 3.5 s the playhead is at 0.5 s, and at 4 s it
        // is back at the start.
        Run(host, 2.5f);
        Assert.Equal(new Vector3(1, 0.5f, 0), t.Position);
        Run(host, 1f);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.Position);
        Run(host, 0.5f);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Restart_loops_replay_values_and_callbacks_every_loop()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        int calls = 0, done = 0;
        Tweens.Sequence()
            .InsertCallback(0f, () => calls++)
            .Append(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => done++);
        Run(host, 0.25f);
        Assert.Equal(1, calls);
        Run(host, 1f);   // 1.25 s: second loop, a quarter in
        // Halfway from 1 to 2: the new loop starts from the original scale, not from the 3 the
        // first loop ended on.
        Assert.Equal(1.5f, t.LocalScale.X, 5);
        Assert.Equal(2, calls);
        Run(host, 1.75f);
        // At exactly 3 s the third loop ends, and the callback at 0 does not fire a fourth time.
        Assert.Equal(3, calls);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    [Fact]
    public void Killing_a_sequence_with_and_without_completing()
    {
        using var host = NewHost();
        var a = new GameObject("a").Transform; var b = new GameObject("b").Transform;
        var log = new List<string>();
        Sequence Make(Transform t, string name) => Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add(name + ".cb"))
            .Append(t.TweenMoveZ(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add(name + ".z")))
            .OnComplete(() => log.Add(name + ".done"));
        var sa = Make(a, "a"); var sb = Make(b, "b");
        Run(host, 0.5f);
        sa.Kill();
        // Completing jumps to the end and still runs the callbacks that were pending, in timeline
        // order; the plain kill above leaves the object where it was and runs none.
        sb.Kill(complete: true);
        Assert.Equal(new Vector3(0.5f, 0, 0), a.Position);
        Assert.Equal(new Vector3(1, 0, 1), b.Position);
        Assert.Equal(new[] { "b.cb", "b.z", "b.done" }, log);
        Run(host, 2f);
        Assert.Equal(new Vector3(0.5f, 0, 0), a.Position);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Nested_tweens_and_started_sequences_refuse_changes()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        var child = t.TweenMoveX(1f, 1f);
        var seq = Tweens.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
        // An endless tween has no end for the next item to follow, so it is refused.
        Assert.Throws<ArgumentException>(() => seq.Append(t.TweenScale(2f, 1f).SetLoops(-1)));
        // One step starts the sequence, and from then on its timeline is closed to additions.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(t.TweenScale(2f, 1f)));
        Assert.True(child.IsPlaying);
        Assert.Equal(2, Tweens.Kill(t));   // the two refused scale tweens are top-level tweens on t; the nested move is not
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_sequence_nests_in_another_and_a_dead_child_target_is_skipped()
    {
        using var host = NewHost();
        var t = new GameObject("o").Transform;
        var gone = new GameObject("gone");
        var inner = Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear));
        bool done = false;
        Tweens.Sequence()
            .Append(gone.Transform.TweenMoveY(5f, 1f))
            .Join(t.TweenMoveY(1f, 1f).SetEase(Ease.Linear))
            .Append(inner)
            .OnComplete(() => done = true);
        // Destroyed before the first step. Its move still takes up its 1 s, so inner starts at 1
        // s, and at 1.75 s it is halfway through its second move, at X = 1.5.
        GameObject.Destroy(gone);
        Run(host, 1.75f);
        Assert.Equal(new Vector3(1.5f, 1, 0), t.Position);
        Run(host, 0.25f);
        Assert.True(done);
        Assert.Equal(new Vector3(2, 1, 0), t.Position);
    }
}
