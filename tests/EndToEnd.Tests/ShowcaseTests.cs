/*
 * Boots the Showcase scene headless and checks that its interface leaves the scene visible and
 * that the upgrade panel's buttons work. The first test projects one point of each shown object to
 * the screen and compares it with the window and the panels' rectangles. The second taps buttons
 * by object name and reads the coin text and the active flags. Each test owns its host, which is
 * disposed as the test ends, before Dispose deletes the data folder.
 */
using Tessel.Rendering;
using Tessel.UI;
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The showcase exists to show what is drawn: its interface must not hide its own scene.</summary>
public class ShowcaseTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-showcase");

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Exact object names in the scene; renaming one there breaks the lookup below.
    /// </summary>
    private static readonly string[] Panels = { "Coin counter", "Level bar", "Panel shadow", "Upgrade panel", "Power timer", "Joystick" };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Every_shown_thing_is_on_screen_and_under_no_panel(int w, int h)
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Scene = "Showcase" });
        host.Input.ScreenSize = new Vector2(w, h);
        // The panels are laid out for the new size during these frames, so rectangles are read
        // only afterwards.
        host.StepFrames(3);
        var rects = Panels.Select(n => (n, GameObject.Find(n)!.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        var cam = Camera.Main!;
        var drawn = new List<ModelRenderer>();
        GameObject.FindAll(drawn);
        // The sparkles are added by name because the search covers model renderers only.
        var shown = drawn.Select(m => m.GameObject).Append(GameObject.Find("Sparkles")!).ToList();
        // Holding the count at 19 keeps the loop below from passing on a scene that has lost
        // objects.
        Assert.Equal(9 + 5 + 5, shown.Count);   // humans, coins, the player, his bar, the worm, the gate, the sparkles
        foreach (var go in shown)
        {
            // The middle of the thing, a little above its feet.
            var p = cam.WorldToScreenPoint(go.Transform.Position + new Vector3(0, 0.5f, 0));
            Assert.True(p.X > 0 && p.X < w && p.Y > 0 && p.Y < h, $"{go.Name} is off the {w}x{h} screen at ({p.X:0}, {p.Y:0})");
            foreach (var (name, r) in rects)
                Assert.False(p.X > r.XMin && p.X < r.XMax && p.Y > r.YMin && p.Y < r.YMax, $"{go.Name} at ({p.X:0}, {p.Y:0}) is under the {name} on {w}x{h}");
        }
    }

    [Fact]
    public void The_panels_cross_closes_it_and_its_buy_button_spends()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Scene = "Showcase" });
        host.Input.ScreenSize = new Vector2(540, 960);
        host.StepFrames(3);
        void Tap(string name)
        {
            host.PointerDown(GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center);
            host.PointerUp();
            host.StepFrames(2);
        }
        // Bought before closing, because the button has to be showing to take the press.
        Tap("Buy button");
        Assert.Equal("1130", GameObject.Find("Amount")!.GetComponent<Text>()!.text);
        // Both are looked up while they are active, so the check after closing does not rest on
        // finding inactive objects.
        var (panel, shadow) = (GameObject.Find("Upgrade panel")!, GameObject.Find("Panel shadow")!);
        Tap("Close");
        Assert.False(panel.ActiveSelf || shadow.ActiveSelf);
    }
}
