/*
 * Runs the game with watching on against a private copy of the content, so edits never touch the
 * real files. Each round changes text with Edit, lets Settle wait for the watcher, then checks the
 * level, the reload count and the error banner. The rounds build on one another: a good edit, a
 * broken one, then a mend that searches for the broken text, with Reloads going from 1 to 1 to 2.
 */
using Tessel.Rendering;
using Tessel.UI;
using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.App.Tools;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>--watch on a copy of the content: saved edits rebuild the level; a broken one is shown and changes nothing.</summary>
public class ContentWatchTests : IDisposable
{
    private readonly string _dir = TestHost.NewFolder("wf-watch");
    private string Content => Path.Combine(_dir, "content");

    /// <summary>
    /// xUnit makes a new instance for each test, so the copy is fresh each time and Dispose removes
    /// it afterwards.
    /// </summary>
    public ContentWatchTests()
    {
        var source = Tessel.Assets.ContentLocator.FindRoot();
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Replaces each occurrence of the text in the file. The Contains check matters because Replace
    /// returns the text unchanged when nothing matches, and the test would then wait on an edit
    /// that altered nothing.
    /// </summary>
    private void Edit(string path, string from, string to)
    {
        string file = Path.Combine(Content, path);
        string text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    /// <summary>Waits for the file events of an edit, then steps until the watcher has read the folder.</summary>
    private static void Settle(Host host, ContentWatch watch)
    {
        // File events arrive in real time, not with host steps, so this first waits up to 5
        // seconds on the clock. Only then is the host stepped; stepping first could see Pending
        // still false and return before the edit was noticed.
        Assert.True(SpinWait.SpinUntil(() => watch.Pending, 5000), "no file event came");
        Assert.True(host.StepUntil(() => !watch.Pending, 120));
        host.StepFrames(2);
    }

    private static GameObject Level(Host host) => host.Scenes.FindFirst<VX_LevelManager>()!.currentLevel!;

    /// <summary>
    /// Single throws unless exactly one direct child has this name.
    /// </summary>
    private static GameObject Worm(GameObject level) =>
        level.Transform.Children.Select(t => t.GameObject).Single(g => g.Name == "WormRed");

    [Fact]
    public void A_saved_level_edit_rebuilds_the_level_and_a_broken_one_keeps_it_and_shows_the_error()
    {
        // The data folder lies beside the content copy, not inside it, so the game's own saves do
        // not land among the watched files.
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, Watch = true, Level = 1, DataDir = Path.Combine(_dir, "data") }, Content);
        var watch = host.GetSystem<ContentWatch>();
        Assert.True(host.StepUntil(() => host.Scenes.FindFirst<VX_LevelManager>()?.currentLevel != null, 300));
        // Kept so that IsAlive can later show the old level was destroyed and replaced, not
        // altered in place.
        var before = Level(host);
        Assert.Equal(new Vector3(0, 0, 24), Worm(before).Transform.Position);

        // A worm moved in the level's template and the ground's colour changed in the level's theme.
        Edit("templates/levels/pack1/Level1.json", "\"position\": [0, 0, 24]", "\"position\": [3, 0, 24]");
        // Both files are saved before one Settle, and the two edits together must count as a
        // single reload.
        Edit("assets/themes/Meadow.json", "[0.722, 0.867, 0.612, 1]", "[1, 0, 0, 1]");
        Settle(host, watch);
        Assert.True(host.StepUntil(() => host.Scenes.FindFirst<VX_LevelManager>()?.currentLevel != null, 300));
        var rebuilt = Level(host);
        Assert.False(before.IsAlive);
        Assert.Equal("Level 1", rebuilt.Name);
        Assert.Equal(new Vector3(3, 0, 24), Worm(rebuilt).Transform.Position);
        var ground = rebuilt.Transform.Children.Select(t => t.GameObject).Single(g => g.Name == "Ground");
        Assert.Equal(new Color(1, 0, 0, 1), ground.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal((1, null), (watch.Reloads, watch.Error));

        // A broken value: the level stays as it is and the error is in the log and on the screen.
        Edit("templates/levels/pack1/Level1.json", "\"_progressionGoal\": 95", "\"_progressionGoal\": \"most\"");
        Settle(host, watch);
        const string expected = "content/templates/levels/pack1/Level1.json:41: field '_progressionGoal' of LevelHandler: expected a number, found \"most\"";
        Assert.Equal(expected, watch.Error);
        Assert.True(rebuilt.IsAlive);
        Assert.Same(rebuilt, Level(host));
        Assert.Equal(1, watch.Reloads);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith(expected));
        var banner = host.Scenes.FindByName("ContentError")!;
        Assert.True(banner.ActiveInHierarchy);
        Assert.EndsWith(expected, banner.GetComponentInChildren<Text>()!.text);

        // Mended: reloads again and the error goes.
        Edit("templates/levels/pack1/Level1.json", "\"_progressionGoal\": \"most\"", "\"_progressionGoal\": 70");
        Settle(host, watch);
        Assert.Equal((2, null), (watch.Reloads, watch.Error));
        Assert.False(banner.ActiveInHierarchy);
        host.StepFrames(3);
        // Looks back over the whole run: the deliberate error is the only one allowed in the log,
        // so the rebuilds themselves must have logged none.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error && !e.Message.EndsWith(expected));
    }
}
