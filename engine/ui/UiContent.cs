using Wormfeed.Engine.Core;

namespace Wormfeed.Engine.UI;

/// <summary>Where the UI finds fonts and sprite files: the host's override, else a content folder beside or above the program.</summary>
internal static class UiContent
{
    private static readonly Lazy<string?> Found = new(Search);

    public static string? Root(Host? host)
    {
        var over = host?.FindSystem<UiSystem>()?.ContentRoot;
        return !string.IsNullOrEmpty(over) ? over : Found.Value;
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
