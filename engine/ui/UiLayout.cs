using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// Rect layout math. A node's matrix maps its own space (canvas units, origin at its pivot) to
/// screen pixels (origin bottom-left, y up); its rect is expressed in that own space.
/// </summary>
internal static class UiLayout
{
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    public static void Root(Canvas canvas, Vector2 screen, out Matrix3x2 m, out UiRect r)
    {
        float s = canvas.ScaleFactorFor(screen);
        Vector2 size = screen / s;
        r = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        m = Matrix3x2.CreateTranslation(size * 0.5f) * Matrix3x2.CreateScale(s);
    }

    public static void Child(in Matrix3x2 parentM, in UiRect parentR, RectTransform? rt, Transform t, out Matrix3x2 m, out UiRect r)
    {
        Vector2 aMinN = rt?.anchorMin ?? Vector2.Zero, aMaxN = rt?.anchorMax ?? Vector2.One;
        Vector2 pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 delta = rt?.sizeDelta ?? Vector2.Zero;
        Vector3 lp = t.LocalPosition;

        Vector2 aMin = parentR.PointAt(aMinN), aMax = parentR.PointAt(aMaxN);
        Vector2 size = aMax - aMin + delta;
        Vector2 at = aMin + (aMax - aMin) * pivot + new Vector2(lp.X, lp.Y);
        r = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        Vector3 sc = t.LocalScale;
        if (rt != null && rt.fitInParent)
        {
            float k = FitScale(size + rt.fitPadding, parentR);
            sc = new Vector3(sc.X * k, sc.Y * k, sc.Z);
        }
        Matrix3x2 local = Matrix3x2.CreateScale(sc.X, sc.Y);
        Quaternion q = t.LocalRotation;
        if (q.X != 0f || q.Y != 0f || q.Z != 0f)
        {
            // Only the turn about Z shows on a flat canvas.
            Vector3 x = Vector3.Transform(Vector3.UnitX, q);
            if (x.X != 0f || x.Y != 0f) local *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }
        local *= Matrix3x2.CreateTranslation(at);
        m = local * parentM;
    }

    /// <summary>The even shrink (at most 1) that fits a size inside a parent rect.</summary>
    public static float FitScale(Vector2 need, in UiRect parent)
    {
        float k = 1f;
        if (need.X > 0f && parent.Width > 0f) k = MathF.Min(k, parent.Width / need.X);
        if (need.Y > 0f && parent.Height > 0f) k = MathF.Min(k, parent.Height / need.Y);
        return k;
    }

    /// <summary>Screen matrix and own rect of any object under a canvas; false when none is above it.</summary>
    public static bool Resolve(Transform t, out Matrix3x2 m, out UiRect r)
    {
        var canvas = RootCanvasOf(t);
        if (canvas == null) { m = Matrix3x2.Identity; r = default; return false; }
        ResolveUnder(t, canvas, UiSystem.ScreenSizeOf(canvas.Host), out m, out r);
        return true;
    }

    private static void ResolveUnder(Transform t, Canvas canvas, Vector2 screen, out Matrix3x2 m, out UiRect r)
    {
        if (t == canvas.Transform) { Root(canvas, screen, out m, out r); return; }
        ResolveUnder(t.Parent!, canvas, screen, out var pm, out var pr);
        Child(pm, pr, t.GameObject.GetComponent<RectTransform>(), t, out m, out r);
    }

    public static UiRect Bounds(in Matrix3x2 m, in UiRect r)
    {
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m), d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Point-in-rect through the inverse matrix; a rect scaled to nothing is never hit.</summary>
    public static bool Hit(in Matrix3x2 m, in UiRect r, Vector2 screen)
    {
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f || r.Width <= 0f || r.Height <= 0f) return false;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return r.Contains(Vector2.Transform(screen, inv));
    }
}
