using Tessel.Assets;
using Tessel.Rendering;

namespace Wormfeed.App;

/// <summary>Builds a host for the game, boots its first scene and runs the frame loop.</summary>
public static class GameApp
{
    /// <summary>A host with the game's content and services, its data folder chosen and the first scene loaded.</summary>
    public static Host CreateHost(AppOptions options, string? contentRoot = null)
    {
        // Content names the framework's and the game's types and art: index both before any loads.
        ContentTypes.RegisterAssembly(typeof(Vellix.LevelManagement.VX_LevelManager).Assembly);
        ContentTypes.RegisterAssembly(typeof(Wormfeed.Game.Autopilot.AutoPlayer).Assembly);
        var host = new Host(options.Seed, options.DataDir ?? Host.DefaultDataFolder(DataFolderName));
        Directory.CreateDirectory(host.DataFolder);
        host.Log.OpenFile(Path.Combine(host.DataFolder, "log.txt"));
        if (contentRoot != null) host.UseContent(contentRoot);
        if (options.Record != null) Tools.RunRecording.StartRecording(host, options);
        Boot.Configure(host, options);
        host.Scenes.LoadNow(options.Scene);
        if (options.Watch) Tools.ContentWatch.Install(host, options);
        return host;
    }

    public static int Run(AppOptions options)
    {
        if (options.Replay != null) return Tools.RunRecording.Replay(options);
        Host host;
        try
        {
            host = CreateHost(options);
            host.Log.ToConsole = true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"wormfeed: {ex.Message}");
            return 1;
        }
        using (host)
        {
            if (options.Headless) { RunHeadless(host, options); return 0; }
            return RunWindowed(host, options);
        }
    }

    private static void RunHeadless(Host host, AppOptions options)
    {
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.QuitRequested; i++) host.Step();
        host.Quit();
    }

    /// <summary>The name the window shows.</summary>
    public const string ProductName = "Wormfeed";
    /// <summary>The folder under the user's data home that holds saves and the log.</summary>
    public const string DataFolderName = "wormfeed";

    private static int RunWindowed(Host host, AppOptions options)
    {
        var window = new WindowOptions
        {
            Title = ProductName,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Antialias = options.Msaa,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        GameWindow win;
        try { win = new GameWindow(host, window); }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"wormfeed: {ex.Message}");
            return 1;
        }
        using (win) win.Run();
        return 0;
    }
}
