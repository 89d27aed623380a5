using Tessel.Assets;
using System.Runtime.InteropServices;
using Tessel.Rendering;

namespace Wormfeed.App;

/// <summary>Builds a host for the game, boots its first scene and runs the frame loop.</summary>
public static class GameApp
{
    public const string LogFile = "log.txt";
    /// <summary>The previous run's log, kept so that a run that crashed can still be read.</summary>
    public const string PreviousLogFile = "log.1.txt";

    /// <summary>A host with the game's content and services, its data folder chosen and the first scene loaded.</summary>
    public static Host CreateHost(AppOptions options, string? contentRoot = null, bool toConsole = false)
    {
        RegisterContentTypes();
        var host = new Host(options.Seed, options.DataDir ?? Host.DefaultDataFolder(DataFolderName));
        host.Log.ToConsole = toConsole;
        try
        {
            PrepareDataFolder(host);
            if (contentRoot != null) host.UseContent(contentRoot);
            if (options.Record != null) Tools.RunRecording.StartRecording(host, options);
            Boot.Configure(host, options);
            host.Scenes.LoadNow(options.Scene);
            if (options.Watch) Tools.ContentWatch.Install(host, options);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Content names the framework's and the game's types and art: index both before any loads.</summary>
    public static void RegisterContentTypes()
    {
        ContentTypes.RegisterAssembly(typeof(Vellix.LevelManagement.VX_LevelManager).Assembly);
        ContentTypes.RegisterAssembly(typeof(Wormfeed.Game.Autopilot.AutoPlayer).Assembly);
    }

    /// <summary>
    /// Makes the data folder, keeps the previous log as log.1.txt and opens a new one, and reads
    /// the preference store. Trouble here never stops the game: a folder that cannot hold the
    /// store is one warning (from the store), and the game plays without saving.
    /// </summary>
    private static void PrepareDataFolder(Host host)
    {
        string folder = host.DataFolder;
        string? logProblem = null;
        string log = Path.Combine(folder, LogFile);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(log)) File.Move(log, Path.Combine(folder, PreviousLogFile), overwrite: true);
            host.Log.OpenFile(log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logProblem = ex.Message;
        }
        // The store says once whether it can save, naming the folder and the reason; a player in a
        // window sees it too.
        if (!host.Prefs.CanSave)
            NoticeBanner.Show(host, $"Progress will not be saved: {folder} cannot be written.");
        else if (logProblem != null)
            host.Log.Warning($"The log is not written to {log} ({logProblem}).");
        // A save that fails later (a full disk) is said on screen too, not only in the log.
        host.Prefs.SaveFailed += reason => NoticeBanner.Show(host, $"Progress is not being saved ({reason}). The game keeps trying.");
    }

    /// <summary>The content schema as <c>--write-schema</c> writes it: made from the types of the framework and the game.</summary>
    public static string ContentSchemaText()
    {
        RegisterContentTypes();
        return ContentSchema.Generate();
    }

    private static int WriteSchema(string path)
    {
        try { File.WriteAllText(path, ContentSchemaText()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wormfeed: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"Schema written to {path}.");
        return 0;
    }

    public static int Run(AppOptions options)
    {
        if (options.Replay != null) return Tools.RunRecording.Replay(options);
        if (options.ValidateContent) return ContentCheck.Run(options);
        if (options.ShootLevels != null) return Tools.LevelShots.Run(options);
        if (options.WriteSchema != null) return WriteSchema(options.WriteSchema);
        // Two games on one folder would each save over the other's progress: the second one stops
        // here, before it touches the log or the store.
        string folder = options.DataDir ?? Host.DefaultDataFolder(DataFolderName);
        using var folderLock = FolderLock.TryTake(folder, out string? holder);
        if (folderLock == null && holder != null)
        {
            string line = FolderInUse(folder, holder);
            Console.Error.WriteLine($"wormfeed: {line}");
            if (!options.Headless) MessageScreen.Show(WindowOf(options), "The game is already running.", line);
            return 1;
        }
        Host host;
        bool defaultScene = options.Scene == "Loading";
        try
        {
            host = CreateHost(options, toConsole: true);
            // Content without its start scene (an install missing files, a wrong content folder)
            // would otherwise open a window with nothing in it, for good.
            if (defaultScene && options.Scene != "Loading")
            {
                string root = host.Content.Root;
                host.Dispose();
                throw new ContentException($"content/scenes/Loading.json: no such file in {root}; the game has no scene to start from");
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"wormfeed: {ex.Message}");
            if (ex is ContentException && !options.Headless) MessageScreen.Show(WindowOf(options), "The game cannot start: its content is broken.", ex.Message);
            return 1;
        }
        using (host)
        {
            // The running game's log goes to its file and the terminal; lines it writes from
            // buffers then make no strings (the memory store is for tests and checks).
            host.Log.KeepInMemory = false;
            var signals = QuitOnSignals(host);
            int code;
            try { code = options.Headless ? RunHeadless(host, options) : RunWindowed(host, options); }
            finally { foreach (var s in signals) s.Dispose(); }
            if (host.FatalError == null) return code;
            if (options.Headless) ReportFatal(host);   // a window said it before showing it
            return 1;
        }
    }

    /// <summary>
    /// A logout, a shutdown or Ctrl+C (SIGHUP, SIGTERM, SIGINT) ends the run through the game's own
    /// quit, which saves, instead of dropping the last seconds of play. A signal that comes while the
    /// game is already quitting (or a second one) ends the process at once, as usual.
    /// </summary>
    private static PosixSignalRegistration[] QuitOnSignals(Host host)
    {
        if (OperatingSystem.IsWindows()) return [];
        void Handle(PosixSignalContext c)
        {
            if (host.QuitRequested || host.IsQuitting) return;
            // The handler runs on a thread of its own: it only raises the flag the frame loop reads.
            c.Cancel = true;
            host.RequestQuit();
        }
        return [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle)];
    }

    /// <summary>What a second start on a data folder in use says.</summary>
    public static string FolderInUse(string folder, string holder)
        => $"the data folder {folder} is in use by a game that is running ({holder}); close that one first, or start this one with another --data-dir";

    // Said once on the terminal, and kept in the log file.
    private static void ReportFatal(Host host)
    {
        host.Log.ToConsole = false;
        host.Log.Error(host.FatalError!);
        Console.Error.WriteLine($"wormfeed: {host.FatalError}");
    }

    private const string CannotGoOn = "The game cannot go on: its content is broken.";

    private static int RunHeadless(Host host, AppOptions options)
    {
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.QuitRequested; i++) host.Step();
        host.Quit();
        return 0;
    }

    /// <summary>The name the window shows.</summary>
    public const string ProductName = "Wormfeed";
    /// <summary>The folder under the user's data home that holds saves and the log.</summary>
    public const string DataFolderName = "wormfeed";

    private static WindowOptions WindowOf(AppOptions options) => new()
    {
        Title = ProductName,
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        Antialias = options.Msaa,
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot,
    };

    private static int RunWindowed(Host host, AppOptions options)
    {
        GameWindow win;
        try { win = new GameWindow(host, WindowOf(options)); }
        catch (InvalidOperationException ex)
        {
            // Said once on the terminal, and kept in the log for a player who started the game without one.
            host.Log.ToConsole = false;
            host.Log.Error(ex.Message);
            Console.Error.WriteLine($"wormfeed: {ex.Message}");
            return 1;
        }
        using (win)
        {
            win.Run();
            if (host.FatalError != null)
            {
                ReportFatal(host);
                win.ShowMessage(CannotGoOn, host.FatalError);
            }
            // A script that asked for a picture must not read success when none was written.
            if (win.ScreenshotFailed) return 1;
        }
        return 0;
    }
}
