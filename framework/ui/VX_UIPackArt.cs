/*
 * Registers painters for the menu sprites, thirteen per theme, and draws each one in code. A
 * module initializer runs Register, which walks the palettes and hands Reg a name and a painting
 * delegate for each sprite; no pixel is drawn by Register itself. When a delegate runs, it fills a
 * new SpriteCanvas back to front from signed distances, negative inside a shape, and returns the
 * bytes. The painters keep nothing between calls, and y grows downwards in them.
 */
using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.UI;

namespace Vellix.UI;

/// <summary>
/// The menu packs' sprites, one set per level theme ("pack_meadow_button_a_up", ...): buttons in two
/// colours with their pressed looks, title banners, toggle icons, the stars, their plate and the shine
/// behind them. Painted in the theme's own colours, so the images showing them stay white.
/// </summary>
internal static class VX_UIPackArt
{
    /// <summary>
    /// Colours are 0xRRGGBB without alpha. Dark serves both the star's rim and the plate behind the
    /// stars; Radius rounds only the buttons and banners.
    /// </summary>
    private readonly record struct Palette(uint A, uint B, uint Win, uint Lose, uint Dark, uint Star, uint Shine, float Radius);

    /// <summary>
    /// Each key becomes part of the sprite names, so renaming one breaks whatever asks for those
    /// names.
    /// </summary>
    private static readonly Dictionary<string, Palette> Themes = new()
    {
        ["meadow"] = new(0x3A8DDE, 0xFF9F1C, 0x46C35A, 0xEF4B4B, 0x2B2D42, 0xD8D1C2, 0xFFF3B0, 40f),
        ["dunes"] = new(0xD9822B, 0x8C6B4F, 0xC4875C, 0xB5523B, 0x5A3B24, 0xE8D3A8, 0xFFD89A, 16f),
        ["frost"] = new(0x2F7FD1, 0x7E9CC0, 0x5FB8E6, 0x6A7FD8, 0x1E3A5C, 0xDCEBF7, 0xE6F6FF, 56f),
        ["twilight"] = new(0xE0609E, 0x5A4AA8, 0x8E6CFF, 0xC0406A, 0x2A2150, 0xC9BFE8, 0xFFD6F0, 28f),
    };

