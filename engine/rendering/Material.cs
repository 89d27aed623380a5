using Tessel.Core;
using Tessel.Data;

namespace Tessel.Rendering;

/// <summary>
/// How a surface looks: a main colour, an optional texture, and named float and colour
/// properties that components set and tween. The shader reads "_Blink" (towards white),
/// "_Flash" (towards the flash colour, red by default), "_Fill" (share of the mesh's X extent,
/// from its left end, drawn in "_FillColor") and "_Rim" (rim light strength). A renderer's
/// <c>Material</c> is its own copy; <c>SharedMaterial</c> is the authored one, shared.
/// </summary>
public sealed class Material : DataAsset
{
    public const string BlinkProperty = "_Blink";
    public const string FlashProperty = "_Flash";
    public const string FillProperty = "_Fill";
    public const string FillColorProperty = "_FillColor";
    public const string FlashColorProperty = "_FlashColor";
    public const string ColorProperty = "_Color";
    public const string RimProperty = "_Rim";

    /// <summary>Main colour; alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Color Color = Color.White;
    /// <summary>Optional image multiplied with the colour (needs texture coordinates; null draws flat).</summary>
    public Texture? Texture;
    public Color FillColor = Color.Hex("#ffd23f");
    public Color FlashColor = Color.Hex("#ff2a2a");
    /// <summary>Unlit surfaces ignore the light (effects, markers).</summary>
    public bool Unlit;

    // The floats the shader reads, kept as fields so drawing reads no names.
    internal float Blink, Flash, Fill, Rim = 1f;

    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;

    public Material() { Name = "material"; }
    public Material(string name, Color color) { Name = name; Color = color; }

    /// <summary>A copy with its own property values (what a renderer makes on first use of <c>Material</c>).</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.Name = Name + " (instance)";
        m._floats = _floats != null ? new Dictionary<string, float>(_floats) : null;
        m._colors = _colors != null ? new Dictionary<string, Color>(_colors) : null;
        return m;
    }

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case BlinkProperty: case "Blink_Activation_Ref": Blink = value; break;
            case FlashProperty: case "Struggling_Color_Activation_Ref": Flash = value; break;
            case FillProperty: Fill = value; break;
            // The gauge float counts down from its empty value to 0 at full charge.
            case "Fill_Value_Ref": Fill = 1f - value; break;
            case RimProperty: Rim = value; break;
        }
        (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The value last set under this name, or 0 (the main colour's alpha for "_Color").</summary>
    public float GetFloat(string name)
    {
        if (_floats != null && _floats.TryGetValue(name, out var v)) return v;
        return name switch { RimProperty => Rim, _ => 0f };
    }

    public bool HasProperty(string name) => (_floats?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? false) || name == ColorProperty;

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; return;
            case FillColorProperty: FillColor = value; break;
            case FlashColorProperty: FlashColor = value; break;
        }
        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
    }

    public Color GetColor(string name)
    {
        switch (name)
        {
            case ColorProperty: return Color;
            case FillColorProperty: return FillColor;
            case FlashColorProperty: return FlashColor;
        }
        return _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public override string ToString() => $"Material({Name}, {Color.ToHex()})";
}
