using Tessel.Rendering;
using Tessel.UI;

namespace Vellix.Utility.Themes;

/// <summary>
/// One value of a themed property: four numbers (a colour's channels, a float in x, a switch as
/// x ≠ 0, a vector in x, y, z) and a reference (sprite, texture, material, mesh, scene object or any
/// asset). A typed reference read gives the reference when it is of that kind, else none.
/// </summary>
[Serializable]
public struct VX_ThemePropertyValue
{
    public VX_ThemeProperty? property;
    public Vector4 rawValue;
    public object? objectReference;

    public Color ColorValue
    {
        readonly get => new(rawValue.X, rawValue.Y, rawValue.Z, rawValue.W);
        set => rawValue = new Vector4(value.R, value.G, value.B, value.A);
    }

    public float FloatValue
    {
        readonly get => rawValue.X;
        set => rawValue.X = value;
    }

    public bool BoolValue
    {
        readonly get => rawValue.X != 0f;
        set => rawValue.X = value ? 1f : 0f;
    }

    public Vector3 Vector3Value
    {
        readonly get => new(rawValue.X, rawValue.Y, rawValue.Z);
        set => rawValue = new Vector4(value, 0f);
    }

    public Sprite? SpriteReferenceValue { readonly get => objectReference as Sprite; set => objectReference = value; }
    public Texture? Texture2DReferenceValue { readonly get => objectReference as Texture; set => objectReference = value; }
    public Material? MaterialReferenceValue { readonly get => objectReference as Material; set => objectReference = value; }
    public Mesh? MeshReferenceValue { readonly get => objectReference as Mesh; set => objectReference = value; }
    public GameObject? SceneObjectReferenceValue { readonly get => objectReference as GameObject; set => objectReference = value; }
    public object? ObjectReferenceValue { readonly get => objectReference; set => objectReference = value; }

    /// <summary>The reference as <typeparamref name="T"/>; a reference of another kind is a type error (none gives none).</summary>
    public readonly T? GetReference<T>() where T : class
    {
        if (objectReference == null) return null;
        return objectReference as T ?? throw new InvalidCastException($"Theme value{(property != null ? $" of '{property.Name}'" : "")} holds a {objectReference.GetType().Name}, not a {typeof(T).Name}.");
    }
}
