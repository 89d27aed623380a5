namespace Vellix.Utility.Themes;

/// <summary>A theme and the one-character code that names it in a remote theme order.</summary>
[Serializable]
public struct ThemePair
{
    public VX_ThemeData? theme;
    public string code;

    public ThemePair() { theme = null; code = ""; }
}
