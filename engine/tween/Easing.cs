/*
 * Turns a tween's linear progress into curved progress with pure arithmetic and no shared state,
 * so calls can come in any order. Evaluate settles both ends first, then picks one formula by
 * Ease; the quadratic and bounce curves go through OutQuad and OutBounce, which do no clamping of
 * their own. Between the ends, back and elastic curves leave 0..1, so a caller that interpolates
 * with the result must accept values outside that range.
 */
namespace Tessel.Tweening;

/// <summary>The ease curves: u in 0..1 to eased progress; 0 below 0 and exactly 1 from 1 on.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves swing past their range: with this value InBack dips to about
    /// -0.1 and OutBack peaks near 1.1.
    /// </summary>
    public const float BackOvershoot = 1.70158f;
    /// <summary>
    /// BounceK is BounceD squared, which makes the first arc of OutBounce reach 1 exactly where the
    /// second begins; change them together.
    /// </summary>
    private const float BounceK = 7.5625f, BounceD = 2.75f;

    public static float Evaluate(Ease ease, float u)
    {
        // InExpo would give 2^-10, about 0.001, at 0, and the circular curves would take the root
        // of a negative number outside 0..1.
        if (u <= 0f) return 0f;
        // JumpTween compares the result with 1f to land exactly on its end point, so rounding must
        // not creep in here.
        if (u >= 1f) return 1f;
        const float s = BackOvershoot;
        switch (ease)
        {
            case Ease.Linear: return u;
            case Ease.InQuad: return u * u;
            case Ease.OutQuad: return OutQuad(u);
            case Ease.InOutQuad: return u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u);
            case Ease.InCubic: return u * u * u;
            case Ease.OutCubic: { float v = 1f - u; return 1f - v * v * v; }
            case Ease.InOutCubic: { if (u < 0.5f) return 4f * u * u * u; float v = 1f - u; return 1f - 4f * v * v * v; }
            case Ease.InQuart: return u * u * u * u;
            case Ease.OutQuart: { float v = 1f - u; return 1f - v * v * v * v; }
            case Ease.InOutQuart: { if (u < 0.5f) return 8f * u * u * u * u; float v = 1f - u; return 1f - 8f * v * v * v * v; }
            case Ease.InSine: return 1f - MathF.Cos(u * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(u * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * u) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * u - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * u);
            case Ease.InOutExpo: return u < 0.5f ? MathF.Pow(2f, 20f * u - 10f) / 2f : (2f - MathF.Pow(2f, -20f * u + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - u * u);
            case Ease.OutCirc: { float v = u - 1f; return MathF.Sqrt(1f - v * v); }
            case Ease.InOutCirc:
                return u < 0.5f ? (1f - MathF.Sqrt(1f - 4f * u * u)) / 2f
                                : (MathF.Sqrt(1f - (2f * u - 2f) * (2f * u - 2f)) + 1f) / 2f;
            case Ease.InBack: return u * u * ((s + 1f) * u - s);
            case Ease.OutBack: { float v = u - 1f; return v * v * ((s + 1f) * v + s) + 1f; }
            case Ease.InOutBack:
            {
                // The larger overshoot makes up for halving the curve: each half still swings out
                // by about 0.1.
                const float s2 = s * 1.525f;
                if (u < 0.5f) { float a = 2f * u; return a * a * ((s2 + 1f) * a - s2) / 2f; }
                float b = 2f * u - 2f;
                return (b * b * ((s2 + 1f) * b + s2) + 2f) / 2f;
            }
            // The in curve is the out curve mirrored in both time and value.
            case Ease.InBounce: return 1f - OutBounce(1f - u);
            case Ease.OutBounce: return OutBounce(u);
            case Ease.InOutBounce: return u < 0.5f ? (1f - OutBounce(1f - 2f * u)) / 2f : (1f + OutBounce(2f * u - 1f)) / 2f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * u - 10f) * MathF.Sin((10f * u - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic: return MathF.Pow(2f, -10f * u) * MathF.Sin((10f * u - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                // At u = 0.5 the sine's argument is -1.125 * c = -π/2, so both halves meet at 0.5.
                const float c = 2f * MathF.PI / 4.5f;
                return u < 0.5f
                    ? -(MathF.Pow(2f, 20f * u - 10f) * MathF.Sin((20f * u - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * u + 10f) * MathF.Sin((20f * u - 11.125f) * c) / 2f + 1f;
            }
            // An Ease value without a case gets the out-quad curve instead of an exception.
            default: return OutQuad(u);
        }
    }

    /// <summary>1 − (1 − u)², unclamped (the jump and punch curves use it past the ends).</summary>
    public static float OutQuad(float u) => 1f - (1f - u) * (1f - u);

    /// <summary>
    /// Four parabolas that touch 1 where they join. For u = 0.5 the second applies: u becomes about
    /// -0.045, giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    public static float OutBounce(float u)
    {
        if (u < 1f / BounceD) return BounceK * u * u;
        if (u < 2f / BounceD) { u -= 1.5f / BounceD; return BounceK * u * u + 0.75f; }
        if (u < 2.5f / BounceD) { u -= 2.25f / BounceD; return BounceK * u * u + 0.9375f; }
        // The last arc is centred at 2.625 / 2.75 and climbs back to 1 at u = 1.
        u -= 2.625f / BounceD;
        return BounceK * u * u + 0.984375f;
    }
}
