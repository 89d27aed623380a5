using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.Rendering;
using Tessel.UI;

namespace Wormfeed.Game.Art;

/// <summary>
/// The colour-blind aid's shapes, one per colour: a circle for red, a triangle for pink, a diamond
/// for violet. As flat meshes lying face up (white with a dark rim, for humans and worm holes) and
/// as sprites (for the worm markers at the screen's edge).
/// </summary>
internal static class MarkArt
{
    public const string Circle = "mark-circle", Triangle = "mark-triangle", Diamond = "mark-diamond";

#pragma warning disable CA2255 // content may name these before any game type has been touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Makers<Mesh>.Register(Circle, static n => Flat(n, Outline(0)));
        Makers<Mesh>.Register(Triangle, static n => Flat(n, Outline(1)));
        Makers<Mesh>.Register(Diamond, static n => Flat(n, Outline(2)));
        Makers<Sprite>.Register("mark_circle", static n => Sprite.FromPixels(n, 96, 96, () => Picture(0)));
        Makers<Sprite>.Register("mark_triangle", static n => Sprite.FromPixels(n, 96, 96, () => Picture(1)));
        Makers<Sprite>.Register("mark_diamond", static n => Sprite.FromPixels(n, 96, 96, () => Picture(2)));
    }

    // The shape's outline in a unit box (x right, y forward), counter-clockwise seen from above.
    private static Vector2[] Outline(int shape)
    {
        switch (shape)
        {
            case 0:
                var c = new Vector2[20];
                for (int i = 0; i < c.Length; i++)
                {
                    float a = MathF.Tau * i / c.Length;
                    c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
                }
                return c;
            case 1: return new[] { new Vector2(0, 0.55f), new Vector2(-0.52f, -0.4f), new Vector2(0.52f, -0.4f) };
            default: return new[] { new Vector2(0, 0.58f), new Vector2(-0.5f, 0), new Vector2(0, -0.58f), new Vector2(0.5f, 0) };
        }
    }

    // A fan of the white face over a dark rim a little larger and a hair lower, both facing up.
    private static Mesh Flat(string name, Vector2[] outline)
    {
        var b = new MeshBuilder();
        Fan(b, outline, 1.3f, -0.01f, Color.Hex("#1d2033"));
        Fan(b, outline, 1f, 0f, Color.White);
        return b.Build(name);
    }

    private static void Fan(MeshBuilder b, Vector2[] outline, float scale, float y, Color colour)
    {
        b.Fixed(colour);
        // Centroid, so that a triangle's rim grows evenly.
        var mid = Vector2.Zero;
        foreach (var p in outline) mid += p;
        mid /= outline.Length;
        int centre = b.Vertex(new Vector3(mid.X, y, mid.Y), Vector3.UnitY);
        int first = -1;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = mid + (outline[i] - mid) * scale;
            int v = b.Vertex(new Vector3(p.X, y, p.Y), Vector3.UnitY);
            if (first < 0) first = v;
        }
        for (int i = 0; i < outline.Length; i++)
        {
            int a = first + i, c = first + (i + 1) % outline.Length;
            b.Triangle(centre, c, a);
        }
    }

    private static byte[] Picture(int shape)
    {
        var canvas = new SpriteCanvas(96, 96);
        var o = new Vector2(48, 48);
        var outline = Outline(shape);
        var inner = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) inner[i] = o + outline[i] * 62f;
        var outer = new Vector2[outline.Length];
        var mid = Vector2.Zero;
        foreach (var p in inner) mid += p;
        mid /= inner.Length;
        for (int i = 0; i < inner.Length; i++) outer[i] = mid + (inner[i] - mid) * 1.3f;
        canvas.Paint(p => Sdf.Polygon(outer, p), _ => SpriteCanvas.Rgb(0x1d2033));
        canvas.Paint(p => Sdf.Polygon(inner, p), _ => SpriteCanvas.Grey(1f));
        return canvas.Bytes();
    }
}
