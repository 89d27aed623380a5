using System.Text;
using Tessel.Physics;
using Tessel.Rendering;
using Tessel.UI;
using Vellix.LevelManagement;

namespace Wormfeed.App.Tools;

/// <summary>
/// --shoot-levels DIR: every level of the catalogue (the tutorial first), each started afresh from
/// an empty store, drawn as the player sees it once it has faded in ("NN-name-start.png") and from
/// straight above with the interface hidden ("NN-name-top.png"), two contact sheets of the whole
/// catalogue (sheet-top.png, sheet-start.png) and a levels.md that shows them.
/// Draws in a window: on the display there is, else on a private virtual screen.
/// </summary>
public static class LevelShots
{
    private const int FrameBudget = 900;   // frames for a level to load and fade in before it is given up
    private const int SettleFrames = 10;
    private const int SheetColumns = 5, SheetCell = 160;   // the follow camera and the start hints settle

    public static int Run(AppOptions options)
    {
        string dir = Path.GetFullPath(options.ShootLevels!);
        string data = Path.Combine(Path.GetTempPath(), "wormfeed-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            using var screen = VirtualScreen.Ensure();
            if (screen.PrivateDisplay != null)
                Console.Out.WriteLine($"drawing on a private X server, display {screen.PrivateDisplay} (Xvfb, process {screen.PrivateServerId})");
            using var host = GameApp.CreateHost(new AppOptions { Seed = options.Seed, DataDir = data, Scene = "Main" });
            var window = new WindowOptions
            {
                Title = GameApp.ProductName + " (level pictures)",
                Width = options.Width,
                Height = options.Height,
                Audio = false,
                PauseOnFocusLoss = false,
                // The same pictures on every run: fixed frame times, whatever the machine's speed.
                StepTime = _ => 1f / 60f,
            };
            using var win = new GameWindow(host, window);
            host.TargetFrameRate = 0;
            var settings = host.Content.Asset<VX_LevelsSettings>("levels/LevelsSettings");
            var index = new StringBuilder("# Levels\n\nEach level as it starts and from above, made with `--shoot-levels`.\n\n| # | level | start | from above |\n|---|---|---|---|\n");
            int shot = 0, failed = 0;
            var tops = new List<string>();
            var starts = new List<string>();
            for (int i = settings.tutorialLevel != null ? 0 : 1; i <= settings.LevelCount; i++)
            {
                var level = Start(host, win, i);
                if (level == null)
                {
                    Console.Error.WriteLine($"wormfeed: --shoot-levels: level {i} did not start within {FrameBudget} frames");
                    failed++;
                    continue;
                }
                string stem = $"{i:D2}-{Slug(level.Name)}";
                win.Frame(Path.Combine(dir, stem + "-start.png"));
                FromAbove(host, level);
                win.Frame();
                win.Frame(Path.Combine(dir, stem + "-top.png"));
                starts.Add(Path.Combine(dir, stem + "-start.png"));
                tops.Add(Path.Combine(dir, stem + "-top.png"));
                index.Append($"| {i} | {level.Name} | ![{level.Name} at the start]({stem}-start.png) | ![{level.Name} from above]({stem}-top.png) |\n");
                Console.Out.WriteLine($"level {i} '{level.Name}': {stem}-start.png, {stem}-top.png");
                shot++;
            }
            // The whole catalogue at a glance, in order, five to a row.
            if (ImageFile.SaveSheet(tops, SheetColumns, SheetCell, Path.Combine(dir, "sheet-top.png"))
                && ImageFile.SaveSheet(starts, SheetColumns, SheetCell, Path.Combine(dir, "sheet-start.png")))
                index.Insert(index.ToString().IndexOf("| # |", StringComparison.Ordinal),
                    $"All of them from above, in order, {SheetColumns} to a row:\n\n![every level from above](sheet-top.png)\n\nAnd as they start:\n\n![every level at its start](sheet-start.png)\n\n");
            File.WriteAllText(Path.Combine(dir, "levels.md"), index.ToString());
            Console.Out.WriteLine($"{shot} levels drawn into {dir}");
            host.Quit();
            return failed == 0 ? 0 : 1;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or Tessel.Assets.ContentException)
        {
            Console.Error.WriteLine($"wormfeed: --shoot-levels: {ex.Message}");
            return 1;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Loads the main scene at level <paramref name="index"/> from an empty store and waits until it has faded in.</summary>
    private static GameObject? Start(Host host, GameWindow win, int index)
    {
        host.Prefs.DeleteAll();
        host.Prefs.SetInt(VX_LevelManager.currentLevelKey, index);
        host.Scenes.Load("Main");
        win.Frame();
        for (int f = 0; f < FrameBudget; f++)
        {
            var levels = host.Scenes.FindFirst<VX_LevelManager>();
            if (levels != null && levels.currentLevel != null && !levels.IsLoading)
            {
                for (int s = 0; s < SettleFrames; s++) win.Frame();
                return levels.currentLevel;
            }
            win.Frame();
        }
        return null;
    }

    /// <summary>The main camera straight above the level's ground, the whole of it in view, no fog, no interface.</summary>
    private static void FromAbove(Host host, GameObject level)
    {
        var camera = host.GetSystem<RenderSystem>().MainCamera;
        if (camera == null) return;
        var brains = camera.GameObject.GetComponentsInChildren<CameraBrain>();
        foreach (var b in brains) b.Enabled = false;
        var canvases = new List<Canvas>();
        host.Scenes.FindAll(canvases);
        foreach (var c in canvases) c.Enabled = false;

        var bounds = GroundBounds(level);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = camera.Aspect;
        // The ground's depth fills the height of the view, its width the width, with a margin.
        float height = 1.08f * MathF.Max(bounds.Size.Z * 0.5f / tan, bounds.Size.X * 0.5f / (tan * aspect));
        camera.Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y + height, bounds.Center.Z);
        camera.Transform.Rotation = VMath.LookRotation(new Vector3(0, -1, 0), new Vector3(0, 0, 1));
        camera.FogStart = camera.FogEnd = 0f;
        camera.Far = MathF.Max(camera.Far, height * 2f);
    }

    /// <summary>The solid colliders on the ground layer under the level (all solid ones when it has none).</summary>
    private static Bounds GroundBounds(GameObject level)
    {
        var colliders = level.GetComponentsInChildren<Collider>();
        int ground = Layers.NameToLayer("Ground");
        Bounds? all = null, onGround = null;
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            var b = c.WorldBounds;
            all = all is { } a ? Grow(a, b) : b;
            if (c.GameObject.Layer == ground) onGround = onGround is { } g ? Grow(g, b) : b;
        }
        return onGround ?? all ?? new Bounds(level.Transform.Position, new Vector3(20, 0, 30));
    }

    private static Bounds Grow(Bounds a, Bounds b) { a.Encapsulate(b); return a; }

    private static string Slug(string name)
    {
        var sb = new StringBuilder();
        foreach (char ch in name.ToLowerInvariant())
            sb.Append(char.IsAsciiLetterOrDigit(ch) ? ch : '-');
        return sb.ToString().Trim('-');
    }
}
