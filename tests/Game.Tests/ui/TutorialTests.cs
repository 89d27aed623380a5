/*
 * Checks the tutorial flow by raising its events by hand and moving a player body in and out of a
 * trigger box, with no authored level loaded. Each test builds its own Rig, which creates the
 * host, the shared variables and events, two hint texts, the spot, the gate and the handler, then
 * runs one frame. A test then raises Joy or Special or calls Walk, steps the host long enough for
 * a fade to finish, and reads hint alphas, variables, gate state, toasts and log lines. Time
 * passes only through those steps, so every check depends on the steps before it.
 */
using Tessel.Physics;
using Tessel.UI;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.Tests.economy;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.ui;

/// <summary>The tutorial level's hints, its special spot and the second area's gate, wired as the level wires them.</summary>
public class TutorialTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Makes an exception thrown inside a component hook fail the test instead of only being
        /// logged.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly BoolVariable Active = DataAsset.Create<BoolVariable>("TutorialActive");
        public readonly VoidEvent Start = DataAsset.Create<VoidEvent>("OnTutorialStart");
        public readonly VoidEvent Joy = DataAsset.Create<VoidEvent>("TouchStarted");
        public readonly VoidEvent Special = DataAsset.Create<VoidEvent>("SpecialUsed");
        public readonly MessageEvent ShowMessage = DataAsset.Create<MessageEvent>("ShowMessage");
        public readonly FloatVariable SpecialValue = DataAsset.Create<FloatVariable>("SpecialValue");
        public readonly FloatVariable ToCharge = DataAsset.Create<FloatVariable>("HumansToChargeSpecial");
        public readonly BoolVariable AlwaysActive = DataAsset.Create<BoolVariable>("SpecialAlwaysActive");
        public readonly List<UIMessageType> Toasts = new();
        public readonly Text[] Hints = new Text[2];
        public readonly TutorialHandler Handler;
        public readonly TutorialSpecialTrigger Trigger;
        public readonly Gate Gate;
        public readonly GameObject Player;
        public int Starts;

        /// <summary>
        /// With subscribe false the handler gets no trigger, so entering the spot reaches no
        /// listener and the gate stays shut.
        /// </summary>
        public Rig(bool subscribe = true)
        {
            ShowMessage.Register(Toasts.Add);
            // Both listeners are registered before the tutorial object is activated, so a start
            // raised during activation or the first frame is counted.
            Start.Register(() => Starts++);
            // Differs from SpecialValue's starting 0, so reading 6 there later shows that the spot
            // copied it.
            ToCharge.Value = 6f;

            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            for (int i = 0; i < Hints.Length; i++)
            {
                var go = new GameObject("hint" + i);
                go.Transform.SetParent(canvas.Transform, false);
                Hints[i] = go.AddComponent<Text>();
                // Three different colour channels let a test notice a fade that touches more than
                // the alpha; alpha 0 starts the hint hidden.
                Hints[i].color = new Color(1f, 0.5f, 0.25f, 0f);
            }

            var spot = new GameObject("spot");
            // Kept inactive while its fields are filled, so the trigger's enabling hooks find its
            // events and variables already set.
            spot.SetActive(false);
            var box = spot.AddComponent<BoxCollider>();
            // With the object at the origin the box covers x and z from -2 to 2 and y from 0 to 2:
            // a player at x = 10 is outside, at x = 0 inside.
            box.Size = new Vector3(4f, 2f, 4f);
            box.Center = new Vector3(0f, 1f, 0f);
            box.IsTrigger = true;
            Trigger = spot.AddComponent<TutorialSpecialTrigger>();
            Trigger._weaponSpecialValue = SpecialValue;
            Trigger._humansToChargeSpecial = ToCharge;
            Trigger._specialAlwaysActive = AlwaysActive;
            Trigger._onShowMessage = ShowMessage;
            Trigger._onWeaponSpecialUsed = Special;
            spot.SetActive(true);

            Gate = new GameObject("gate").AddComponent<Gate>();

            var tutorial = new GameObject("tutorial");
            // Inactive for the same reason as the spot: the handler must not wake before its
            // references are assigned.
            tutorial.SetActive(false);
            Handler = tutorial.AddComponent<TutorialHandler>();
            Handler._messages = Hints;
            Handler._tutorialSpecialTrigger = subscribe ? Trigger : null;
            Handler._secondAreaGate = Gate;
            Handler._tutorialActive = Active;
            Handler._onTutorialStart = Start;
            Handler._onJoyStarted = Joy;
            Handler._onWeaponSpecialUsed = Special;
            tutorial.SetActive(true);

            Player = ChestTests.PlayerBody(new Vector3(10f, 0.5f, 0f));
            // Runs the first frame here, so a test starts with the tutorial already active and its
            // start raised.
            Host.Step();
        }

        public float Alpha(int i) => Hints[i].color.A;

        /// <summary>
        /// Places the body at x in one jump, then steps 0.1 s so physics can report the enter or
        /// exit.
        /// </summary>
        public void Walk(float x)
        {
            Player.Transform.Position = new Vector3(x, 0.5f, 0f);
            Host.StepSeconds(0.1f);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_tutorial_holds_the_humans_until_the_first_move_then_leads_to_the_spot_and_the_special()
    {
        using var rig = new Rig();
        Assert.True(rig.Active.Value);
        Assert.Equal(1, rig.Starts);
        Assert.Equal(0f, rig.Alpha(0));            // the authored starting alpha is left alone

        rig.Joy.Raise();
        Assert.False(rig.Active.Value);
        // Longer than the 0.5 s fade, so the alpha has landed exactly on its target.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(1f, rig.Alpha(0));
        Assert.Equal(0f, rig.Alpha(1));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), rig.Hints[0].color);   // only the alpha moves

        rig.Active.Value = true;                   // a later touch is not the first move any more...
        rig.Active.Value = false;
        rig.Joy.Raise();
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(1f, rig.Alpha(0));            // ...and shows nothing again
        Assert.False(rig.Gate.Unlocked);

        rig.Walk(0f);
        Assert.True(rig.Trigger.Passed);
        Assert.True(rig.Gate.Unlocked);
        Assert.Equal(6f, rig.SpecialValue.Value);
        Assert.True(rig.AlwaysActive.Value);
        // Together with the 0.1 s inside Walk this covers a whole fade begun on entry.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rig.Alpha(0));
        Assert.Equal(1f, rig.Alpha(1));
        Assert.True(rig.Host.Log.Contains("'spot'", LogLevel.Info));

        // Leaving and coming back changes nothing.
        rig.SpecialValue.Value = 0f;
        // With both values cleared, a second charge on re-entry would show as 6 and true.
        rig.AlwaysActive.Value = false;
        rig.Walk(10f);
        rig.Walk(0f);
        Assert.Equal(0f, rig.SpecialValue.Value);
        Assert.False(rig.AlwaysActive.Value);

        rig.Special.Raise();
        Assert.Equal(new[] { UIMessageType.tutorial }, rig.Toasts);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(0f, rig.Alpha(1));
        Assert.False(rig.Trigger.IsAlive);

        // Every later push hides the hints again; the toast was for the first one only.
        rig.Hints[1].color = rig.Hints[1].color with { A = 1f };
        // The push above has already run these fades once, so this window measures a repeat. The
        // alpha is put back to 1 first so that the fade has something to hide.
        long bytes = Allocated.By(() =>
        {
            rig.Special.Raise();
            rig.Host.StepSeconds(0.6f);
        });
        Assert.Equal(0L, bytes);                   // the fades' routines are kept
        Assert.Equal(0f, rig.Alpha(1));
        Assert.Single(rig.Toasts);
    }

    [Fact]
    public void A_special_push_before_the_spot_toasts_once_but_the_spot_still_opens_the_second_area()
    {
        using var rig = new Rig();
        rig.Joy.Raise();
        rig.Host.StepSeconds(0.6f);
        rig.Special.Raise();
        // Raised twice with the spot not yet crossed: one toast must result, and the trigger must
        // survive because it still has to open the gate.
        rig.Special.Raise();
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(0f, rig.Alpha(0));
        Assert.Equal(new[] { UIMessageType.tutorial }, rig.Toasts);
        Assert.True(rig.Trigger.IsAlive);

        rig.Walk(0f);
        Assert.True(rig.Gate.Unlocked);
        Assert.Equal(6f, rig.SpecialValue.Value);
        Assert.False(rig.Trigger.IsAlive);         // both its duties are done
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1f, rig.Alpha(1));
        Assert.Single(rig.Toasts);
    }

    [Fact]
    public void A_fade_moves_the_share_of_time_gone_from_where_the_alpha_stands_and_lands_on_the_target_at_half_a_second()
    {
        using var rig = new Rig();
        rig.Handler.ShowMessage(1);                // a fade to 0, then one to 1, on the same text each frame
        var seen = new List<float>();
        // 40 frames of 1/60 s run ten past the end of the fade, which would expose an alpha that
        // moves on afterwards.
        for (int f = 0; f < 40; f++) { rig.Host.Step(); seen.Add(rig.Alpha(1)); }

        // Frame 1: t = 1/30 of the way: the fade to 0 leaves 0, the one to 1 gives 1/30.
        Assert.Equal(1f / 30f, seen[0], 4);
        // Frame 2: the fade to 0 takes 2/30 of 1/30 back, then the fade to 1 moves 2/30 of what is left.
        float a = 1f / 30f * (1f - 2f / 30f);
        // In numbers: 0.0333 drops to 0.0311, then gains 0.0646 to reach about 0.0957.
        Assert.Equal(a + (1f - a) * 2f / 30f, seen[1], 4);
        // Index 29 is the 30th frame, where t = 1: the fade to 0 clears the alpha and the fade to
        // 1, running after it, sets it to 1. In the opposite order the hint would end hidden.
        Assert.Equal(1f, seen[29]);                // 0.5 s: exactly the target...
        Assert.All(seen.Skip(29), v => Assert.Equal(1f, v));   // ...and the fades are over
        // Each frame's pair of fades pulls the alpha towards 1 / (2 - t), which climbs from about
        // a half to 1, so the hint never dims on the way.
        for (int f = 1; f < 30; f++) Assert.True(seen[f] >= seen[f - 1]);
    }

    [Fact]
    public void A_spot_nobody_listens_to_is_reported_and_still_charges_the_special()
    {
        using var rig = new Rig(subscribe: false);
        rig.Walk(0f);
        Assert.True(rig.Host.Log.Contains("nobody listens", LogLevel.Warning));
        Assert.Equal(6f, rig.SpecialValue.Value);
        Assert.False(rig.Gate.Unlocked);
    }

    [Fact]
    public void Leaving_the_tutorial_level_releases_the_humans_of_the_next_one()
    {
        using var rig = new Rig();
        Assert.True(rig.Active.Value);
        GameObject.Destroy(rig.Handler.GameObject);
        // The frame lets the destroyed handler's teardown finish before the flag is read.
        rig.Host.Step();
        Assert.False(rig.Active.Value);
        rig.Joy.Raise();                           // nothing listens any more
        rig.Host.StepSeconds(0.6f);
        // With a live handler the same raise and wait bring this hint to 1, so 0 shows that the
        // listener is gone.
        Assert.Equal(0f, rig.Alpha(0));
    }
}
