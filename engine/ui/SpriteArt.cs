/*
 * Maps a sprite name to its size, slice border and a painter that runs only when the pixels are
 * asked for. SpriteLibrary calls Make after looking for an image file, and a null sends it on to
 * the registered factories. Each painter makes its own SpriteCanvas, layers shapes from Sdf back
 * to front and returns the bytes, so painters share no state. The canvas must have the size
 * declared in Make, because Sprite.TextureId rejects a buffer of any other length.
 */
using System.Numerics;

namespace Tessel.UI;

/// <summary>
/// The generated sprite set, painted from signed distances with one pixel of antialiasing.
/// Shapes meant to be tinted are white (with grey shading); icons carry their own colours.
/// Image space: x right, y down, pixel centres at +0.5. Game code adds its own through
/// <see cref="Assets.Makers{T}"/> of <see cref="Sprite"/>, painted with <see cref="SpriteCanvas"/>.
/// </summary>
internal static class SpriteArt
{
    /// <summary>
    /// Listed by SpriteLibrary.BuiltInNames; keep it in step with the cases in Make, which do not
    /// read it.
    /// </summary>
    public static readonly string[] Names =
    {
        "panel", "panel_shadow", "button", "circle", "ring", "spring", "star", "arrow", "hand",
        "bar_frame", "bar_fill", "cross", "check",
    };

    /// <summary>
    /// Borders must enclose the rounded corners, or slicing stretches the curves. The panel's curve
    /// ends 2 + 44 = 46 pixels in, inside its border of 48. The button's bottom border is larger
    /// because its face ends 8 pixels higher: 2 + 8 + 40 = 50, inside 52.
    /// </summary>
    public static Sprite? Make(string name) => name switch
    {
        "panel" => Sprite.FromPixels(name, 128, 128, () => RoundedBox(128, 128, 44f, shade: false), new Vector4(48)),
        "panel_shadow" => Sprite.FromPixels(name, 128, 128, PanelShadow, new Vector4(56)),
        "button" => Sprite.FromPixels(name, 128, 128, () => RoundedBox(128, 128, 40f, shade: true), new Vector4(46, 52, 46, 46)),
        "circle" => Sprite.FromPixels(name, 128, 128, Circle),
        "ring" => Sprite.FromPixels(name, 128, 128, Ring),
        "spring" => Sprite.FromPixels(name, 128, 128, Spring),
        "star" => Sprite.FromPixels(name, 128, 128, Star),
        "arrow" => Sprite.FromPixels(name, 128, 128, Arrow),
        "hand" => Sprite.FromPixels(name, 128, 128, Hand),
        "bar_frame" => Sprite.FromPixels(name, 128, 64, BarFrame, new Vector4(32, 31, 32, 31)),
        "bar_fill" => Sprite.FromPixels(name, 128, 64, BarFill, new Vector4(32, 31, 32, 31)),
        "cross" => Sprite.FromPixels(name, 128, 128, Cross),
        "check" => Sprite.FromPixels(name, 128, 128, Check),
        _ => null,
    };

    // ---- painting ----

    // ---- sprites ----

    private static byte[] RoundedBox(int w, int h, float radius, bool shade)
    {
        var c = new SpriteCanvas(w, h);
        var centre = new Vector2(w / 2f, h / 2f);
        if (!shade)
        {
            c.Paint(p => Sdf.Box(p, centre, new Vector2(w / 2f - 2, h / 2f - 2), radius), SpriteCanvas.Grey(1));
            return c.Bytes();
        }
        // A darker lip below a lighter face: the pressable look.
        const float lip = 8f;
        // The full shape in darker grey goes first; the face painted over it leaves only the
        // bottom strip showing.
        c.Paint(p => Sdf.Box(p, centre, new Vector2(w / 2f - 2, h / 2f - 2), radius), SpriteCanvas.Grey(0.72f));
        // Moving the centre up by half the lip and cutting the half height by as much keeps the
        // top edge at 2 and lifts the bottom from 126 to 118 on a 128 canvas.
        c.Paint(p => Sdf.Box(p, centre - new Vector2(0, lip / 2), new Vector2(w / 2f - 2, h / 2f - 2 - lip / 2), radius),
            p => SpriteCanvas.Grey(1f - 0.06f * Math.Clamp((p.Y - 10) / (h - 20), 0, 1)));
        c.Paint(p => Sdf.Box(p, new Vector2(w / 2f, 22), new Vector2(w / 2f - 26, 6), 6), SpriteCanvas.Grey(1f, 0.35f));
        return c.Bytes();
    }

    private static byte[] PanelShadow()
    {
        var c = new SpriteCanvas(128, 128);
        // Coverage is 0.5 - (d + 8) / 22, so the shadow is at full strength 19 pixels inside the
        // box edge and gone 3 pixels outside it.
        c.Paint(p => Sdf.Box(p, new Vector2(64, 64), new Vector2(40, 40), 30) + 8f, SpriteCanvas.Grey(0, 0.45f), soft: 22f);
        return c.Bytes();
    }

    private static byte[] Circle()
    {
        var c = new SpriteCanvas(128, 128);
        c.Paint(p => Sdf.Circle(p, new Vector2(64, 64), 62), SpriteCanvas.Grey(1));
        return c.Bytes();
    }

    private static byte[] Ring()
    {
        var c = new SpriteCanvas(128, 128);
        // The absolute value turns the disc into a band around its outline: radius 55, 7 to each
        // side, so 48 to 62.
        c.Paint(p => MathF.Abs(Sdf.Circle(p, new Vector2(64, 64), 55)) - 7, SpriteCanvas.Grey(1));
        return c.Bytes();
    }

