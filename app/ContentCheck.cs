using Tessel.Assets;

namespace Wormfeed.App;

/// <summary>
/// --validate-content: builds every data asset, template and scene of the content folder (what the
/// catalogue and the scenes can reach, and the rest), without a window and without running a
/// frame, and prints every problem found: one line per broken file (a file stops at its first
/// problem; a file that only fails through a broken one it refers to is that one's line).
/// Exit status 0 when the folder is sound, 1 otherwise.
/// </summary>
public static class ContentCheck
{
    public static int Run(AppOptions options)
    {
        var problems = new List<string>();
        int checkedFiles = Check(options, problems);
        foreach (var p in problems) Console.Out.WriteLine(p);
        if (problems.Count == 0)
        {
            Console.Out.WriteLine($"content is sound: {checkedFiles} files checked");
            return 0;
        }
        Console.Out.WriteLine($"content has {problems.Count} problem(s)");
        return 1;
    }

    /// <summary>Checks the content folder; returns how many files were checked and adds each distinct problem in file order.</summary>
    public static int Check(AppOptions options, List<string> problems)
    {
        // A scratch data folder: data assets may read the preference store when they load.
        var scratch = Directory.CreateTempSubdirectory("wormfeed-check-");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string message) { if (seen.Add(message)) problems.Add(message); }
        int count = 0;
        try
        {
            GameApp.RegisterContentTypes();
            using var host = new Host(options.Seed, scratch.FullName);
            ContentLoader content;
            try
            {
                content = host.Content;
                Boot.Configure(host, new AppOptions { Scene = "Empty" });
            }
            catch (ContentException ex)
            {
                Add(ex.Message);
                return count;
            }
            foreach (var path in content.AssetPaths()) { count++; Try(() => content.Asset(path)); }
            foreach (var path in content.TemplatePaths()) { count++; Try(() => content.LoadTemplate(path)); }
            foreach (var name in content.SceneNames()) { count++; Try(() => content.CheckScene(name)); }
            return count;

            void Try(Action load)
            {
                try { load(); }
                catch (ContentException ex) { Add(ex.Message); }
            }
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
