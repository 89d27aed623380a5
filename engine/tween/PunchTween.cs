using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>
/// A punch: n = max(2, ⌊vibrato·d⌋) out-quad segments through offsets P, then alternately
/// −P·min(1, (1 − i/n)·e) and P·(1 − i/n), ending at 0. Segment i lasts 2(i + 1)/(n(n + 1)) of the
/// duration. The tween's own ease does not apply; the end writes the start back exactly.
/// </summary>
internal sealed class PunchTween : TweenCore
{
    internal Transform Transform = null!;
    internal OffsetChannel Channel;
    internal Vector3 Punch;
    internal int Vibrato = 10;
    internal float Elasticity = 1f;
    private OffsetBase _base;
    private int _n;

    internal static int Segments(int vibrato, float duration) => Math.Max(2, (int)MathF.Floor(vibrato * duration + 1e-4f));

    protected override void Capture()
    {
        _base.Capture(Transform, Channel);
        _n = Segments(Vibrato, Duration);
    }

    internal Vector3 Offset(int i)
    {
        if (i < 0 || i >= _n - 1) return Vector3.Zero;
        if (i == 0) return Punch;
        float fall = 1f - (float)i / _n;
        return (i & 1) == 1 ? -Punch * MathF.Min(1f, fall * Elasticity) : Punch * fall;
    }

    protected override void Apply(float u)
    {
        if (u <= 0f || u >= 1f) { _base.WriteStart(Transform, Channel); return; }
        float total = _n * (_n + 1f);
        int i = 0;
        float lo = 0f, hi = 2f / total;
        while (i < _n - 1 && u >= hi)
        {
            i++;
            lo = hi;
            hi = (i + 1f) * (i + 2f) / total;
        }
        float f = Easing.OutQuad(VMath.Clamp01((u - lo) / (hi - lo)));
        Vector3 from = Offset(i - 1), to = Offset(i);
        _base.Write(Transform, Channel, from + (to - from) * f);
    }

    protected override void Clear() => Transform = null!;
}
