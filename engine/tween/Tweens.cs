using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>Tweens of the current thread's host (see <see cref="TweenSystem"/>). Transform tweens are extension methods in <see cref="TransformTweens"/>.</summary>
public static class Tweens
{
    private static TweenSystem S => Host.Current.GetSystem<TweenSystem>();

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => S.To(getter, setter, end, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => S.To(getter, setter, end, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => S.To(getter, setter, end, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => S.To(getter, setter, end, duration);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of scaled time (chain <c>SetUnscaledTime()</c> for unscaled).</summary>
    public static Tween DelayedCall(float delay, Action callback) => S.DelayedCall(delay, callback);

    public static Sequence Sequence() => S.Sequence();

    /// <summary>Kills the tweens made on <paramref name="target"/> (transform, object, component or any object given to SetTarget); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => S.Kill(target, complete);
    public static int KillAll(bool complete = false) => S.KillAll(complete);
    public static bool IsTweening(object? target) => S.IsTweening(target);
    public static int ActiveCount => S.ActiveCount;

    /// <summary>
    /// Makes spare tweens now, so that up to <paramref name="moves"/> position tweens,
    /// <paramref name="jumps"/> jump tweens, <paramref name="turns"/> rotation tweens and
    /// <paramref name="punches"/> punches running at once later make none (a level's start, sized
    /// from what it holds). Counts spares only: asking twice for the same numbers makes none the
    /// second time. A punch killed and restarted in one frame holds two cores until the frame's pass.
    /// </summary>
    public static void Reserve(int moves, int jumps, int turns = 0, int punches = 0) => S.Reserve(moves, jumps, turns, punches);

    /// <summary>As <see cref="Reserve"/> for sequences and float value tweens (<c>To</c> on a float).</summary>
    public static void ReserveSequences(int sequences, int floats) => S.ReserveSequences(sequences, floats);
}
