using Tessel.Core;
using Tessel.Data;

namespace Tessel.Rendering;

/// <summary>
/// How a surface looks: a main colour, an optional texture, and named float and colour
/// properties that components set and tween. The shader reads "_Blink" (towards white),
/// "_Flash" (towards the flash colour, red by default), "_Fill" (share of the mesh's X extent,
/// from its left end, drawn in "_FillColor") and "_Rim" (rim light strength); game code may give
/// them other names with <see cref="AddAlias"/>. A renderer's <c>Material</c> is its own copy;
/// <c>SharedMaterial</c> is the authored one, shared.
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

    private static readonly Dictionary<string, (string Property, bool CountsDown)> Aliases = new(StringComparer.Ordinal);

    /// <summary>
    /// Lets <paramref name="alias"/> drive one of the shader's floats ("_Blink", "_Flash", "_Fill",
    /// "_Rim"); with <paramref name="countsDown"/> the value runs from 1 (none) down to 0 (full).
    /// Register before any material is set through the alias (a module initializer does).
    /// </summary>
    public static void AddAlias(string alias, string property, bool countsDown = false)
    {
        if (property is not (BlinkProperty or FlashProperty or FillProperty or RimProperty))
            throw new ArgumentException($"'{property}' is not a float the shader reads ({BlinkProperty}, {FlashProperty}, {FillProperty}, {RimProperty}).", nameof(property));
        lock (Aliases) Aliases[alias] = (property, countsDown);
    }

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
        if (!SetShaderFloat(name, value))
        {
            (string Property, bool CountsDown) alias;
            bool found;
            lock (Aliases) found = Aliases.TryGetValue(name, out alias);
            if (found) SetShaderFloat(alias.Property, alias.CountsDown ? 1f - value : value);
        }
        (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    private bool SetShaderFloat(string name, float value)
    {
        switch (name)
        {
            case BlinkProperty: Blink = value; return true;
            case FlashProperty: Flash = value; return true;
            case FillProperty: Fill = value; return true;
            case RimProperty: Rim = value; return true;
        }
        return false;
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
