using Tessel.Assets;

namespace Wormfeed.App;

/// <summary>
/// --validate-content: builds every data asset, template and scene of the content folder (what the
/// catalogue and the scenes can reach, and the rest), then places every template that built for a
/// quarter of a second and runs every scene that built for two seconds, headless (long enough for
/// a level's crowd to spawn), and prints every problem found: one line
/// per broken file (a file stops at its first problem; a file that only fails through a broken one
/// it refers to is that one's line) and the first line of each error its objects log when they
/// run. Exit status 0 when the folder is sound, 1 otherwise.
/// </summary>
public static class ContentCheck
{
    private const int TemplateFrames = 15, SceneFrames = 120;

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
            host.Log.Capacity = int.MaxValue;   // errors are found by their place in the log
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
            var templates = new List<(string path, GameObject root)>();
            var scenes = new List<string>();
            foreach (var path in content.AssetPaths())
            {
                count++;
                Try(() =>
                {
                    // A catalogue without a level past the tutorial loads; the game then shows an empty field.
                    if (content.Asset(path) is Vellix.LevelManagement.VX_LevelsSettings { LevelCount: 0 })
                        Add($"content/assets/{path}.json: field 'levelPacks' of VX_LevelsSettings: the catalogue holds no level");
                });
            }
            foreach (var path in content.TemplatePaths()) { count++; Try(() => templates.Add((path, content.LoadTemplate(path)))); }
            foreach (var name in content.SceneNames()) { count++; Try(() => { content.CheckScene(name); scenes.Add(name); }); }

            // What built, run: a field the loader accepts can still leave an object that fails.
            // Each error an object logs while it runs is named after the file being run.
            foreach (var (path, root) in templates)
                Run($"content/templates/{path}.json", () =>
                {
                    var copy = GameObject.Instantiate(root);
                    host.StepFrames(TemplateFrames);
                    GameObject.Destroy(copy);
                    host.Step();
                });
            foreach (var name in scenes)
                Run($"content/scenes/{name}.json", () => { host.Scenes.LoadNow(name); host.StepFrames(SceneFrames); });
            if (host.FatalError != null) Add(host.FatalError);
            return count;

            void Run(string file, Action run)
            {
                int before = host.Log.Entries.Count;
                Try(run);
                var entries = host.Log.Entries;
                for (int i = before; i < entries.Count; i++)
                    if (entries[i].Level == LogLevel.Error) Add($"{file} (running): {entries[i].Message.Split('\n')[0]}");
            }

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
