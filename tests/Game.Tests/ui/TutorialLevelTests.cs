using Vellix.LevelManagement;
using Vellix.UI;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.Tests.economy;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.ui;

/// <summary>The authored tutorial level, driven on the channels the joystick and the weapon raise.</summary>
public class TutorialLevelTests
{
    [Fact]
    public void The_tutorial_level_holds_its_crowd_until_the_first_touch_and_its_spot_opens_the_second_area()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        var c = host.Content;
        var toasts = new List<UIMessageType>();
        c.Asset<MessageEvent>("ui/ShowMessage").Register(toasts.Add);
        var gameState = c.Asset<VX_GameStateVariable>("variables/GameState");
        var active = c.Asset<BoolVariable>("tutorial/TutorialActive");
        var level = GameObject.Instantiate(c.LoadTemplate("levels/Tutorial"));
        host.Step();
        gameState.Value = VX_GameState.Idle;
        Assert.True(active.Value);

        var handler = GameObject.FindFirst<TutorialHandler>()!;
        var hints = handler._messages;
        var gesture = GameObject.FindFirst<VX_TutorialPanel>()!;
        Assert.True(gesture.IsShown);
        Assert.All(hints, h => Assert.Equal(0f, h!.color.A));

        host.StepSeconds(3f);                      // well past the humans' own wait
        var humans = new List<NPC>();
        GameObject.FindAll(humans);
        Assert.Equal(28, humans.Count);
        Assert.All(humans, n => Assert.False(n.AIEnabled));
        var gate = handler._secondAreaGate!;

        // The first press, as the joystick makes it: the hint goes, then the touch is announced.
        gameState.Value = VX_GameState.Playing;
        c.Asset<VoidEvent>("channels/input/HideJoystickHint").Raise();
        c.Asset<VoidEvent>("channels/input/TouchStarted").Raise();
        Assert.False(active.Value);
        Assert.False(gesture.IsShown);             // the gesture goes with the joystick hint
        host.StepSeconds(2f);
        Assert.All(humans, n => Assert.True(n.AIEnabled));
        Assert.Equal(1f, hints[0]!.color.A);
        // The second area's crowd runs at the player but the closed gate (its door faces the start) keeps it in.
        var held = gate.GateArea!.NpcsInGate.Distinct().ToList();
        Assert.Equal(10, held.Count);
        host.StepSeconds(2f);
        Assert.All(held, n => Assert.True(n.Transform.Position.Z > -10f));

        var player = GameObject.FindFirst<PlayerController>()!;
        var spot = GameObject.FindFirst<TutorialSpecialTrigger>()!;
        player.Transform.Position = spot.Transform.Position;
        host.StepSeconds(0.6f);
        Assert.True(gate.Unlocked);
        Assert.Equal(1f, hints[1]!.color.A);
        Assert.Equal(0f, hints[0]!.color.A);
        Assert.True(c.Asset<BoolVariable>("economy/weapon/SpecialAlwaysActive").Value);
        Assert.Equal(c.Asset<FloatVariable>("economy/weapon/HumansToChargeSpecial").Value, c.Asset<FloatVariable>("economy/weapon/SpecialValue").Value);
        host.StepSeconds(3f);
        Assert.Contains(held, n => n.Transform.Position.Z < -10.5f);  // out through the open gate

        c.Asset<VoidEvent>("weapon/channels/SpecialUsed").Raise();
        host.StepSeconds(0.6f);
        Assert.Equal(0f, hints[1]!.color.A);
        Assert.Equal(new[] { UIMessageType.tutorial }, toasts);
        Assert.False(spot.IsAlive);
        GameObject.Destroy(level);
    }

    [Theory, InlineData(-8f), InlineData(8f)]
    public void Every_way_to_the_worm_crosses_the_spot_so_the_second_area_opens_before_a_special_can_fire(float x)
    {
        // The spot goes at the first special push: fed from the side without it, the worm would
        // charge a special that, fired, leaves the second area (and the goal) shut for good.
        using var iso = new HostSession();
        var host = iso.Host;
        var level = GameObject.Instantiate(host.Content.LoadTemplate("levels/Tutorial"));
        host.Step();
        var handler = GameObject.FindFirst<TutorialHandler>()!;
        var worm = GameObject.FindFirst<Worm>()!;
        var player = GameObject.FindFirst<PlayerController>()!;
        var spot = GameObject.FindFirst<TutorialSpecialTrigger>()!.Transform.Position;
        Assert.True(worm.Transform.Position.Z > spot.Z + 2f);   // the worm's hole lies beyond the spot
        player.Transform.Position = new Vector3(x, 0f, spot.Z);
        host.StepSeconds(0.6f);
        Assert.True(handler._secondAreaGate!.Unlocked);
        GameObject.Destroy(level);
    }
}
