using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Triangle mesh data in the engine's left-handed frame: positions, normals, vertex colours and
/// indices, wound so that each triangle's (b − a) × (c − a) points outward. Headless hosts keep
/// only this data; the window backend uploads it on first draw. Shared, never copied, by templates.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per vertex RGBA. Alpha is the tint weight: 1 takes the material colour, 0 keeps the vertex colour.</summary>
    public Color32[] Colors { get; }
    public ushort[] Indices { get; }
    /// <summary>Texture coordinates per vertex (0..1 across a face; tiles on checkers).</summary>
    public Vector2[] TexCoords { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> holding every vertex.</summary>
    public float BoundsRadius { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The backend's upload of this mesh; null until first drawn in a window.</summary>
    internal object? Gpu;
    /// <summary>Slot of this mesh in the render system's batch table (−1: none yet).</summary>
    internal int BatchSlot = -1;
    internal object? BatchOwner;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors, ushort[] indices, Vector2[]? texCoords = null)
    {
        texCoords ??= new Vector2[positions.Length];
        if (positions.Length != normals.Length || positions.Length != colors.Length || positions.Length != texCoords.Length)
            throw new ArgumentException($"Mesh '{name}': positions, normals, colours and texture coordinates must have one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count must be a multiple of 3.");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is past the last vertex ({positions.Length - 1}).");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        TexCoords = texCoords;
        if (positions.Length == 0) return;
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
        var c = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        BoundsRadius = MathF.Sqrt(r2);
    }

    public override string ToString() => $"Mesh({Name}, {TriangleCount} triangles)";
}
