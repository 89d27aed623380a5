/*
 * Plays the authored chest through host time to check when it shows and who can open it. MakeChest
 * spawns it with a delay and an open channel chosen by the test, and PlayerBody supplies something
 * that counts as the player. The tests move bodies on and off the chest, step the host long enough
 * for contacts to be noticed, and count the requests that arrive on the channel. The delay and
 * channel are replaced before the first step, so the chest starts with the test's values.
 */
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

/// <summary>Timed pickups and the chest: when they show, and what touching them does.</summary>
public class ChestTests
{
    /// <summary>A kinematic body carrying a player controller (switched off: only its identity counts).</summary>
    internal static GameObject PlayerBody(Vector3 at)
    {
        var p = new GameObject("player");
        // Kept inactive while it is put together, so the controller is already disabled by the
        // time the object becomes active and does not steer the body.
        p.SetActive(false);
        p.Transform.Position = at;
        p.AddComponent<Rigidbody>().IsKinematic = true;
        p.AddComponent<SphereCollider>().Radius = 0.5f;
        p.AddComponent<PlayerController>().Enabled = false;
        p.SetActive(true);
        return p;
    }

    // The authored chest (content/templates/pickups/Chest), with the delay and the open channel under test.
    private static Chest MakeChest(float delay, PanelUIEvent open)
    {
        // Spawns into the current host, so a test must create its host before calling this.
        var chest = Host.Current.Spawn("pickups/Chest").GetComponent<Chest>()!;
        chest._timeToSpawn = new FloatReference(delay);
        chest._onOpenPanelUI = open;
        return chest;
    }

    // Delay as authored → seconds until shown (−1: never).
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.2f, 0.3f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(-3f, -1f)]
    public void A_timed_pickup_is_hidden_until_its_delay_has_run_out(float delay, float shownAfter)
    {
        // The rows fit one rule: a positive delay is used as it is, any other has 0.5 s added, and
        // a sum of zero or less means never. So -0.2 gives 0.3 s, while -0.5 gives 0 and stays
        // hidden.
        using var host = TestHost.Create();
        var chest = MakeChest(delay, DataAsset.Create<PanelUIEvent>("Open"));
        var model = chest._collectibleObject!.GameObject;
        host.Step();
        Assert.False(model.ActiveSelf);
        if (shownAfter < 0f)
        {
            host.StepSeconds(5f);
            Assert.False(model.ActiveSelf);
            Assert.False(chest.Spawned);
            return;
        }
        // Looks about 0.05 s before and after the expected moment, which pins the delay to a few
        // frames.
        host.StepSeconds(shownAfter - 0.05f);
        Assert.False(model.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(model.ActiveSelf);
        Assert.True(chest.Spawned);
        // Once shown it does not time out, even after half a minute untouched.
        host.StepSeconds(30f);
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void A_chest_opens_the_power_panel_and_its_lid_on_the_first_touch_after_it_shows_and_never_again()
    {
        using var host = TestHost.Create();
        var open = DataAsset.Create<PanelUIEvent>("Open");
        var requests = new List<UIPanelID>();
        open.Register(requests.Add);
        var chest = MakeChest(1f, open);
        host.Step();

        var player = PlayerBody(new Vector3(0f, 0.5f, 0f));   // touches it while it is hidden
        host.StepSeconds(0.3f);
        // Leaves after 0.3 s, well before the chest shows at 1 s, so a touch remembered from the
        // hidden time would turn up as a request below.
        player.Transform.Position = new Vector3(5f, 0.5f, 0f);
        host.StepSeconds(1f);
        Assert.True(chest.Spawned);
        Assert.Empty(requests);
        Assert.False(chest._animator!.GetBool("Open"));

        // Two full visits, each with time for the contact to begin and end; the single request
        // expected below proves the second one did nothing.
        for (int i = 0; i < 2; i++)
        {
            player.Transform.Position = new Vector3(0f, 0.5f, 0f);
            host.StepSeconds(0.2f);
            player.Transform.Position = new Vector3(5f, 0.5f, 0f);
            host.StepSeconds(0.2f);
        }
        Assert.Equal(new[] { UIPanelID.powerPanel }, requests);
        Assert.True(chest.Collected);
        Assert.True(chest._animator.GetBool("Open"));
    }

    [Fact]
    public void Something_else_touching_a_shown_chest_does_not_open_it()
    {
        using var host = TestHost.Create();
        var open = DataAsset.Create<PanelUIEvent>("Open");
        int requests = 0;
        open.Register(() => requests++);
        MakeChest(0.1f, open);
        host.StepSeconds(0.3f);
        // Has a body and a collider at the origin like a player would, but no PlayerController,
        // which is what the chest must look for.
        var stranger = new GameObject("human");
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        stranger.AddComponent<SphereCollider>();
        host.StepSeconds(0.2f);
        Assert.Equal(0, requests);
    }
}
