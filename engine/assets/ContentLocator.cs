namespace Tessel.Assets;

/// <summary>
/// Finds the content folder: $WORMFEED_CONTENT when set; else a "content" folder next to the
/// executable; else the first "content" folder holding the marker file content.json found walking
/// up from the executable's folder, then from the current directory.
/// </summary>
public static class ContentLocator
{
    public const string EnvironmentVariable = "WORMFEED_CONTENT";
    public const string MarkerFile = "content.json";

    public static string FindRoot()
    {
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env))
        {
            if (!Directory.Exists(env)) throw new ContentException($"{EnvironmentVariable} is '{env}', which is not a folder");
            return Path.GetFullPath(env);
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        return WalkUp(AppContext.BaseDirectory) ?? WalkUp(Directory.GetCurrentDirectory())
            ?? throw new ContentException($"no content folder found (looked beside {AppContext.BaseDirectory}, above it and above {Directory.GetCurrentDirectory()}; set {EnvironmentVariable})");
    }

    private static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
        }
        return null;
    }
}
