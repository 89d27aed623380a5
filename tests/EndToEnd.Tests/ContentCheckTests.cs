/*
 * Runs the game as a process on the shipped content or on a damaged copy, and checks its exit
 * status and its printed text: 0 for sound content, 1 for a problem. A damaging test first copies
 * the content tree into its own folder, then edits the copy, then starts GameProcess on it. With
 * --validate-content the problems are listed one per line above a closing summary; in play, a
 * broken level ends the run with one message.
 */
namespace Wormfeed.EndToEnd.Tests;

/// <summary>--validate-content, and broken content met during play, as the process reports them.</summary>
public class ContentCheckTests : IDisposable
{
    /// <summary>
    /// Holds the content copy, the data folder and the screenshot, so deleting it clears up after
    /// the test.
    /// </summary>
    private readonly string _root = TestHost.NewFolder("wf-check");

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest ancestor with content/content.json.
    /// Asking for that file keeps an unrelated folder named "content" from being taken.
    /// </summary>
    public static string ShippedContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "content.json"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("no content folder above the test");
    }

    /// <summary>
    /// Call it once per test: the copy does not overwrite, so a second call would throw on the
    /// first existing file.
    /// </summary>
    private string CopyOfContent()
    {
        string to = Path.Combine(_root, "content");
        CopyTree(ShippedContent(), to);
        return to;
    }

    public static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the tree's shape: from/assets/a.json lands at
            // to/assets/a.json. Only files are enumerated, so empty folders are not copied.
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>Replaces the first match of a pattern in one file.</summary>
    private static void Damage(string content, string file, string pattern, string replacement)
    {
        string path = Path.Combine(content, file);
        var re = new System.Text.RegularExpressions.Regex(pattern);
        string text = File.ReadAllText(path);
        // Without this check, content that had moved on would be left undamaged, and the test
        // would fail later for a reason hard to trace.
        Assert.True(re.IsMatch(text), $"{file} no longer holds {pattern}");
        // The replacement may use groups: with "$1" in quotes, a SpawnCount of 12 becomes the
        // string "12". Only the first match changes, so the file holds one fault.
        File.WriteAllText(path, re.Replace(text, replacement, 1));
    }

    [Fact]
    public void Shipped_content_is_sound()
    {
        using var run = new GameProcess(null, "--validate-content");
        Assert.Equal(0, run.Finish());
        Assert.StartsWith("content is sound", run.Lines[^1]);
    }

    [Fact]
    public void Every_problem_of_a_damaged_copy_is_listed_including_one_found_only_by_running_it()
    {
        string content = CopyOfContent();
        // Seven files get one fault each, so no fault can hide another in the same file, and each
        // expected line below can be tied to its cause.
        File.WriteAllText(Path.Combine(content, "assets/tutorial/Gesture.json"), "{ \"type\": ");          // not JSON
        Damage(content, "templates/gates/Gate.json", "\"type\": \"Animator\"", "\"type\": \"Animatorr\"");  // unknown component
        Damage(content, "templates/levels/pack1/Level1.json", "\"SpawnCount\": (\\d+)", "\"SpawnCount\": \"$1\""); // wrong kind of value
        Damage(content, "scenes/WormsTest.json", "asset:humans/ActiveNpcs", "asset:humans/NoSuchList");       // missing asset
        Damage(content, "assets/economy/currencies/Springs.json", "\"StartingValue\"", "\"StartingValu\"");   // unknown field
        // A null template still loads, so only running the scene reveals it; its problem is
        // reported with "(running)" after the file name.
        Damage(content, "scenes/HumansTest.json", "\"_npcTemplate\": \"template:[^\"]*\"", "\"_npcTemplate\": null"); // builds, fails when it runs
        Damage(content, "assets/levels/Pack2.json", "\"template:levels/pack2/Level7\"", "null");           // a level slot emptied

        using var run = new GameProcess(content, "--validate-content");
        Assert.Equal(1, run.Finish());
        string all = string.Join("\n", run.Lines);
        // Each pair gives how a line starts and what it must contain. The empty text for the JSON
        // file matches anything, so there only the file name is required.
        foreach (var (file, problem) in new[]
        {
            ("content/assets/tutorial/Gesture.json:", ""),
            ("content/templates/gates/Gate.json:", "unknown component type 'Animatorr'"),
            ("content/templates/levels/pack1/Level1.json:", "field '_spawnDataList[0].SpawnCount' of LevelHandler: expected a whole number"),
            ("content/scenes/WormsTest.json:", "humans/NoSuchList"),
            ("content/assets/economy/currencies/Springs.json:", "StartingValu"),
            ("content/scenes/HumansTest.json (running):", "has no human template"),
            ("content/assets/levels/Pack2.json:", "field 'levels[0]' of VX_LevelPack: is empty"),
        })
            Assert.True(run.Lines.Any(l => l.StartsWith(file) && l.Contains(problem)), $"missing {file} {problem} in:\n{all}");
        // The summary must agree with the lines above it: 8 lines in all means 7 problems. The
        // number itself is not fixed, so one fault may cause several reports.
        Assert.Equal($"content has {run.Lines.Count - 1} problem(s)", run.Lines[^1]);
    }

    [Fact]
    public void A_catalogue_without_a_level_is_a_problem_though_every_file_loads()
    {
        string content = CopyOfContent();
        // The pattern runs to the first closing bracket, across line breaks too, so the list is
        // emptied however it is laid out. The file stays valid JSON of the right kind, leaving
        // only the missing levels to complain about.
        Damage(content, "assets/levels/LevelsSettings.json", "\"levelPacks\": \\[[^\\]]*\\]", "\"levelPacks\": []");
        using var run = new GameProcess(content, "--validate-content");
        Assert.Equal(1, run.Finish());
        // Here the whole line must match, not just its start.
        Assert.Contains("content/assets/levels/LevelsSettings.json: field 'levelPacks' of VX_LevelsSettings: the catalogue holds no level", run.Lines);
    }

    [Fact]
    public void Broken_content_met_during_play_ends_the_game_with_its_message_and_status_1()
    {
        string content = CopyOfContent();
        Damage(content, "templates/levels/pack1/Level1.json", "\"SpawnCount\": (\\d+)", "\"SpawnCount\": \"$1\"");
        using var run = new GameProcess(content, "--headless", "--frames", "600", "--data-dir", Path.Combine(_root, "data"));
        Assert.Equal(1, run.Finish());
        string said = run.Errors.Trim();
        // Trimmed first because the output may end in a line break; any break left would mean more
        // than one message.
        Assert.DoesNotContain('\n', said);
        // The line number and the count stay open so that the level can be edited; the rest of the
        // message is fixed from end to end.
        Assert.Matches(@"^wormfeed: content/templates/levels/pack1/Level1\.json:\d+: field '_spawnDataList\[0\]\.SpawnCount' of LevelHandler: expected a whole number, found ""\d+""$", said);
    }

    [WindowFact]
    public void In_a_window_broken_content_stays_on_screen_until_the_window_closes_and_the_status_is_1()
    {
        string content = CopyOfContent();
        Damage(content, "templates/levels/pack1/Level1.json", "\"SpawnCount\": (\\d+)", "\"SpawnCount\": \"$1\"");
        using var x = XServer.Start();
        string shot = Path.Combine(_root, "message.png");
        // The budget of frames stands in for the player closing the window.
        using var run = GameProcess.InWindow(x.Display, content, "--frames", "200", "--screenshot", shot, "--data-dir", Path.Combine(_root, "data"));
        int status = run.Finish(120);
        string errors = run.Errors;
        Assert.Equal(1, status);
        Assert.Contains("Level1.json", errors);
        // A screenshot needs a frame budget to be taken, so the file shows that the window
        // outlived the error instead of closing at once.
        Assert.True(File.Exists(shot), "the message screen was not shown to its last frame");
    }
}
