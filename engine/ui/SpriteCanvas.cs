using System.Numerics;

namespace Tessel.UI;

/// <summary>
/// A straight-RGBA canvas that paints shapes given by signed distances, with one pixel of
/// antialiasing: how generated sprites are drawn (see <see cref="Sprite.FromPixels"/>).
/// Image space: x right, y down, pixel centres at +0.5.
/// </summary>
public sealed class SpriteCanvas
{
    public readonly int W, H;
    private readonly float[] _px;   // straight RGBA, 0..1
    public SpriteCanvas(int w, int h)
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

    public static Vector4 Rgb(uint hex, float a = 1f) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, a);
    public static Vector4 Grey(float v, float a = 1f) => new(v, v, v, a);
}
