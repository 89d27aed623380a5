/*
 * Runs authored content through the host, so the wiring in the scene and templates is tested
 * together with the gate, pad and button code. One test loads the GatesTest scene and moves its
 * player from a pad that is too dear to one it can pay for; the other instantiates the trap pad
 * and button templates and adds a minimal player. Both buy the same way: put the player on a pad,
 * step time, click the button, and step again before looking at the result.
 */
using Tessel.Storage;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;

namespace Wormfeed.Game.Tests.economy;

/// <summary>The authored gates test scene, played headless: the pen's crowd waits, paying opens it.</summary>
public class GateContentTests
{
    [Fact]
    public void In_the_test_scene_the_cheap_gate_holds_its_crowd_until_bought_and_the_dear_one_asks_for_money()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        host.Scenes.AddSource(host.Content);
        host.Scenes.LoadNow("GatesTest");
        // Gives the scene time to start and the gate area time to register its crowd, which is
        // read below.
        host.StepSeconds(3f);

        var pads = new List<UnlockArea>();
        GameObject.FindAll(pads);
        var red = pads.Single(p => p.Transform.Parent!.GameObject.Name == "GateRed");
        var violet = pads.Single(p => p.Transform.Parent!.GameObject.Name == "GateViolet");
        // Each pad stores its purchase under its SaveKey, so equal keys would make buying one gate
        // count for the other.
        Assert.NotEqual(red.SaveKey, violet.SaveKey);
        var button = GameObject.FindFirst<UnlockButtonUI>()!;
        var player = GameObject.FindFirst<PlayerController>()!;
        var redGate = (Gate)red.Unlockable!;
        // Copied with repeats removed, so the same humans can still be followed after the gate has
        // let them go.
        var held = new List<NPC>(redGate.GateArea!.NpcsInGate.Distinct());
        Assert.NotEmpty(held);
        Assert.All(held, n => Assert.True(n.Transform.Position.Z > 6f));

        // Too dear: nothing opens.
        player.Transform.Position = violet.Transform.Position;
        host.StepSeconds(0.5f);
        // Without this check the click could miss the pad altogether, and the gate staying locked
        // would prove nothing.
        Assert.Same(violet, button.UnlockAreaReference);
        button.OnButtonClick();
        host.StepSeconds(0.5f);
        Assert.False(violet.Unlocked);

        // The player goes straight from one pad to the other, so the button has to change its
        // reference without a pause in between.
        player.Transform.Position = red.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.Same(red, button.UnlockAreaReference);
        button.OnButtonClick();
        host.StepSeconds(0.5f);
        Assert.True(red.Unlocked);
        Assert.Equal(1, host.Prefs.GetInt(red.SaveKey));
        player.Transform.Position = new Vector3(0f, 0f, -12f);
        host.StepSeconds(5f);
        // One human past z = 4 is enough; all of them began beyond z = 6.
        Assert.Contains(held, n => n.Transform.Position.Z < 4f);
    }

    [Fact]
    public void The_glove_trap_pad_sells_its_trap_then_fires_it_on_each_step()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        var content = host.Content;
        // The purchase below leaves 5 of these 25 coins, so the authored price must be 20.
        content.Asset<IntVariable>("economy/currencies/CoinsBalance").Value = 25;
        var group = GameObject.Instantiate(content.LoadTemplate("gates/GloveTrapPad"));
        var button = GameObject.Instantiate(content.LoadTemplate("gates/UnlockButton")).GetComponentsInChildren<UnlockButtonUI>().Single();
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        player.AddComponent<Tessel.Physics.Rigidbody>().IsKinematic = true;
        player.AddComponent<Tessel.Physics.SphereCollider>().Radius = 0.5f;
        // The pad recognises the player by this component; disabled, it leaves the position to the
        // test.
        player.AddComponent<PlayerController>().Enabled = false;
        host.StepSeconds(0.2f);

        var pad = group.GetComponentsInChildren<UnlockArea>().Single();
        var trap = (Trap)pad.Unlockable!;
        Assert.Equal(UnlockAreaType.trap, pad.UnlockAreaType);
        Assert.True(pad._lockedMesh!.ActiveSelf);
        Assert.False(pad._unlockedMesh!.ActiveSelf);

        player.Transform.Position = pad.Transform.Position;
        host.StepSeconds(0.3f);
        Assert.Equal("UNLOCK TRAP", button._descriptionText!.text);
        button.OnButtonClick();
        host.StepSeconds(0.5f);
        Assert.True(trap.Unlocked);
        Assert.True(pad._unlockedMesh.ActiveSelf);
        Assert.Equal(5, content.Asset<IntVariable>("economy/currencies/CoinsBalance").Value);

        // The trap was bought while standing on the pad, so the player leaves and returns to make
        // a new step onto it.
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        host.StepSeconds(0.3f);
        player.Transform.Position = pad.Transform.Position;
        host.StepSeconds(0.1f);
        Assert.True(pad._animator!.GetBool("Pressed"));
    }
}