    private static byte[] Spring()
    {
        var c = new SpriteCanvas(128, 128);
        float Coil(Vector2 p)
        {
            float d = float.MaxValue;
            // Four slanted bars, 17 pixels apart, stand in for the turns; the smallest distance
            // joins them.
            for (int i = 0; i < 4; i++)
            {
                float y = 32 + i * 17;
                d = MathF.Min(d, Sdf.Capsule(p, new Vector2(34, y + 9), new Vector2(94, y), 6));
            }
            return d;
        }
        float Plates(Vector2 p) => MathF.Min(Sdf.Box(p, new Vector2(64, 22), new Vector2(36, 7), 5), Sdf.Box(p, new Vector2(64, 107), new Vector2(36, 7), 5));
        // The outline is the whole shape grown by 4 pixels. It must be painted first, so that the
        // fills cover all but its rim.
        c.Paint(p => MathF.Min(Coil(p), Plates(p)) - 4, SpriteCanvas.Rgb(0x1F4E7A));
        c.Paint(Coil, p => Vector4.Lerp(SpriteCanvas.Rgb(0xBFE3FF), SpriteCanvas.Rgb(0x4F9BD9), Math.Clamp((p.X - 30) / 70f, 0, 1)));
        c.Paint(Plates, SpriteCanvas.Rgb(0x7CC0F5));
        return c.Bytes();
    }

    private static byte[] Star()
    {
        var c = new SpriteCanvas(128, 128);
        var pts = Sdf.StarPoints(new Vector2(64, 68), 56, 25);
        // Subtracting 4 grows the star and rounds its points; the shade falls from 1 at y 40 to
        // 0.84 at y 120.
        c.Paint(p => Sdf.Polygon(pts, p) - 4, p => SpriteCanvas.Grey(1f - 0.16f * Math.Clamp((p.Y - 40) / 80f, 0, 1)));
        return c.Bytes();
    }

    private static byte[] Arrow()
    {
        var c = new SpriteCanvas(128, 128);
        // The tip comes first, at the top since y runs down, then the outline runs round the head
        // and shaft.
        Vector2[] pts = { new(64, 10), new(112, 62), new(82, 62), new(82, 116), new(46, 116), new(46, 62), new(16, 62) };
        c.Paint(p => Sdf.Polygon(pts, p) - 4, SpriteCanvas.Grey(1));
        return c.Bytes();
    }

    private static byte[] Hand()
    {
        var c = new SpriteCanvas(128, 128);
        // One joined distance for all the parts, so the outline follows the whole hand and no
        // seams show between fingers and palm.
        float HandD(Vector2 p)
        {
            float d = Sdf.Box(p, new Vector2(66, 88), new Vector2(28, 24), 14);                 // palm
            d = MathF.Min(d, Sdf.Capsule(p, new Vector2(52, 20), new Vector2(52, 78), 10));        // index finger up
            d = MathF.Min(d, Sdf.Capsule(p, new Vector2(70, 60), new Vector2(70, 70), 10));        // folded fingers
            d = MathF.Min(d, Sdf.Capsule(p, new Vector2(86, 64), new Vector2(86, 72), 9));
            d = MathF.Min(d, Sdf.Capsule(p, new Vector2(100, 70), new Vector2(100, 78), 8));
            d = MathF.Min(d, Sdf.Capsule(p, new Vector2(38, 90), new Vector2(26, 72), 9));         // thumb
            return d;
        }
        c.Paint(p => HandD(p) - 5, SpriteCanvas.Rgb(0x26323F));
        c.Paint(HandD, p => SpriteCanvas.Grey(1f - 0.1f * Math.Clamp((p.Y - 40) / 80f, 0, 1)));
        return c.Bytes();
    }

    private static byte[] BarFrame()
    {
        var c = new SpriteCanvas(128, 64);
        // The corner radius equals the half height, which makes the ends semicircles. They end 3 +
        // 29 = 32 pixels in, right at the slice border, and the middle stays transparent.
        c.Paint(p => MathF.Abs(Sdf.Box(p, new Vector2(64, 32), new Vector2(61, 29), 29)) - 4, SpriteCanvas.Grey(1));
        return c.Bytes();
    }

    private static byte[] BarFill()
    {
        var c = new SpriteCanvas(128, 64);
        // The round ends finish at 2 + 30 = 32 pixels, matching the side borders, so a stretched
        // bar keeps its caps.
        c.Paint(p => Sdf.Box(p, new Vector2(64, 32), new Vector2(62, 30), 30), p => SpriteCanvas.Grey(1f - 0.14f * Math.Clamp((p.Y - 20) / 40f, 0, 1)));
        c.Paint(p => Sdf.Box(p, new Vector2(64, 17), new Vector2(44, 5), 5), SpriteCanvas.Grey(1, 0.45f));
        return c.Bytes();
    }

    private static byte[] Cross()
    {
        var c = new SpriteCanvas(128, 128);
        // Both strokes go into one distance, so antialiased edges are not blended twice where they
        // cross.
        c.Paint(p => MathF.Min(Sdf.Capsule(p, new(28, 28), new(100, 100), 13), Sdf.Capsule(p, new(100, 28), new(28, 100), 13)), SpriteCanvas.Grey(1));
        return c.Bytes();
    }

    private static byte[] Check()
    {
        var c = new SpriteCanvas(128, 128);
        // The strokes share the end at (50, 96) and the same radius, which gives a round joint.
        c.Paint(p => MathF.Min(Sdf.Capsule(p, new(22, 68), new(50, 96), 12), Sdf.Capsule(p, new(50, 96), new(106, 32), 12)), SpriteCanvas.Grey(1));
        return c.Bytes();
    }
}
