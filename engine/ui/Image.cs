using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// A coloured rect, optionally textured by a sprite. Sliced images keep the sprite's border at
/// <see cref="borderScale"/> canvas units per sprite pixel (shrunk when the rect is too small) and
/// stretch the middle. Filled images show <see cref="FillAmount"/> of the rect: a linear fill
/// crops the picture (a sprite with a border keeps its sliced look, cropped); a radial fill
/// sweeps from the origin, clockwise unless told otherwise. With no sprite the colour fills the rect.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Named so because content uses "type" for the component type.</summary>
    public ImageType imageType = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public float fillAmount = 1f;
    /// <summary>Fits the sprite's aspect inside the rect, centred (simple and filled images).</summary>
    public bool preserveAspect;
    public float borderScale = 1f;

    /// <summary>Set by buttons that swap sprites by state.</summary>
    [RuntimeOnly] internal Sprite? overrideSprite;

    /// <summary>0..1; values outside are clamped when written and when drawn.</summary>
    public float FillAmount
    {
        get => Math.Clamp(fillAmount, 0f, 1f);
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite drawn now: a button's state sprite, else <see cref="sprite"/>.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    // ---- geometry (pure) ----

    /// <summary>The part of <paramref name="rect"/> a linear fill covers; the whole rect for radial fills.</summary>
    public static UiRect FilledRect(UiRect rect, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method switch
        {
            FillMethod.Horizontal => origin == 1
                ? new UiRect(rect.XMax - rect.Width * amount, rect.Y, rect.Width * amount, rect.Height)
                : new UiRect(rect.X, rect.Y, rect.Width * amount, rect.Height),
            FillMethod.Vertical => origin == 1
                ? new UiRect(rect.X, rect.YMax - rect.Height * amount, rect.Width, rect.Height * amount)
                : new UiRect(rect.X, rect.Y, rect.Width, rect.Height * amount),
            _ => rect,
        };
    }

    /// <summary>Radial fill as an arc: start angle (degrees, counter-clockwise from +x, y up) and signed sweep (negative is clockwise).</summary>
    public static void RadialArc(int origin, bool clockwise, float amount, out float startDegrees, out float sweepDegrees)
    {
        startDegrees = ((origin % 4 + 4) % 4) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        sweepDegrees = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? -1f : 1f);
    }

    /// <summary>
    /// The region of <paramref name="rect"/> swept from its centre by the arc, as a fan: the centre,
    /// then boundary points in sweep order. Returns the point count (0 for an empty arc, at most 8).
    /// </summary>
    public static int RadialPolygon(UiRect rect, float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (points.Length < 8) throw new ArgumentException("Needs room for eight points.", nameof(points));
        if (MathF.Abs(sweepDegrees) < 1e-4f || rect.Width <= 0 || rect.Height <= 0) return 0;
        float sweep = Math.Clamp(sweepDegrees, -360f, 360f);
        Vector2 c = rect.Center;
        int n = 0;
        points[n++] = c;
        points[n++] = Edge(rect, startDegrees);
        // Corners inside the arc, ordered along it.
        Span<float> at = stackalloc float[4];
        Span<Vector2> corner = stackalloc Vector2[4];
        int k = 0;
        float sign = MathF.Sign(sweep), span = MathF.Abs(sweep);
        ReadOnlySpan<Vector2> cs = [rect.Min, new(rect.XMax, rect.YMin), rect.Max, new(rect.XMin, rect.YMax)];
        foreach (var q in cs)
        {
            float a = MathF.Atan2(q.Y - c.Y, q.X - c.X) * (180f / MathF.PI);
            float d = ((a - startDegrees) * sign % 360f + 360f) % 360f;
            if (d <= 1e-4f || d >= span - 1e-4f) continue;
            int j = k++;
            while (j > 0 && at[j - 1] > d) { at[j] = at[j - 1]; corner[j] = corner[j - 1]; j--; }
            at[j] = d; corner[j] = q;
        }
        for (int i = 0; i < k; i++) points[n++] = corner[i];
        points[n++] = Edge(rect, startDegrees + sweep);
        return n;
    }

    private static Vector2 Edge(UiRect r, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        Vector2 d = new(MathF.Cos(rad), MathF.Sin(rad));
        float tx = MathF.Abs(d.X) > 1e-6f ? r.Width * 0.5f / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? r.Height * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }

    /// <summary>The largest rect of the sprite's aspect centred in <paramref name="rect"/>.</summary>
    public static UiRect FitAspect(UiRect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float k = MathF.Min(rect.Width / spriteSize.X, rect.Height / spriteSize.Y);
        Vector2 s = spriteSize * k, c = rect.Center;
        return new UiRect(c.X - s.X * 0.5f, c.Y - s.Y * 0.5f, s.X, s.Y);
    }

    // ---- drawing ----

    internal override void Draw(in UiDrawContext ctx)
    {
        var col = FinalColor(ctx.Alpha);
        if (col.A8 == 0) return;
        var sp = ActiveSprite;
        uint tex = sp?.TextureId(Host) ?? 0;
        if (tex == 0) tex = UiBatch.WhiteTexture;
        UiRect r = ctx.Rect;
        if (preserveAspect && sp != null && imageType != ImageType.Sliced) r = FitAspect(r, sp.Size);
        var m = ctx.ToWindow;

        switch (imageType)
        {
            case ImageType.Sliced when sp != null && sp.HasBorder:
                Slices(tex, m, r, sp, r, col);
                break;
            case ImageType.Filled:
                float amount = FillAmount;
                if (amount <= 0f) return;
                if (fillMethod == FillMethod.Radial360 && amount < 1f) { Radial(tex, m, r, amount, col); return; }
                var clip = FilledRect(r, fillMethod, fillOrigin, amount);
                if (sp != null && sp.HasBorder) Slices(tex, m, r, sp, clip, col);
                else ClippedQuad(tex, m, r.Min, r.Max, Vector2.Zero, Vector2.One, clip, col);
                break;
            default:
                UiBatch.Quad(tex, m, r.Min, r.Max, Vector2.Zero, Vector2.One, col);
                break;
        }
    }

    private void Slices(uint tex, in Matrix3x2 m, UiRect r, Sprite sp, UiRect clip, Color col)
    {
        Vector4 b = sp.Border;
        float k = MathF.Max(borderScale, 0f);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        if (l + ri > r.Width && l + ri > 0) { float f = r.Width / (l + ri); l *= f; ri *= f; }
        if (bo + t > r.Height && bo + t > 0) { float f = r.Height / (bo + t); bo *= f; t *= f; }
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        Span<float> us = [0f, b.X / sp.Width, 1f - b.Z / sp.Width, 1f];
        Span<float> vs = [1f, 1f - b.Y / sp.Height, b.W / sp.Height, 0f];   // texture v runs down
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                ClippedQuad(tex, m, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), clip, col);
    }

    /// <summary>A quad with its texture sub-rect (top-left, bottom-right), cut to <paramref name="clip"/> with matching coordinates.</summary>
    private static void ClippedQuad(uint tex, in Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uvTL, Vector2 uvBR, UiRect clip, Color col)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        Vector2 cmin = Vector2.Max(min, clip.Min), cmax = Vector2.Min(max, clip.Max);
        if (cmax.X <= cmin.X || cmax.Y <= cmin.Y) return;
        float U(float x) => uvTL.X + (x - min.X) / (max.X - min.X) * (uvBR.X - uvTL.X);
        float V(float y) => uvBR.Y + (y - min.Y) / (max.Y - min.Y) * (uvTL.Y - uvBR.Y);
        UiBatch.Quad(tex, m, cmin, cmax, new Vector2(U(cmin.X), V(cmax.Y)), new Vector2(U(cmax.X), V(cmin.Y)), col);
    }

    private void Radial(uint tex, in Matrix3x2 m, UiRect r, float amount, Color col)
    {
        RadialArc(fillOrigin, fillClockwise, amount, out float start, out float sweep);
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = RadialPolygon(r, start, sweep, pts);
        for (int i = 1; i + 1 < n; i++)
            UiBatch.Triangle(tex, m, pts[0], Uv(r, pts[0]), pts[i], Uv(r, pts[i]), pts[i + 1], Uv(r, pts[i + 1]), col);
    }

    private static Vector2 Uv(UiRect r, Vector2 p) => new((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);
}
