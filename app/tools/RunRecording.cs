using System.Globalization;
using Tessel.Input;
using Tessel.Rendering;

namespace Wormfeed.App.Tools;

/// <summary>
/// --record and --replay. A recording carries what sets a run up again (the seed, the scene, the
/// flags that shape it, the content's version and the saved files the run started from) and every
/// input the game read. A replay restores those files into a fresh data folder (never the player's),
/// boots the same way and plays the input back, comparing the state hash every second.
/// </summary>
public static class RunRecording
{
    // Saved files larger than this are not carried (a log someone left in the folder).
    private const long MaxSavedFile = 1 << 20;

    /// <summary>The content's version: a hash of every file's path and bytes under the content folder.</summary>
    public static string ContentVersion(string root)
    {
        ulong h = 0xCBF29CE484222325UL;
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            foreach (char c in Path.GetRelativePath(root, file).Replace('\\', '/')) h = (h ^ c) * 0x100000001B3UL;
            foreach (byte b in File.ReadAllBytes(file)) h = (h ^ b) * 0x100000001B3UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Starts recording before the boot reads anything saved (call from the host set-up).</summary>
    public static void StartRecording(Host host, AppOptions options)
    {
        var meta = new List<KeyValuePair<string, string>>
        {
            new("seed", options.Seed.ToString(CultureInfo.InvariantCulture)),
            new("scene", options.Scene),
            new("content", ContentVersion(host.Content.Root)),
        };
        if (options.Autoplay) meta.Add(new("autoplay", "1"));
        if (options.Reset) meta.Add(new("reset", "1"));
        if (options.Level is int level) meta.Add(new("level", level.ToString(CultureInfo.InvariantCulture)));
        string recordFull = Path.GetFullPath(options.Record!);
        foreach (var file in SavedFiles(host.DataFolder))
        {
            if (Path.GetFullPath(file) == recordFull) continue;
            meta.Add(new("file", Path.GetFileName(file) + " " + Convert.ToBase64String(File.ReadAllBytes(file))));
        }
        try { host.GetSystem<InputRecorder>().Start(options.Record!, meta); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"--record cannot write {recordFull}: {ex.Message}", ex);
        }
        host.Log.Info($"Recording input to {recordFull}.");
    }

