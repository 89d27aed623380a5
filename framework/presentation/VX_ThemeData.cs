using Tessel.UI;

namespace Vellix.Utility.Themes;

/// <summary>One theme of a manager: a value per property, in the manager's property order.</summary>
public class VX_ThemeData : DataAsset
{
    public VX_ThemeManager? manager;
    /// <summary>For display only.</summary>
    public Color themeColor = Color.White;
    /// <summary>For display only.</summary>
    public Sprite? themeIcon;
    public List<VX_ThemePropertyValue> values = new();
}
