using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Builds meshes from primitives placed by a current transform and colour, so several shapes can
/// be merged into one mesh (one draw). Every primitive is wound outward.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color32> _col = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<ushort> _idx = new();

    /// <summary>Placement applied to primitives added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    /// <summary>Vertex colour of primitives added from now on (default: takes the material colour).</summary>
    public Color32 Color { get; set; } = Color32.Tinted;

    public int VertexCount => _pos.Count;
    public int TriangleCount => _idx.Count / 3;

    public MeshBuilder At(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder At(Vector3 position) => At(position, Quaternion.Identity, Vector3.One);

    public MeshBuilder Tint(Color c) { Color = Color32.From(c); return this; }
    public MeshBuilder Fixed(Color c) { Color = Color32.Fixed(c); return this; }
    public MeshBuilder Tinted() { Color = Color32.Tinted; return this; }

    /// <summary>Adds a vertex (in the builder's local frame) and returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv = default)
    {
        if (_pos.Count >= ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65,535 vertices.");
        _pos.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, NormalMatrix());
        _nrm.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _col.Add(Color);
        _uv.Add(uv);
        return _pos.Count - 1;
    }

    private Matrix4x4 NormalMatrix()
    {
        var m = Transform;
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    public void Triangle(int a, int b, int c)
    {
        // A mirroring transform turns the winding inside out: put it back.
        if (Transform.GetDeterminant() < 0) (b, c) = (c, b);
        _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    // ---- primitives (all centred on the local origin unless said otherwise) ----

    /// <summary>An axis-aligned box of the given size, one flat normal per face.</summary>
    public MeshBuilder Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Face(new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h);
        Face(new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h);
        Face(new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h);
        Face(new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h);
        Face(new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h);
        Face(new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h);
        return this;
    }

    // With v = n × u, u × v = n, so the corners -u-v, u-v, u+v, -u+v wind outward.
    private void Face(Vector3 n, Vector3 u, Vector3 _, Vector3 h)
    {
        var v = Vector3.Cross(n, u);
        Vector3 c = n * h, uu = u * h, vv = v * h;
        // u runs along the image's width, v down its height (image row 0 at v = 0).
        int a = Vertex(c - uu - vv, n, new Vector2(0, 0)), b = Vertex(c + uu - vv, n, new Vector2(1, 0));
        int cc = Vertex(c + uu + vv, n, new Vector2(1, 1)), d = Vertex(c - uu + vv, n, new Vector2(0, 1));
        Quad(a, b, cc, d);
    }

    /// <summary>A flat quad in the XZ plane facing +Y.</summary>
    public MeshBuilder Plane(float width, float depth)
    {
        Face(new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(width * 0.5f, 0, depth * 0.5f));
        return this;
    }

    /// <summary>A flat ground of square tiles in the XZ plane facing +Y, alternating two vertex colours (a checker).</summary>
    public MeshBuilder Checker(float width, float depth, float tile, Color32 a, Color32 b)
    {
        int nx = Math.Max(1, (int)MathF.Round(width / tile)), nz = Math.Max(1, (int)MathF.Round(depth / tile));
        float tx = width / nx, tz = depth / nz;
        var saved = Color;
        var up = Vector3.UnitY;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                Color = ((i + j) & 1) == 0 ? a : b;
                float x0 = -width * 0.5f + i * tx, z0 = -depth * 0.5f + j * tz;
                // corners wound so (b − a) × (c − a) points up
                // One texture repeat per tile.
                int v0 = Vertex(new Vector3(x0, 0, z0), up, new Vector2(i, -j)), v1 = Vertex(new Vector3(x0, 0, z0 + tz), up, new Vector2(i, -j - 1));
                int v2 = Vertex(new Vector3(x0 + tx, 0, z0 + tz), up, new Vector2(i + 1, -j - 1)), v3 = Vertex(new Vector3(x0 + tx, 0, z0), up, new Vector2(i + 1, -j));
                Quad(v0, v1, v2, v3);
            }
        Color = saved;
        return this;
    }

    /// <summary>A flat disc in the XZ plane facing +Y.</summary>
    public MeshBuilder Disc(float radius, int segments = 24)
    {
        var up = Vector3.UnitY;
        int c = Vertex(Vector3.Zero, up, new Vector2(0.5f, 0.5f));
        int first = -1, prev = -1;
        for (int j = 0; j < segments; j++)
        {
            float a = j * MathF.Tau / segments;
            int v = Vertex(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), up, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f - 0.5f * MathF.Sin(a)));
            if (prev >= 0) Triangle(c, v, prev);
            else first = v;
            prev = v;
        }
        Triangle(c, first, prev);
        return this;
    }

    /// <summary>
    /// A flat polygon in the XZ plane facing +Y, fanned from its first corner: two triangles
    /// fewer than a <see cref="Disc"/> and no centre vertex, the same surface (a limb's caps are
    /// half its triangles otherwise).
    /// </summary>
    private void Cap(float radius, int segments)
    {
        var up = Vector3.UnitY;
        int first = -1, prev = -1;
        for (int j = 0; j < segments; j++)
        {
            float a = j * MathF.Tau / segments;
            int v = Vertex(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), up, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f - 0.5f * MathF.Sin(a)));
            if (first < 0) first = v;
            else if (prev != first) Triangle(first, v, prev);
            prev = v;
        }
    }

    /// <summary>
    /// Surface of revolution about Y from a profile of (radius, height) points running from top
    /// to bottom, with a normal per profile point (in the radius-height plane).
    /// </summary>
    public MeshBuilder Revolve(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> normals, int segments)
    {
        int start = _pos.Count;
        for (int k = 0; k < profile.Length; k++)
            for (int j = 0; j <= segments; j++)
            {
                float a = j * MathF.Tau / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                var p = new Vector3(profile[k].X * cos, profile[k].Y, profile[k].X * sin);
                var n = new Vector3(normals[k].X * cos, normals[k].Y, normals[k].X * sin);
                Vertex(p, n, new Vector2(j / (float)segments, k / (float)Math.Max(1, profile.Length - 1)));
            }
        int row = segments + 1;
        for (int k = 0; k < profile.Length - 1; k++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + k * row + j, b = a + 1, c = a + row + 1, d = a + row;
                // Degenerate triangles at the poles are skipped.
                if (profile[k].X > 1e-6f) Triangle(a, b, c);
                if (profile[k + 1].X > 1e-6f) Triangle(a, c, d);
            }
        return this;
    }

    public MeshBuilder Sphere(float radius, int segments = 10, int rings = 7)
    {
        Span<Vector2> prof = stackalloc Vector2[rings + 1];
        Span<Vector2> nrm = stackalloc Vector2[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float t = k * MathF.PI / rings;
            nrm[k] = new Vector2(MathF.Sin(t), MathF.Cos(t));
            prof[k] = nrm[k] * radius;
        }
        return Revolve(prof, nrm, segments);
    }

    /// <summary>A capsule along Y: total height includes the two hemispheres.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 10, int capRings = 3)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        int n = 2 * (capRings + 1);
        Span<Vector2> prof = stackalloc Vector2[n];
        Span<Vector2> nrm = stackalloc Vector2[n];
        for (int k = 0; k <= capRings; k++)
        {
            float t = k * (MathF.PI / 2) / capRings;
            nrm[k] = new Vector2(MathF.Sin(t), MathF.Cos(t));
            prof[k] = nrm[k] * radius + new Vector2(0, half);
        }
        for (int k = 0; k <= capRings; k++)
        {
            float t = MathF.PI / 2 + k * (MathF.PI / 2) / capRings;
            nrm[capRings + 1 + k] = new Vector2(MathF.Sin(t), MathF.Cos(t));
            prof[capRings + 1 + k] = nrm[capRings + 1 + k] * radius - new Vector2(0, half);
        }
        return Revolve(prof, nrm, segments);
    }

    /// <summary>A closed cylinder along Y centred on the origin; <paramref name="topRadius"/> may differ (a frustum).</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 12, float topRadius = -1f, bool caps = true, bool topCap = true)
    {
        float rt = topRadius < 0 ? radius : topRadius;
        float h = height * 0.5f;
        var side = Vector2.Normalize(new Vector2(height, radius - rt));
        Span<Vector2> prof = stackalloc Vector2[] { new(rt, h), new(radius, -h) };
        Span<Vector2> nrm = stackalloc Vector2[] { side, side };
        Revolve(prof, nrm, segments);
        if (caps)
        {
            var saved = Transform;
            if (rt > 1e-6f && topCap) { Transform = Matrix4x4.CreateTranslation(0, h, 0) * saved; Cap(rt, segments); }
            Transform = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -h, 0) * saved;
            Cap(radius, segments);
            Transform = saved;
        }
        return this;
    }

    /// <summary>A cone along Y with its base at −height/2 and its tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 12) => Cylinder(radius, height, segments, 0f);

    /// <summary>A torus lying in the XZ plane.</summary>
    public MeshBuilder Torus(float majorRadius, float minorRadius, int segments = 16, int sides = 8)
    {
        int start = _pos.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = j * MathF.Tau / segments;
            float cp = MathF.Cos(phi), sp = MathF.Sin(phi);
            for (int i = 0; i <= sides; i++)
            {
                float th = i * MathF.Tau / sides;
                float ct = MathF.Cos(th), st = MathF.Sin(th);
                var n = new Vector3(ct * cp, st, ct * sp);
                var p = new Vector3((majorRadius + minorRadius * ct) * cp, minorRadius * st, (majorRadius + minorRadius * ct) * sp);
                Vertex(p, n, new Vector2(j / (float)segments, i / (float)sides));
            }
        }
        int row = sides + 1;
        for (int j = 0; j < segments; j++)
            for (int i = 0; i < sides; i++)
            {
                int a = start + j * row + i, b = a + 1, c = b + row, d = a + row;
                Quad(a, b, c, d);
            }
        return this;
    }

    /// <summary>Appends a whole mesh under the current transform and colour (its own vertex colours kept).</summary>
    public MeshBuilder Append(Mesh mesh, bool keepColors = true)
    {
        int start = _pos.Count;
        var saved = Color;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            if (keepColors) Color = mesh.Colors[i];
            Vertex(mesh.Positions[i], mesh.Normals[i], mesh.TexCoords[i]);
        }
        Color = saved;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            Triangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
        return this;
    }

    /// <summary>Gives every triangle its own vertices and face normal: the faceted low-poly look.</summary>
    public MeshBuilder Facet()
    {
        var p = _pos.ToArray(); var c = _col.ToArray(); var uv = _uv.ToArray(); var idx = _idx.ToArray();
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _uv.Clear(); _idx.Clear();
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], cc = p[idx[i + 2]];
            var n = Vector3.Cross(b - a, cc - a);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                _pos.Add(p[idx[i + k]]); _nrm.Add(n); _col.Add(c[idx[i + k]]); _uv.Add(uv[idx[i + k]]);
                _idx.Add((ushort)(_pos.Count - 1));
            }
        }
        return this;
    }

    /// <summary>
    /// Merges vertices that agree in position, normal and colour (within <paramref name="tolerance"/>),
    /// whatever their texture coordinates: a revolved shape repeats its seam column and every
    /// vertex of its poles, which software GL would shade once each for every instance. For
    /// meshes drawn without a texture (the coordinates of merged vertices are the first one's).
    /// </summary>
    public MeshBuilder Weld(float tolerance = 1e-5f)
    {
        int n = _pos.Count;
        var map = new int[n];
        var keep = new List<int>();
        float tol2 = tolerance * tolerance;
        for (int i = 0; i < n; i++)
        {
            map[i] = -1;
            for (int k = 0; k < keep.Count; k++)
            {
                int j = keep[k];
                if (_col[j].Equals(_col[i]) && Vector3.DistanceSquared(_pos[j], _pos[i]) <= tol2 && Vector3.DistanceSquared(_nrm[j], _nrm[i]) <= tol2)
                {
                    map[i] = k;
                    break;
                }
            }
            if (map[i] < 0) { map[i] = keep.Count; keep.Add(i); }
        }
        var pos = keep.Select(i => _pos[i]).ToArray();
        var nrm = keep.Select(i => _nrm[i]).ToArray();
        var col = keep.Select(i => _col[i]).ToArray();
        var uv = keep.Select(i => _uv[i]).ToArray();
        _pos.Clear(); _pos.AddRange(pos);
        _nrm.Clear(); _nrm.AddRange(nrm);
        _col.Clear(); _col.AddRange(col);
        _uv.Clear(); _uv.AddRange(uv);
        for (int i = 0; i < _idx.Count; i++) _idx[i] = (ushort)map[_idx[i]];
        return this;
    }

    public Mesh Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _idx.ToArray(), _uv.ToArray());

    public void Clear() { _pos.Clear(); _nrm.Clear(); _col.Clear(); _uv.Clear(); _idx.Clear(); Transform = Matrix4x4.Identity; Color = Color32.Tinted; }
}
