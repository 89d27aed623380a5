using System.Numerics;

namespace Tessel.Rendering;

/// <summary>One piece of a model: a mesh at a rest pose relative to the model's root, drawn with one material slot.</summary>
public sealed class ModelPart
{
    public string Name { get; }
    public Mesh Mesh { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Scale { get; }
    public int MaterialSlot { get; }

    public ModelPart(string name, Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, int materialSlot = 0)
    {
        Name = name; Mesh = mesh; Position = position;
        Rotation = rotation ?? Quaternion.Identity;
        Scale = scale ?? Vector3.One;
        MaterialSlot = materialSlot;
    }
}
