/*
 * Loads two small test scenes on a bare configured host and judges them by positions, sprites and
 * fonts. The first steps the physics until a pad has pulsed and a free ball has flown past the
 * landing point; the second compares the win screen before and after a theme change. Both flatten
 * the scene's roots with a recursive Walk and look objects up by name, so renaming one in the
 * scene breaks its lookup.
 */
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Presentation;

namespace Wormfeed.EndToEnd.Tests;

public class BehavioursSceneTests
{
    [Fact]
    public void The_capped_ball_follows_the_drawn_arc_onto_the_pad_and_the_free_one_overshoots()
    {
        using var host = new Host(1, TestHost.NewFolder("wf-e2e"));
        Boot.Configure(host, new AppOptions());
        host.Scenes.LoadNow("BehavioursTest");
        var capped = Find(host, "CappedBall");
        var free = Find(host, "FreeBall");
        var pad = Find(host, "LandingPad").GetComponent<PulsingObject>()!;
        var arc = Find(host, "Arc").GetComponent<Trajectory>()!;
        // The expected landing point comes from the arc's own speed and angle, turned from degrees
        // to radians, so retuning the arc in the scene moves the expectation with it.
        float landX = arc.Transform.Position.X + arc.TrajectoryDistance(arc.speed, arc.angle * MathF.PI / 180f, Trajectory.Gravity, 0f);
        bool pulsed = false;
        // The |= remembers a pulse that ends before the free ball is far enough. It stands left of
        // && so that the pad is looked at on every check.
        host.StepUntil(() => (pulsed |= pad.Enabled) && free.Transform.Position.X > landX + 2f, 200);
        Assert.True(pulsed, $"the pad never pulsed; capped at {capped.Transform.Position} v {capped.GetComponent<Tessel.Physics.Rigidbody>()!.Velocity}, land {landX}, free {free.Transform.Position}");
        Assert.InRange(capped.Transform.Position.X, landX - 0.5f, landX + 0.5f);
        Assert.True(capped.Transform.Position.Y > 0f, "the capped ball did not stay on the pad");
        // The result of StepUntil is not asserted, so running out of its 200 frames shows up here.
        Assert.True(free.Transform.Position.X > landX + 2f, $"free ball at {free.Transform.Position}");
    }

    private static GameObject Find(Host host, string name) =>
        host.Scenes.Active!.Roots.SelectMany(Walk).First(g => g.Name == name);

    private static IEnumerable<GameObject> Walk(GameObject g) =>
        new[] { g }.Concat(g.Transform.Children.SelectMany(t => Walk(t.GameObject)));
}

public class MenuPackSceneTests
{
    [Fact]
    public void The_win_screen_takes_each_theme_pack_as_the_theme_changes()
    {
        using var host = new Host(1, TestHost.NewFolder("wf-e2e"));
        Boot.Configure(host, new AppOptions());
        host.Scenes.LoadNow("MenusTest");
        host.StepSeconds(1f);
        // Collected once and reused after the change, so the later checks prove that the same
        // objects were restyled.
        var all = host.Scenes.Active!.Roots.SelectMany(Walk).ToList();
        var cont = all.First(g => g.Name == "ContinueButton");
        // Other objects may share the name, so the header must also be active and sit two levels
        // below "Body". A "Header" without a grandparent would throw here.
        var header = all.First(g => g.Name == "Header" && g.Transform.Parent!.Parent!.GameObject.Name == "Body" && g.ActiveInHierarchy);
        var caption = all.First(g => g.Name == "Caption" && g.ActiveInHierarchy).GetComponent<Tessel.UI.Text>()!;
        Assert.Equal("pack_meadow_button_a_up", cont.GetComponent<Tessel.UI.Image>()!.sprite!.Name);
        Assert.Equal("pack_meadow_button_a_down", cont.GetComponent<Tessel.UI.Button>()!.pressedSprite!.Name);
        Assert.Equal("pack_meadow_banner_win", header.GetComponent<Tessel.UI.Image>()!.sprite!.Name);
        Assert.True(caption.font!.bold);
        // The theme must change between 1 s and 3 s of scene time for both sets of checks to hold.
        host.StepSeconds(2f);
        Assert.Equal("pack_dunes_button_a_up", cont.GetComponent<Tessel.UI.Image>()!.sprite!.Name);
        Assert.Equal("pack_dunes_banner_win", header.GetComponent<Tessel.UI.Image>()!.sprite!.Name);
        Assert.False(caption.font!.bold);
    }

    private static IEnumerable<GameObject> Walk(GameObject g) =>
        new[] { g }.Concat(g.Transform.Children.SelectMany(t => Walk(t.GameObject)));
}
