namespace Wormfeed.App;

/// <summary>Builds a host for the game, boots its first scene and runs the frame loop.</summary>
public static class GameApp
{
    /// <summary>A host with the game's content and services, its data folder chosen and the first scene loaded.</summary>
    public static Host CreateHost(AppOptions options)
    {
        var host = new Host(options.Seed, options.DataDir ?? Host.DefaultDataFolder());
        Directory.CreateDirectory(host.DataFolder);
        host.Log.OpenFile(Path.Combine(host.DataFolder, "log.txt"));
        Boot.Configure(host, options);
        host.Scenes.LoadNow(options.Scene);
        return host;
    }

    public static int Run(AppOptions options)
    {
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
            if (options.Headless) RunHeadless(host, options);
            else RunWindowed(host, options);
        }
        return 0;
    }

    private static void RunHeadless(Host host, AppOptions options)
    {
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !host.QuitRequested; i++) host.Step();
        host.Quit();
    }

    private static void RunWindowed(Host host, AppOptions options)
    {
        // The window arrives with the rendering backend; until then the game runs headless.
        host.Log.Warning("No window backend yet: running headless.");
        RunHeadless(host, options);
    }
}
