/*
 * Checks how standing on an upgrade station leads to the upgrade panel, first with the station
 * alone and then in a loaded scene and a full level with the HUD. An arrival presses the pad at
 * once and starts a delay, after which the station raises the panel event; the fixture collects
 * those requests in a list. Bodies are moved by setting their position, so frames have to run
 * before the physics reports an enter or a leave. One further test covers the separate upgrade
 * area, which answers to a lifted finger instead of an arrival.
 */
using Tessel.Animation;
using Tessel.Physics;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Tessel.UI;

namespace Wormfeed.Game.Tests.economy;

/// <summary>The authored station and player templates on a ground box: arrivals, departures and the panel request.</summary>
public class UpgradeStationTests
{
    /// <summary>
    /// Far enough from the station at the origin that the player standing here is off the pad.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, -8);

    private sealed class Fixture : IDisposable
    {
        public readonly HostSession Isolated = new();
        public Host Host => Isolated.Host;
        public readonly UpgradeStation Station;
        public readonly Transform Player;
        public readonly List<UIPanelID> Requests = new();

        public Fixture()
        {
            var c = Host.Content;
            var ground = new GameObject("Ground") { Layer = 8 };
            // The box is one unit high, so a centre at -0.5 puts its top face at height 0, where
            // the player and the station stand.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Transform.LocalScale = new Vector3(30, 1, 30);
            ground.AddComponent<BoxCollider>();
            Station = GameObject.Instantiate(c.LoadTemplate("economy/UpgradeStation")).GetComponent<UpgradeStation>()!;
            Player = GameObject.Instantiate(c.LoadTemplate("player/Player")).Transform;
            // Moved away before any frame runs, so the player's starting place does not count as
            // an arrival.
            Player.Position = Away;
            // Registered before the settling frames, so a request raised too early would show up
            // in the first Empty check.
            c.Asset<PanelUIEvent>("ui/OpenPanelUI").Register(Requests.Add);
            Host.StepSeconds(0.2f);
        }

        public bool Pressed => Station._animator!.GetBool(Station._animParam);

        public void MovePlayer(Vector3 to)
        {
            Player.Position = to;
            // A changed position alone raises no trigger message; these frames let the physics
            // notice the new overlap and the station react.
            Host.StepFrames(3);
        }

        public void Dispose() => Isolated.Dispose();
    }

    [Fact]
    public void Arriving_presses_the_pad_and_asks_for_the_upgrade_panel_once_after_the_delay_even_if_the_player_left()
    {
        using var f = new Fixture();
        // The waits below rest on this delay: a move of three frames ends before it, and 0.4
        // seconds more goes past it.
        Assert.Equal(0.35f, f.Station._openAnimSpeed);

        f.MovePlayer(Vector3.Zero);
        Assert.True(f.Station.PlayerInside);
        Assert.True(f.Pressed);
        Assert.Empty(f.Requests);

        f.MovePlayer(Away);                         // leaving does not call the opening off
        Assert.False(f.Pressed);
        f.Host.StepSeconds(0.4f);
        // The player's solid capsule and his trigger sphere both enter: still one request.
        Assert.Equal(new[] { UIPanelID.upgradePanel }, f.Requests);
        // A later second request, such as one for the other collider, would turn up in this extra
        // second.
        f.Host.StepSeconds(1f);
        Assert.Single(f.Requests);
    }

    [Fact]
    public void Entering_twice_within_the_delay_asks_twice_and_other_bodies_are_ignored()
    {
        using var f = new Fixture();
        f.MovePlayer(Vector3.Zero);
        f.MovePlayer(Away);
        // Each arrival starts its own delay and neither cancels the other, so two requests are due
        // by the end of the wait.
        f.MovePlayer(Vector3.Zero);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(2, f.Requests.Count);
        Assert.True(f.Pressed);

        var crate = new GameObject("crate");
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = new Vector3(8, 0.5f, 0);
        // The player leaves first, so a pressed pad or a third request could only come from the
        // crate.
        f.MovePlayer(Away);
        f.Host.StepSeconds(0.5f);
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(2, f.Requests.Count);
        Assert.False(f.Pressed);
    }

    [Fact]
    public void A_player_switched_off_on_the_pad_is_forgotten_so_his_next_arrival_counts()
    {
        using var f = new Fixture();
        f.MovePlayer(Vector3.Zero);
        f.Player.GameObject.SetActive(false);       // no leave is sent for a collider switched off
        // These frames pass while the player is inactive, so the station can drop him without a
        // leave message.
        f.Host.StepFrames(2);
        f.Player.Position = Away;
        f.Player.GameObject.SetActive(true);
        f.Host.StepFrames(3);
        f.MovePlayer(Vector3.Zero);
        f.Host.StepSeconds(0.5f);
        // One request per arrival. If the station still held the player as inside, the second
        // arrival would be ignored and the count would stay at 1.
        Assert.Equal(2, f.Requests.Count);
    }

