using Tessel.Assets;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// Where the UI finds fonts and sprite files: the UI system's override, else the host's content
/// folder, else a content folder holding fonts/ beside or above the program.
/// </summary>
internal static class UiContent
{
    private static readonly Lazy<string?> Found = new(Search);

    public static string? Root(Host? host)
    {
        var over = host?.FindSystem<UiSystem>()?.ContentRoot;
        if (!string.IsNullOrEmpty(over)) return over;
        if (host != null)
        {
            try { return host.Content.Root; }
            catch (ContentException) { }
        }
        return Found.Value;
    }

    private static string? Search()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "fonts"))) return c;
        }
        return null;
    }
}
