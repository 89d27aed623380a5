namespace Vellix.Utility;

/// <summary>
/// An authored curve: keys of (time, value) in ascending time, evaluated smoothly between keys
/// (cubic Hermite with tangents from the neighbouring keys) or linearly; constant beyond the ends.
/// Content writes <c>{ "keys": [[0, 0], [0.5, 1], [1, 0]] }</c>.
/// </summary>
[Serializable]
public class VX_Curve
{
    public Vector2[] keys = Array.Empty<Vector2>();
    public bool linear;

    public VX_Curve() { }
    public VX_Curve(params Vector2[] keys) => this.keys = keys;

    public static VX_Curve Constant(float value) => new(new Vector2(0f, value));

    public float Evaluate(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(t) || t <= k[0].X) return k[0].Y;
        if (t >= k[n - 1].X) return k[n - 1].Y;
        int i = 1;
        while (i < n - 1 && k[i].X < t) i++;
        Vector2 a = k[i - 1], b = k[i];
        float span = b.X - a.X;
        if (span <= 0f) return b.Y;
        float u = (t - a.X) / span;
        if (linear) return a.Y + (b.Y - a.Y) * u;
        float ta = Tangent(i - 1) * span, tb = Tangent(i) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Y + (u3 - 2 * u2 + u) * ta + (-2 * u3 + 3 * u2) * b.Y + (u3 - u2) * tb;
    }

    // Slope at a key: through its neighbours inside, flat at the two ends.
    private float Tangent(int i)
    {
        var k = keys;
        if (i <= 0 || i >= k.Length - 1) return 0f;
        float dx = k[i + 1].X - k[i - 1].X;
        return dx > 0f ? (k[i + 1].Y - k[i - 1].Y) / dx : 0f;
    }
}