    [Fact]
    public void In_the_test_scene_the_player_starting_on_the_station_gets_the_weapon_upgrades_panel()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        host.Input.ScreenSize = new Vector2(540, 960);
        // The content has to be registered as a scene source before the scene can be loaded by
        // name.
        host.Scenes.AddSource(host.Content);
        host.Scenes.LoadNow("StationTest");
        // Long enough for both the station's delay of 0.35 seconds and the panel's opening
        // movement.
        host.StepSeconds(1f);
        var panel = GameObject.FindFirst<UpgradesPanelUI>()!;
        Assert.True(host.Content.Asset<BoolVariable>("ui/UIOpen").Value);
        Assert.Equal(panel._openHeight, panel._mainPanel!.Transform.LocalPosition.Y, 2);
        var expected = host.Content.Asset<UpgradeDataContainer>("economy/upgrades/WeaponUpgrades").UpgradeDataList;
        // Compares in order, so the labels must follow the sequence of the container's list.
        Assert.Equal(expected, panel.Labels.Select(l => l.UpgradeData));
        Assert.All(panel.Labels, l => Assert.True(l._costText!.RectTransform.ScreenRect.Width > 0));
    }

    [Fact]
    public void The_upgrade_area_announces_the_upgradable_inside_it_when_the_finger_lifts()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        var channel = DataAsset.Create<UpgradePanelEvent>("OpenUpgradePanel");
        var heard = new List<UpgradeDataContainer>();
        channel.Register(heard.Add);
        var area = new GameObject("area");
        area.AddComponent<BoxCollider>().IsTrigger = true;
        area.AddComponent<UpgradeArea>()._onOpenUpgradePanel = channel;
        var weapon = new GameObject("weapon");
        weapon.Transform.Position = new Vector3(5, 0, 0);
        // A kinematic body is not moved by gravity, so the weapon stays exactly where the test
        // places it.
        weapon.AddComponent<Rigidbody>().IsKinematic = true;
        weapon.AddComponent<BoxCollider>();
        var container = DataAsset.Create<UpgradeDataContainer>("Upgrades");
        weapon.AddComponent<Upgradable>()._upgradeDataContainer = container;

        // The tap always lands on the same screen point, so only the weapon's place in the world
        // decides whether anything is announced.
        void Tap() { host.PointerDown(new Vector2(10, 10)); host.Step(); host.PointerUp(); host.StepFrames(2); }
        host.StepFrames(2);
        Tap();
        Assert.Empty(heard);
        weapon.Transform.Position = Vector3.Zero;
        host.StepFrames(3);
        Tap();
        Assert.Equal(new[] { container }, heard);
        weapon.Transform.Position = new Vector3(5, 0, 0);
        host.StepFrames(3);
        Tap();
        // Still one entry after the weapon has left: the area has to forget it on leaving, or this
        // tap would announce it again.
        Assert.Single(heard);
    }

    [Fact]
    public void In_the_station_level_a_step_bought_at_the_station_widens_the_players_bar()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        host.Input.ScreenSize = new Vector2(540, 960);
        var c = host.Content;
        var canvas = new GameObject("MainCanvas").AddComponent<Canvas>();
        GameObject.Instantiate(c.LoadTemplate("ui/GameHud"), canvas.Transform);
        GameObject.Instantiate(c.LoadTemplate("levels/pack1/Level3"));
        host.StepSeconds(0.5f);
        var station = GameObject.FindFirst<UpgradeStation>()!;
        var player = GameObject.FindFirst<Wormfeed.Game.Actors.PlayerController>()!.Transform;
        var width = c.Asset<FloatVariable>("economy/weapon/Width");
        var balance = c.Asset<CurrencyData>("economy/currencies/Coins").ValueVariable!;
        // Taken before the purchase, since the width variable belongs to the shared content and
        // its starting value is not set by this test.
        float before = width.Value;

        player.Position = station.Transform.Position;
        host.StepSeconds(1f);
        var panel = GameObject.FindFirst<UpgradesPanelUI>()!;
        Assert.True(c.Asset<BoolVariable>("ui/UIOpen").Value);
        var widthLabel = panel.Labels.Single(l => l.UpgradeData!.UpgradeID == "WeaponWidth");
        int price = widthLabel.UpgradeData!.GetCurrentUpgradeCost();
        // One coin above the price, so the balance must end at exactly 1 if the price is charged
        // once and in full.
        balance.Value = price + 1;
        // The label was built when the panel opened, before the balance changed, so it is redrawn
        // to show the new state before the tap.
        widthLabel.UpdateLabel(widthLabel.UpgradeData);

        var at = widthLabel.Transform.FindPath("Standard/BuyButton")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.StepSeconds(0.3f);
        Assert.Equal(1, balance.Value);
        Assert.True(width.Value > before);
        // Nothing was bought before, so the purchase applies the first entry, and the width ends
        // on that entry's own value.
        Assert.Equal(widthLabel.UpgradeData.Upgrades[0].UpgradedValue, width.Value);
    }
}
