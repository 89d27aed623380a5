/*
 * Holds one themable value as an asset, so that the code writing the value and the setters reading
 * it work on the same instance. The typed accessors all forward to the one value struct and do not
 * check propertyType, which only tells a reader such as VX_ThemeSetter.Push which accessor to use.
 * Writing through them notifies nobody; a setter delivers the new value at its next push.
 */
using Tessel.Rendering;
using Tessel.UI;

namespace Vellix.Utility.Themes;

/// <summary>A themable property: its kind and current value, which the manager overwrites when a theme is applied.</summary>
public class VX_ThemeProperty : DataAsset
{
    public string propertyName = "";
    /// <summary>The property's kind; content writes it as "propertyType" ("type" names the asset's class there).</summary>
    public ThemePropertyType propertyType;
    public VX_ThemePropertyValue value;

    public ThemePropertyType type { get => propertyType; set => propertyType = value; }

    /// <summary>
    /// Links the value back to this asset, so that a failed GetReference can name the property in
    /// its exception.
    /// </summary>
    protected override void OnEnable() => value.property = this;

    public Color ColorValue { get => value.ColorValue; set => this.value.ColorValue = value; }
    public float FloatValue { get => value.FloatValue; set => this.value.FloatValue = value; }
    public bool BoolValue { get => value.BoolValue; set => this.value.BoolValue = value; }
    public Vector3 Vector3Value { get => value.Vector3Value; set => this.value.Vector3Value = value; }
    public Sprite? SpriteReferenceValue { get => value.SpriteReferenceValue; set => this.value.SpriteReferenceValue = value; }
    public Texture? Texture2DReferenceValue { get => value.Texture2DReferenceValue; set => this.value.Texture2DReferenceValue = value; }
    public Material? MaterialReferenceValue { get => value.MaterialReferenceValue; set => this.value.MaterialReferenceValue = value; }
    public Mesh? MeshReferenceValue { get => value.MeshReferenceValue; set => this.value.MeshReferenceValue = value; }
    public GameObject? SceneObjectReferenceValue { get => value.SceneObjectReferenceValue; set => this.value.SceneObjectReferenceValue = value; }
    public object? ObjectReferenceValue { get => value.ObjectReferenceValue; set => this.value.ObjectReferenceValue = value; }
    /// <summary>
    /// Throws on a reference of another kind, where the typed accessors above give null.
    /// </summary>
    public T? GetReference<T>() where T : class => value.GetReference<T>();
}