    /// <summary>The data folder's saved files a run reads: everything but logs, the folder's lock and the big ones.</summary>
    private static IEnumerable<string> SavedFiles(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        var files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            if (name.StartsWith("log", StringComparison.Ordinal) && name.EndsWith(".txt", StringComparison.Ordinal)) continue;
            // Held by this very run; it says who runs, not what was saved.
            if (name == FolderLock.FileName) continue;
            if (name.Contains(' ') || new FileInfo(f).Length > MaxSavedFile) continue;
            yield return f;
        }
    }

    /// <summary>
    /// Replays <paramref name="options"/>.Replay; returns the exit status: 0 when every state hash
    /// matched, 1 on a divergence or a bad file.
    /// </summary>
    public static int Replay(AppOptions options)
    {
        InputRecording recording;
        try { recording = InputRecording.Load(options.Replay!); }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wormfeed: --replay: {ex.Message}");
            return 1;
        }
        bool tempData = options.DataDir == null;
        string data = options.DataDir ?? Path.Combine(Path.GetTempPath(), "wormfeed-replay-" + Guid.NewGuid().ToString("N"));
        // A lock left by an earlier run says nothing about what is saved there.
        if (Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(e => Path.GetFileName(e) != FolderLock.FileName))
        {
            Console.Error.WriteLine($"wormfeed: --replay needs an empty data folder (it restores the recorded saves there); {data} is not empty");
            return 1;
        }
        // The replay writes saves there as the game does: no game may start on it meanwhile.
        using var folderLock = FolderLock.TryTake(data, out string? holder);
        if (folderLock == null && holder != null)
        {
            Console.Error.WriteLine($"wormfeed: {GameApp.FolderInUse(data, holder)}");
            return 1;
        }
        try
        {
            var run = OptionsOf(recording, options, data, out string? problem);
            if (run == null)
            {
                Console.Error.WriteLine($"wormfeed: --replay: {options.Replay}: {problem}");
                return 1;
            }
            Host host;
            try { host = GameApp.CreateHost(run); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"wormfeed: {ex.Message}");
                return 1;
            }
            using (host)
            {
                host.Log.ToConsole = true;
                string? recorded = recording.GetMeta("content");
                string current = ContentVersion(host.Content.Root);
                if (recorded != null && recorded != current)
                    host.Log.Warning($"The recording was made with content {recorded}; this is {current}: the replay may part from it.");
                var replay = Play(host, recording);
                if (options.Headless)
                {
                    int limit = options.Frames ?? int.MaxValue;
                    for (int i = 0; i < limit && !host.QuitRequested && replay.BeginFrame(out float dt); i++) host.Step(dt);
                }
                else
                {
                    bool ended = false;
                    var first = recording.Steps.Count > 0 ? recording.Steps[0].Input.Screen : new Vector2(options.Width, options.Height);
                    var window = new WindowOptions
                    {
                        Title = GameApp.ProductName + " (replay)",
                        Width = Math.Clamp((int)first.X, 100, 8192),
                        Height = Math.Clamp((int)first.Y, 100, 8192),
                        Frames = options.Frames,
                        ScreenshotPath = options.Screenshot,
                        PauseOnFocusLoss = false,
                        StepTime = measured =>
                        {
                            if (replay.BeginFrame(out float d)) return d;
                            if (!ended)
                            {
                                // The window stays: from here on the input is the player's own.
                                ended = true;
                                Console.Out.WriteLine(Summary(replay, recording));
                                host.Log.Info("End of the recording: the input is live.");
                            }
                            return measured;
                        },
                    };
                    try
                    {
                        using var win = new GameWindow(host, window);
                        win.Run();
                    }
                    catch (InvalidOperationException ex)
                    {
                        Console.Error.WriteLine($"wormfeed: {ex.Message}");
                        return 1;
                    }
                }
                if (options.Headless || !replay.Finished) Console.Out.WriteLine(Summary(replay, recording));
                host.Quit();
                return replay.FirstDivergence >= 0 ? 1 : 0;
            }
        }
        finally
        {
            if (tempData)
                try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts playing <paramref name="recording"/> into a host that has just booted; reports the first divergence on the console.</summary>
    public static InputReplay Play(Host host, InputRecording recording)
    {
        var replay = host.GetSystem<InputReplay>();
        replay.Diverged += (frame, recorded, replayed) =>
        {
            string what = recorded == 0 && replayed == 0
                ? $"replay: diverges at frame {frame}: the recording has no input for it"
                : $"replay: diverges at frame {frame} ({frame / 60f:F1} s): state hash {replayed:x16} where the recording has {recorded:x16}";
            Console.Out.WriteLine(what);
            host.Log.Warning(what);
        };
        replay.Start(recording);
        return replay;
    }

    public static string Summary(InputReplay replay, InputRecording recording)
    {
        string frames = $"replay: {replay.FramesPlayed} of {recording.Steps.Count} recorded frames";
        if (replay.FirstDivergence >= 0) return $"{frames}; first divergence at frame {replay.FirstDivergence}; {replay.HashesMatched} of {replay.HashesChecked} state hashes match";
        return $"{frames}; all {replay.HashesChecked} state hashes match";
    }

    /// <summary>The options the recorded run booted with, with its saved files restored into <paramref name="data"/>.</summary>
    public static AppOptions? OptionsOf(InputRecording recording, AppOptions given, string data, out string? problem)
    {
        problem = null;
        var run = new AppOptions { Headless = given.Headless, DataDir = data, Width = given.Width, Height = given.Height };
        Directory.CreateDirectory(data);
        foreach (var (key, value) in recording.Meta)
        {
            switch (key)
            {
                case "seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) { problem = $"seed '{value}' is not a whole number"; return null; }
                    run.Seed = seed; break;
                case "scene": run.Scene = value; break;
                case "autoplay": run.Autoplay = value == "1"; break;
                case "reset": run.Reset = value == "1"; break;
                case "level":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)) { problem = $"level '{value}' is not a whole number"; return null; }
                    run.Level = level; break;
                case "file":
                {
                    int space = value.IndexOf(' ');
                    string name = space > 0 ? value[..space] : "";
                    // Only plain names inside the data folder: a recording is outside input.
                    if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..") { problem = $"saved file name '{name}' is not a plain file name"; return null; }
                    byte[] bytes;
                    try { bytes = Convert.FromBase64String(value[(space + 1)..]); }
                    catch (FormatException) { problem = $"saved file '{name}' is not base64"; return null; }
                    File.WriteAllBytes(Path.Combine(data, name), bytes);
                    break;
                }
                // Newer keys are facts this build does not need.
            }
        }
        return run;
    }
}
