using System.Numerics;

namespace Tessel.UI;

/// <summary>
/// The generated sprite set, painted from signed distances with one pixel of antialiasing.
/// Shapes meant to be tinted are white (with grey shading); icons carry their own colours.
/// Image space: x right, y down, pixel centres at +0.5.
/// </summary>
internal static class SpriteArt
{
    public static readonly string[] Names =
    {
        "panel", "panel_shadow", "button", "circle", "ring", "coin", "spring", "star", "arrow", "hand",
        "joystick_base", "joystick_handle", "bar_frame", "bar_fill", "cross", "check",
    };

    public static Sprite? Make(string name) => name switch
    {
        "panel" => Sprite.FromPixels(name, 128, 128, () => RoundedBox(128, 128, 44f, shade: false), new Vector4(48)),
        "panel_shadow" => Sprite.FromPixels(name, 128, 128, PanelShadow, new Vector4(56)),
        "button" => Sprite.FromPixels(name, 128, 128, () => RoundedBox(128, 128, 40f, shade: true), new Vector4(46, 52, 46, 46)),
        "circle" => Sprite.FromPixels(name, 128, 128, Circle),
        "ring" => Sprite.FromPixels(name, 128, 128, Ring),
        "coin" => Sprite.FromPixels(name, 128, 128, Coin),
        "spring" => Sprite.FromPixels(name, 128, 128, Spring),
        "star" => Sprite.FromPixels(name, 128, 128, Star),
        "arrow" => Sprite.FromPixels(name, 128, 128, Arrow),
        "hand" => Sprite.FromPixels(name, 128, 128, Hand),
        "joystick_base" => Sprite.FromPixels(name, 256, 256, JoystickBase),
        "joystick_handle" => Sprite.FromPixels(name, 128, 128, JoystickHandle),
        "bar_frame" => Sprite.FromPixels(name, 128, 64, BarFrame, new Vector4(32, 31, 32, 31)),
        "bar_fill" => Sprite.FromPixels(name, 128, 64, BarFill, new Vector4(32, 31, 32, 31)),
        "cross" => Sprite.FromPixels(name, 128, 128, Cross),
        "check" => Sprite.FromPixels(name, 128, 128, Check),
        _ => null,
    };

    // ---- painting ----

    private sealed class Canvas
    {
        public readonly int W, H;
        private readonly float[] _px;   // straight RGBA, 0..1
        public Canvas(int w, int h)
        {
            W = w; H = h;
            _px = new float[w * h * 4];
            for (int i = 0; i < w * h; i++) { _px[i * 4] = 1; _px[i * 4 + 1] = 1; _px[i * 4 + 2] = 1; }
        }

        /// <summary>Composites a shape given by its signed distance (pixels, negative inside) over what is there.</summary>
        public void Paint(Func<Vector2, float> sdf, Func<Vector2, Vector4> colour, float soft = 1f)
        {
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float cov = Math.Clamp(0.5f - sdf(p) / soft, 0f, 1f);
                    if (cov <= 0f) continue;
                    Vector4 c = colour(p);
                    float a = c.W * cov;
                    int i = (y * W + x) * 4;
                    float da = _px[i + 3], oa = a + da * (1 - a);
                    if (oa <= 0f) continue;
                    for (int k = 0; k < 3; k++)
                    {
                        float src = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
                        _px[i + k] = (src * a + _px[i + k] * da * (1 - a)) / oa;
                    }
                    _px[i + 3] = oa;
                }
        }

        public void Paint(Func<Vector2, float> sdf, Vector4 colour, float soft = 1f) => Paint(sdf, _ => colour, soft);

        public byte[] Bytes()
        {
            var b = new byte[_px.Length];
            for (int i = 0; i < b.Length; i++) b[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
            return b;
        }
    }

