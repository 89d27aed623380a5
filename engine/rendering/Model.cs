using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// A model made of named parts (the animator moves them). Parts are posed relative to the
/// model's root; the part's pivot is its mesh origin. Shared by every renderer that shows it.
/// </summary>
public sealed class Model : ISharedAsset
{
    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts => _parts;
    private readonly ModelPart[] _parts;
    /// <summary>Number of material slots the parts use.</summary>
    public int MaterialSlots { get; }
    /// <summary>Radius around the root that holds the model at rest, with room for animation.</summary>
    public float BoundsRadius { get; }
    public Vector3 BoundsCenter { get; }
    public int TriangleCount { get; }
    /// <summary>Height of the model at rest (its top above the origin).</summary>
    public float Height { get; }

    private Model? _lod;
    /// <summary>
    /// A coarser model with the same parts, drawn instead when this one stands less than
    /// <see cref="LodScreenHeight"/> pixels tall on screen (null: always this one).
    /// </summary>
    public Model? Lod
    {
        get => _lod;
        set
        {
            if (value != null && value.Parts.Count != _parts.Length)
                throw new ArgumentException($"The detail level of '{Name}' must have its {_parts.Length} parts; '{value.Name}' has {value.Parts.Count}.");
            _lod = value;
        }
    }
    public float LodScreenHeight { get; set; } = 60f;

    public Model(string name, params ModelPart[] parts)
    {
        Name = name;
        _parts = parts;
        int slots = 1, tris = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in parts)
        {
            slots = Math.Max(slots, p.MaterialSlot + 1);
            tris += p.Mesh.TriangleCount;
            float r = p.Mesh.BoundsRadius * MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z));
            var c = p.Position + Vector3.Transform(p.Mesh.BoundsCenter * p.Scale, p.Rotation);
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
            Height = MathF.Max(Height, p.Position.Y + p.Mesh.BoundsMax.Y * p.Scale.Y);
        }
        MaterialSlots = slots;
        TriangleCount = tris;
        if (parts.Length == 0) return;
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = (max - min).Length() * 0.5f * 1.25f;
    }

    /// <summary>Index of the part with this name (ordinal), or −1.</summary>
    public int PartIndex(string name)
    {
        for (int i = 0; i < _parts.Length; i++) if (_parts[i].Name == name) return i;
        return -1;
    }

    public override string ToString() => $"Model({Name}, {_parts.Length} parts, {TriangleCount} triangles)";
}
