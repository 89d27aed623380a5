namespace TestKit;

/// <summary>
/// Hosts for tests: headless, seeded, with a manual clock and the real content folder, each with
/// a data folder of its own under this test run's temporary folder (removed when the run ends), so
/// no test reads or writes a player's saves and tests run side by side.
/// </summary>
public static class TestHost
{
    private static readonly string RunRoot = Path.Combine(Path.GetTempPath(), "tessel-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static TestHost()
    {
        RemoveLeftovers();
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try { if (Directory.Exists(RunRoot)) Directory.Delete(RunRoot, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }

    // A run that was killed leaves its folder; the next run removes those of processes gone.
    private static void RemoveLeftovers()
    {
        var root = Path.GetDirectoryName(RunRoot)!;
        if (!Directory.Exists(root)) return;
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A fresh, empty folder of this run (for saves, logs and written fixtures).</summary>
    public static string NewFolder(string tag = "host")
    {
        var path = Path.Combine(RunRoot, tag + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// A host that throws a faulty hook's exception into the test (unless <paramref name="rethrow"/>
    /// is false, for tests of the logged path), with its own data folder.
    /// </summary>
    public static Host Create(ulong seed = 1, bool rethrow = true, string? dataFolder = null)
        => new(seed, dataFolder ?? NewFolder()) { RethrowHookExceptions = rethrow };

    /// <summary>A host with the content's scenes as a source and <paramref name="scene"/> loaded now.</summary>
    public static Host WithScene(string scene, ulong seed = 1, bool rethrow = true, string? dataFolder = null)
    {
        var host = Create(seed, rethrow, dataFolder);
        host.Scenes.AddSource(host.Content);
        host.Scenes.LoadNow(scene);
        return host;
    }

    /// <summary>An instance of the real template at <paramref name="path"/> (content/templates/PATH.json), placed in the active scene.</summary>
    public static GameObject Spawn(this Host host, string path, System.Numerics.Vector3 position = default)
    {
        var copy = GameObject.Instantiate(host.Content.LoadTemplate(path));
        copy.Transform.Position = position;
        return copy;
    }
}