    private static Vector4 Rgb(uint hex, float a = 1f) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);
    private static Vector4 Grey(float v, float a = 1f) => new(v, v, v, a);

    // ---- distances ----

    private static float CircleD(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float BoxD(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float CapsuleD(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float PolygonD(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]), s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    // ---- sprites ----

    private static byte[] RoundedBox(int w, int h, float radius, bool shade)
    {
        var c = new Canvas(w, h);
        var centre = new Vector2(w / 2f, h / 2f);
        if (!shade)
        {
            c.Paint(p => BoxD(p, centre, new Vector2(w / 2f - 2, h / 2f - 2), radius), Grey(1));
            return c.Bytes();
        }
        // A darker lip below a lighter face: the pressable look.
        const float lip = 8f;
        c.Paint(p => BoxD(p, centre, new Vector2(w / 2f - 2, h / 2f - 2), radius), Grey(0.72f));
        c.Paint(p => BoxD(p, centre - new Vector2(0, lip / 2), new Vector2(w / 2f - 2, h / 2f - 2 - lip / 2), radius),
            p => Grey(1f - 0.06f * Math.Clamp((p.Y - 10) / (h - 20), 0, 1)));
        c.Paint(p => BoxD(p, new Vector2(w / 2f, 22), new Vector2(w / 2f - 26, 6), 6), Grey(1f, 0.35f));
        return c.Bytes();
    }

    private static byte[] PanelShadow()
    {
        var c = new Canvas(128, 128);
        c.Paint(p => BoxD(p, new Vector2(64, 64), new Vector2(40, 40), 30) + 8f, Grey(0, 0.45f), soft: 22f);
        return c.Bytes();
    }

    private static byte[] Circle()
    {
        var c = new Canvas(128, 128);
        c.Paint(p => CircleD(p, new Vector2(64, 64), 62), Grey(1));
        return c.Bytes();
    }

    private static byte[] Ring()
    {
        var c = new Canvas(128, 128);
        c.Paint(p => MathF.Abs(CircleD(p, new Vector2(64, 64), 55)) - 7, Grey(1));
        return c.Bytes();
    }

    private static byte[] Coin()
    {
        var c = new Canvas(128, 128);
        var o = new Vector2(64, 64);
        c.Paint(p => CircleD(p, o, 61), Rgb(0x9A5A00));
        c.Paint(p => CircleD(p, o - new Vector2(0, 3), 57), Rgb(0xE39A0B));
        c.Paint(p => CircleD(p, o - new Vector2(0, 4), 47), p => Vector4.Lerp(Rgb(0xFFE067), Rgb(0xFFB81C), Math.Clamp((p.Y - 20) / 80f, 0, 1)));
        c.Paint(p => MathF.Abs(CircleD(p, o - new Vector2(0, 4), 39)) - 2.5f, Rgb(0xE7A30F));
        c.Paint(p => CapsuleD(p, new Vector2(64, 42), new Vector2(64, 78), 7), Rgb(0xD98E00));
        c.Paint(p => CapsuleD(p, new Vector2(62, 41), new Vector2(62, 76), 4), Rgb(0xFFF1A8, 0.9f));
        c.Paint(p => CapsuleD(p, new Vector2(36, 42), new Vector2(46, 30), 4), Grey(1, 0.7f));
        return c.Bytes();
    }

    private static byte[] Spring()
    {
        var c = new Canvas(128, 128);
        float Coil(Vector2 p)
        {
            float d = float.MaxValue;
            for (int i = 0; i < 4; i++)
            {
                float y = 32 + i * 17;
                d = MathF.Min(d, CapsuleD(p, new Vector2(34, y + 9), new Vector2(94, y), 6));
            }
            return d;
        }
        float Plates(Vector2 p) => MathF.Min(BoxD(p, new Vector2(64, 22), new Vector2(36, 7), 5), BoxD(p, new Vector2(64, 107), new Vector2(36, 7), 5));
        c.Paint(p => MathF.Min(Coil(p), Plates(p)) - 4, Rgb(0x1F4E7A));
        c.Paint(Coil, p => Vector4.Lerp(Rgb(0xBFE3FF), Rgb(0x4F9BD9), Math.Clamp((p.X - 30) / 70f, 0, 1)));
        c.Paint(Plates, Rgb(0x7CC0F5));
        return c.Bytes();
    }

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner, a = -MathF.PI / 2 + i * MathF.PI / 5;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    private static byte[] Star()
    {
        var c = new Canvas(128, 128);
        var pts = StarPoints(new Vector2(64, 68), 56, 25);
        c.Paint(p => PolygonD(pts, p) - 4, p => Grey(1f - 0.16f * Math.Clamp((p.Y - 40) / 80f, 0, 1)));
        return c.Bytes();
    }

    private static byte[] Arrow()
    {
        var c = new Canvas(128, 128);
        Vector2[] pts = { new(64, 10), new(112, 62), new(82, 62), new(82, 116), new(46, 116), new(46, 62), new(16, 62) };
        c.Paint(p => PolygonD(pts, p) - 4, Grey(1));
        return c.Bytes();
    }

    private static byte[] Hand()
    {
        var c = new Canvas(128, 128);
        float HandD(Vector2 p)
        {
            float d = BoxD(p, new Vector2(66, 88), new Vector2(28, 24), 14);                 // palm
            d = MathF.Min(d, CapsuleD(p, new Vector2(52, 20), new Vector2(52, 78), 10));        // index finger up
            d = MathF.Min(d, CapsuleD(p, new Vector2(70, 60), new Vector2(70, 70), 10));        // folded fingers
            d = MathF.Min(d, CapsuleD(p, new Vector2(86, 64), new Vector2(86, 72), 9));
            d = MathF.Min(d, CapsuleD(p, new Vector2(100, 70), new Vector2(100, 78), 8));
            d = MathF.Min(d, CapsuleD(p, new Vector2(38, 90), new Vector2(26, 72), 9));         // thumb
            return d;
        }
        c.Paint(p => HandD(p) - 5, Rgb(0x26323F));
        c.Paint(HandD, p => Grey(1f - 0.1f * Math.Clamp((p.Y - 40) / 80f, 0, 1)));
        return c.Bytes();
    }

    private static byte[] JoystickBase()
    {
        var c = new Canvas(256, 256);
        var o = new Vector2(128, 128);
        c.Paint(p => CircleD(p, o, 124), Grey(1, 0.22f));
        c.Paint(p => MathF.Abs(CircleD(p, o, 119)) - 5, Grey(1, 0.75f));
        return c.Bytes();
    }

    private static byte[] JoystickHandle()
    {
        var c = new Canvas(128, 128);
        var o = new Vector2(64, 64);
        c.Paint(p => CircleD(p, o, 62), Grey(0.78f));
        c.Paint(p => CircleD(p, o - new Vector2(0, 4), 56), p => Grey(1f - 0.1f * Math.Clamp((p.Y - 10) / 100f, 0, 1)));
        return c.Bytes();
    }

    private static byte[] BarFrame()
    {
        var c = new Canvas(128, 64);
        c.Paint(p => MathF.Abs(BoxD(p, new Vector2(64, 32), new Vector2(61, 29), 29)) - 4, Grey(1));
        return c.Bytes();
    }

    private static byte[] BarFill()
    {
        var c = new Canvas(128, 64);
        c.Paint(p => BoxD(p, new Vector2(64, 32), new Vector2(62, 30), 30), p => Grey(1f - 0.14f * Math.Clamp((p.Y - 20) / 40f, 0, 1)));
        c.Paint(p => BoxD(p, new Vector2(64, 17), new Vector2(44, 5), 5), Grey(1, 0.45f));
        return c.Bytes();
    }

    private static byte[] Cross()
    {
        var c = new Canvas(128, 128);
        c.Paint(p => MathF.Min(CapsuleD(p, new(28, 28), new(100, 100), 13), CapsuleD(p, new(100, 28), new(28, 100), 13)), Grey(1));
        return c.Bytes();
    }

    private static byte[] Check()
    {
        var c = new Canvas(128, 128);
        c.Paint(p => MathF.Min(CapsuleD(p, new(22, 68), new(50, 96), 12), CapsuleD(p, new(50, 96), new(106, 32), 12)), Grey(1));
        return c.Bytes();
    }
}
