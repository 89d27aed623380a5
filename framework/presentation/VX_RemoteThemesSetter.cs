namespace Vellix.Utility.Themes;

/// <summary>
/// Replaces a manager's theme list with the sequence a remote text names, one character per theme
/// (white space ignored, unknown characters skipped, repeats allowed). Bind it to the string
/// callback of a remote-configuration initializer.
/// </summary>
public class VX_RemoteThemesSetter : Component
{
    public VX_ThemeManager? themeManager;
    public ThemePair[] themeCodes = Array.Empty<ThemePair>();

    public void SetupThemeManager(string remoteString)
    {
        if (themeManager == null || string.IsNullOrEmpty(remoteString)) return;
        var list = new List<VX_ThemeData?>();
        bool any = false;
        foreach (char ch in remoteString)
        {
            if (char.IsWhiteSpace(ch)) continue;
            any = true;
            var theme = Find(ch);
            if (theme != null) list.Add(theme);
        }
        if (!any) return;
        themeManager.themes = list;
    }

    // A longer code counts by its first character, as an editor trimming it would leave it.
    private VX_ThemeData? Find(char ch)
    {
        foreach (var pair in themeCodes ?? Array.Empty<ThemePair>())
            if (!string.IsNullOrEmpty(pair.code) && pair.code[0] == ch) return pair.theme;
        return null;
    }
}
