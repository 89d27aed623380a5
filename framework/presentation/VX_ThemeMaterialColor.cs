using Tessel.Rendering;

namespace Vellix.Utility.Themes;

/// <summary>A target for a theme setter's colour: writes the colour into a named colour property of shared materials.</summary>
public class VX_ThemeMaterialColor : Component
{
    public Material?[] materials = Array.Empty<Material?>();
    public string propertyName = Material.ColorProperty;

    public void SetColor(Color color)
    {
        foreach (var m in materials ?? Array.Empty<Material?>()) m?.SetColor(propertyName, color);
    }
}