    private static readonly Vector4 ButtonBorder = new(46, 52, 46, 46);

#pragma warning disable CA2255 // content may name these sprites before any menu type has been touched
    /// <summary>
    /// The attribute requires a static, parameterless, non-generic void method that is reachable
    /// from the whole module; keep that shape when changing Register.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        foreach (var (theme, pal) in Themes)
        {
            string p = "pack_" + theme + "_";
            Reg(p + "button_a_up", () => Button(pal.A, pal.Radius, pressed: false), ButtonBorder);
            Reg(p + "button_a_down", () => Button(pal.A, pal.Radius, pressed: true), ButtonBorder);
            Reg(p + "button_b_up", () => Button(pal.B, pal.Radius, pressed: false), ButtonBorder);
            Reg(p + "button_b_down", () => Button(pal.B, pal.Radius, pressed: true), ButtonBorder);
            Reg(p + "banner_win", () => Banner(pal.Win, pal.Radius), ButtonBorder);
            Reg(p + "banner_lose", () => Banner(pal.Lose, pal.Radius), ButtonBorder);
            Reg(p + "on_up", () => Icon(true, pal.Win, 1f));
            // Pressed icons differ only by the brightness factor 0.78, which darkens the badge but
            // not its white mark.
            Reg(p + "on_down", () => Icon(true, pal.Win, 0.78f));
            Reg(p + "off_up", () => Icon(false, pal.Lose, 1f));
            Reg(p + "off_down", () => Icon(false, pal.Lose, 0.78f));
            Reg(p + "star", () => StarShape(pal.Star, pal.Dark));
            // The plate starts at 2 and its corner radius is 58, so the corners end at 60, within
            // this border.
            Reg(p + "stars_plate", () => Plate(pal.Dark), new Vector4(60));
            Reg(p + "shine", () => Shine(pal.Shine));
        }
    }

    private static void Reg(string name, Func<byte[]> paint, Vector4 border = default)
    {
        // The size must equal that of the canvas the painter creates: 256 for names ending in
        // "shine", 128 for the rest.
        int size = name.EndsWith("shine", StringComparison.Ordinal) ? 256 : 128;
        Makers<Sprite>.Register(name, n => Sprite.FromPixels(n, size, size, paint, border));
    }

    /// <summary>
    /// Scales the colour channels only; alpha is stored as given.
    /// </summary>
    private static Vector4 Shade(uint hex, float k, float a = 1f)
    {
        var c = SpriteCanvas.Rgb(hex, a);
        return new Vector4(c.X * k, c.Y * k, c.Z * k, a);
    }

    /// <summary>
    /// Moves each channel the fraction t of its way to 1: 0.5 with t 0.22 becomes 0.61.
    /// </summary>
    private static Vector4 Lighten(uint hex, float t)
    {
        var c = SpriteCanvas.Rgb(hex);
        return new Vector4(c.X + (1 - c.X) * t, c.Y + (1 - c.Y) * t, c.Z + (1 - c.Z) * t, 1f);
    }

    /// <summary>A face over a darker lip; pressed, the face sits down on the lip and darkens.</summary>
    private static byte[] Button(uint colour, float radius, bool pressed)
    {
        var c = new SpriteCanvas(128, 128);
        var centre = new Vector2(64, 64);
        var half = new Vector2(62, 62);
        float lip = pressed ? 3f : 9f;
        float face = pressed ? 0.9f : 1f;
        c.Paint(p => Sdf.Box(p, centre, half, radius), Shade(colour, 0.66f));
        // Moving the centre up by half the lip and shrinking the height as much keeps the face's
        // top at 2 while its bottom rises from 126: to 117 at rest, to 123 when pressed.
        c.Paint(p => Sdf.Box(p, centre - new Vector2(0, lip / 2), half - new Vector2(0, lip / 2), radius),
            p => Vector4.Lerp(Lighten(colour, 0.12f), Shade(colour, 0.95f), Math.Clamp((p.Y - 10) / 100f, 0, 1)) * new Vector4(face, face, face, 1));
        if (!pressed) c.Paint(p => Sdf.Box(p, new Vector2(64, 20), new Vector2(38, 5), 5), SpriteCanvas.Grey(1f, 0.32f));
        return c.Bytes();
    }

    /// <summary>A title ribbon: the colour with a pale band across its top and a dark seam along the bottom.</summary>
    private static byte[] Banner(uint colour, float radius)
    {
        var c = new SpriteCanvas(128, 128);
        var centre = new Vector2(64, 64);
        var half = new Vector2(62, 62);
        c.Paint(p => Sdf.Box(p, centre, half, radius), Shade(colour, 0.7f));
        // The face spans y 4 to 116, leaving 2 of the darker base above and 10 below. Its half
        // height is 56, which frost's radius just reaches.
        c.Paint(p => Sdf.Box(p, centre - new Vector2(0, 4), half - new Vector2(0, 6), radius), SpriteCanvas.Rgb(colour));
        // The larger of two distances is their intersection, so only the part of the face above y
        // 44 is lightened.
        c.Paint(p => MathF.Max(Sdf.Box(p, centre - new Vector2(0, 4), half - new Vector2(0, 6), radius), p.Y - 44f), Lighten(colour, 0.22f));
        c.Paint(p => MathF.Abs(Sdf.Box(p, centre - new Vector2(0, 4), half - new Vector2(8, 14), MathF.Max(4, radius - 8))) - 1.5f, SpriteCanvas.Grey(1f, 0.45f));
        return c.Bytes();
    }

    /// <summary>A round badge with a tick (on) or a cross (off).</summary>
    private static byte[] Icon(bool on, uint colour, float k)
    {
        var c = new SpriteCanvas(128, 128);
        var o = new Vector2(64, 64);
        c.Paint(p => Sdf.Circle(p, o, 60), Shade(colour, 0.7f * k));
        c.Paint(p => Sdf.Circle(p, o - new Vector2(0, 3), 55), Shade(colour, k));
        // The smaller of two distances is their union, which joins both strokes into one mark.
        if (on) c.Paint(p => MathF.Min(Sdf.Capsule(p, new(34, 66), new(55, 86), 9), Sdf.Capsule(p, new(55, 86), new(94, 42), 9)), SpriteCanvas.Grey(1));
        else c.Paint(p => MathF.Min(Sdf.Capsule(p, new(40, 40), new(88, 88), 9), Sdf.Capsule(p, new(88, 40), new(40, 88), 9)), SpriteCanvas.Grey(1));
        return c.Bytes();
    }

    /// <summary>An unlit star: the theme's pale tone inside a dark rim.</summary>
    private static byte[] StarShape(uint fill, uint rim)
    {
        var c = new SpriteCanvas(128, 128);
        var pts = Sdf.StarPoints(new Vector2(64, 68), 58, 26);
        // Subtracting 4 grows the star and adding 3 below shrinks it, leaving a rim about 7 wide.
        c.Paint(p => Sdf.Polygon(pts, p) - 4, Shade(rim, 1f, 0.85f));
        c.Paint(p => Sdf.Polygon(pts, p) + 3, p => Vector4.Lerp(SpriteCanvas.Rgb(fill), Shade(fill, 0.85f), Math.Clamp((p.Y - 40) / 80f, 0, 1)));
        return c.Bytes();
    }

    private static byte[] Plate(uint colour)
    {
        var c = new SpriteCanvas(128, 128);
        c.Paint(p => Sdf.Box(p, new Vector2(64, 64), new Vector2(62, 62), 58), SpriteCanvas.Rgb(colour, 0.2f));
        return c.Bytes();
    }

    /// <summary>Soft rays around a glow, fading out towards the edge.</summary>
    private static byte[] Shine(uint colour)
    {
        var c = new SpriteCanvas(256, 256);
        var o = new Vector2(128, 128);
        var rgb = SpriteCanvas.Rgb(colour);
        c.Paint(p =>
        {
            var d = p - o;
            float a = MathF.Atan2(d.Y, d.X);
            // The sine of six times the angle has twelve extremes per turn, and its absolute value
            // makes each a ray's middle.
            float ray = MathF.Abs(MathF.Sin(a * 6f));   // twelve rays
            // On a ray's middle the shape reaches 122 from the centre. Between rays the penalty
            // grows with distance, so the edge lies where 6d = 122, about 20 out; this joins the
            // rays at the centre.
            return Vector2.Distance(p, o) - 122f + (1f - ray) * 200f * MathF.Min(1f, Vector2.Distance(p, o) / 40f);
        }, p => rgb with { W = 0.55f * (1f - Math.Clamp(Vector2.Distance(p, o) / 124f, 0, 1)) }, soft: 2f);
        // A second, softer disc brightens the middle, its alpha falling from 0.5 to 0 at its
        // radius of 50.
        c.Paint(p => Sdf.Circle(p, o, 50), p => rgb with { W = 0.5f * (1f - Math.Clamp(Vector2.Distance(p, o) / 50f, 0, 1)) }, soft: 12f);
        return c.Bytes();
    }
}
