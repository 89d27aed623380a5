/*
 * Starts the game twice on one data folder to check that the colour marks are hidden at first,
 * appear when ui/ColorMarksOn is set, and are still on at the next start. No frame is stepped
 * between setting the variable and looking at the marks, so they have to react to the change
 * itself. The second host must come after the first is saved and disposed, since the stored switch
 * is what links them.
 */
using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Presentation;
using Wormfeed.Game.Records;
using Tessel.Rendering;
using Tessel.Storage;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The colour-blind aid: a shape per colour on every human and worm, behind a switch the game keeps.</summary>
public class ColorMarksTests : IDisposable
{
    /// <summary>
    /// Shared by both starts within the test, which is what lets the second find the saved switch.
    /// </summary>
    private readonly string _data = TestHost.NewFolder("wf-marks");

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private Host Boot()
    {
        var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 5 });
        // The level manager is looked up right after these two frames and used without a null
        // check, so it must exist by then.
        host.StepFrames(2);
        var state = host.Content.Asset<VX_GameStateVariable>("variables/GameState");
        var levels = GameObject.FindFirst<VX_LevelManager>()!;
        // Both conditions matter: the marks can be counted only once the level is in and its crowd
        // stands still in Idle.
        Assert.True(host.StepUntil(() => state.Value == VX_GameState.Idle && !levels.IsLoading, 600));
        host.StepSeconds(0.5f);
        return host;
    }

    private static List<ColorShapeMark> Marks()
    {
        var all = new List<ColorShapeMark>();
        GameObject.FindAll(all);
        return all;
    }

    [Fact]
    public void Each_colour_carries_its_own_shape_while_the_switch_is_on_and_the_switch_is_kept()
    {
        using (var host = Boot())
        {
            var marksOn = host.Content.Asset<BoolVariable>("ui/ColorMarksOn");
            Assert.False(marksOn.Value);   // off on a first launch
            Assert.DoesNotContain(Marks(), m => m.Showing);

            marksOn.Value = true;
            var marks = Marks().Where(m => m.GetComponentInParent<NPC>() != null || m.GetComponentInParent<Worm>() != null).ToList();
            Assert.All(marks, m => Assert.True(m.Showing, m.GameObject.Name));
            // One mesh per colour, the same for every human or worm of that colour.
            var byColour = marks.GroupBy(m => m.Color!.Value).ToDictionary(g => g.Key, g => g.Select(m => m.GetComponent<MeshRenderer>()!.Mesh!.Name).Distinct().ToList());
            // Level 5 must hold exactly these three colours, so changing its crowd or worms means
            // changing this list. Both sides are sorted because grouping order carries no meaning.
            Assert.Equal(new[] { ColorID.red, ColorID.pink, ColorID.violet }.OrderBy(c => c), byColour.Keys.OrderBy(c => c));
            Assert.All(byColour.Values, names => Assert.Single(names));
            // Three different mesh names for three colours: no two colours share a shape.
            Assert.Equal(3, byColour.Values.Select(n => n[0]).Distinct().Count());
            foreach (var npc in GetAll<NPC>())
                Assert.Equal(npc.ColorID, npc.GetComponentInChildren<ColorShapeMark>(true)!.Color);
            // Saved explicitly, so the second start does not depend on what disposal writes.
            host.Prefs.Save();
        }
        // Stored like the sound switch: the next start shows the marks at once.
        using (var host = Boot())
        {
            Assert.True(host.Content.Asset<BoolVariable>("ui/ColorMarksOn").Value);
            // The fallback is the opposite of the expected value, here and in the check for 0
            // below, so a missing key fails.
            Assert.Equal(1, host.Prefs.GetInt(ColorMarksSwitch.DefaultKey, 0));
            Assert.Contains(Marks(), m => m.Showing);
            host.Content.Asset<BoolVariable>("ui/ColorMarksOn").Value = false;
            Assert.DoesNotContain(Marks(), m => m.Showing);
            Assert.Equal(0, host.Prefs.GetInt(ColorMarksSwitch.DefaultKey, 1));
        }
    }

    private static List<T> GetAll<T>() where T : class
    {
        var all = new List<T>();
        GameObject.FindAll(all);
        return all;
    }
}
