using Vellix.LevelManagement;
using Tessel.Physics;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class WeaponTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void A_light_human_is_carried_without_a_push_and_goes_home_when_it_leaves()
    {
        using var f = new WeaponFixture();
        var npc = f.HumanInZone(hitResistance: 1f);

        Assert.Same(f.Zone.Transform, npc.Transform.Parent);
        Assert.Equal(RigidbodyConstraints.FreezeAll, npc.Rigidbody!.Constraints);
        Assert.Empty(f.Zone.HitNpcs);

        // It moves with the carrier, 3 units in 1 s.
        var before = npc.Transform.Position;
        for (int i = 0; i < 50; i++)
        {
            f.Carrier.Transform.Position += new Vector3(0.06f, 0f, 0f);
            f.Frames(1);
        }
        Assert.Equal(before.X + 3f, npc.Transform.Position.X, 2);
        Assert.Equal(before.Z, npc.Transform.Position.Z, 2);

        Assert.Equal(0, f.PushStarts);
        Assert.False(f.Weapon.ResistanceFillLoop);
        Assert.Equal(0f, f.Blink);
        Assert.False(f.ResistanceVfx.IsPlaying);

        // Out of the zone: back under its container with its own constraints.
        npc.Transform.Position += new Vector3(0f, 0f, 10f);
        f.Frames(2);
        Assert.Same(f.Crowd.Container.Transform, npc.Transform.Parent);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, npc.Rigidbody.Constraints);
    }

    [Fact]
    public void A_caught_human_that_a_portal_takes_leaves_the_bar_and_is_not_carried_from_the_exit()
    {
        using var f = new WeaponFixture();
        var npc = f.HumanInZone();
        Assert.Same(f.Zone.Transform, npc.Transform.Parent);

        var exit = new Vector3(20f, 0f, 20f);
        npc.EnterPortal(npc.Transform.Position + new Vector3(0f, 0f, 1f), exit, 0.1f);
        f.Frames(2);
        Assert.Same(f.Crowd.Container.Transform, npc.Transform.Parent);
        f.Seconds(0.3f);
        Assert.Equal(exit, npc.Transform.Position);

        f.Carrier.Transform.Position += new Vector3(3f, 0f, 0f);
        f.Frames(2);
        Assert.Equal(exit, npc.Transform.Position);
    }

    [Fact]
    public void A_human_caught_up_on_a_ledge_rides_at_the_carriers_feet_and_is_not_lost_off_the_ground()
    {
        using var f = new WeaponFixture();
        f.Carrier.AddComponent<Rigidbody>().IsKinematic = true;   // the player's body carries the bar
        var ledge = new GameObject("Ledge") { Layer = ActorLayers.Ground };
        var top = new Vector3(0f, 0.9f, 8f);
        ledge.Transform.Position = top - new Vector3(0f, 0.45f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.9f, 2f);
        f.Crowd.PlayerPosition.Value = top;   // it stands on the ledge
        var npc = f.Crowd.SpawnRunning(top);
        f.Seconds(0.5f);
        Assert.True(npc.Grounded);

        f.Carrier.Transform.Position += (top - f.ZoneFloor) with { Y = 0f };
        f.Frames(3);
        Assert.Same(f.Zone.Transform, npc.Transform.Parent);
        Assert.Equal(0f, npc.Transform.Position.Y, 2);

        // Carried off the ledge for longer than the ground timer allows.
        f.Carrier.Transform.Position += new Vector3(3f, 0f, 0f);
        f.Seconds(4f);
        Assert.True(npc.GameObject.ActiveSelf);
        Assert.Contains(npc.GameObject, f.Crowd.ActiveNpcs.Items);
    }

    // Push resistance, the weapon's strength bought → push opened, listed for the safety check, bar blinking.
    [Theory]
    [InlineData(1.0f, 0, false, false)]     // light: carried only
    [InlineData(1.5f, 1, true, false)]      // heavy but within the bought strength 2: no blink
    [InlineData(1.5f, 0, true, true)]       // heavier than strength 1: blink chain and sparks
    public void A_heavy_human_opens_a_push_and_blinks_the_bar_only_when_too_heavy(float resistance, int strengthBought, bool push, bool blink)
    {
        using var f = new WeaponFixture();
        for (int i = 0; i < strengthBought; i++) f.UpgradeBought.Raise(f.StrengthUpgrade);
        var npc = f.HumanInZone(resistance);

        Assert.Same(f.Zone.Transform, npc.Transform.Parent);
        Assert.Equal(push ? 1 : 0, f.PushStarts);
        Assert.Equal(push, f.Zone.HitNpcs.Contains(npc));
        Assert.Equal(blink, f.Weapon.ResistanceFillLoop);
        Assert.Equal(blink, f.ResistanceVfx.IsPlaying);

        // The blink toggles every 0.1 s while the push lasts: it reaches both ends.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 30; i++) { f.Frames(1); lo = MathF.Min(lo, f.Blink); hi = MathF.Max(hi, f.Blink); }
        if (blink) { Assert.Equal(1f, hi, 3); Assert.Equal(0f, lo, 3); }
        else Assert.Equal(0f, hi);

        // The heavy human stays in the zone: no push end from the safety check.
        f.Seconds(1.2f);
        Assert.Equal(0, f.PushEnds);
    }

    [Fact]
    public void The_safety_check_ends_a_push_one_second_later_when_no_heavy_human_holds_it()
    {
        using var f = new WeaponFixture();
        f.Crowd.PushStart.Raise(new WeaponPushEventData { HitResistance = 3f, SlowPercentage = 50f });
        Assert.True(f.Weapon.ResistanceFillLoop);

        f.Seconds(0.96f);
        Assert.Equal(0, f.PushEnds);
        f.Seconds(0.06f);
        Assert.Equal(1, f.PushEnds);
        Assert.False(f.Weapon.ResistanceFillLoop);
        Assert.False(f.ResistanceVfx.IsPlaying);
        Assert.Equal(0f, f.Blink);

        // The chains end one fade after the loop flag is cleared.
        f.Seconds(0.2f);
        Assert.Equal(0, f.Weapon.ResistanceFadeCount);
        Assert.Equal(0f, f.Blink);
    }

    [Fact]
    public void A_heavy_human_swallowed_while_carried_goes_back_to_its_pool_and_ends_the_push()
    {
        using var f = new WeaponFixture();
        var npc = f.HumanInZone(1.5f);
        f.Seconds(1.5f);      // past the push start's own safety check
        Assert.Equal(0, f.PushEnds);

        f.Remove(npc);        // switched off inside the zone: no leave is reported
        f.Frames(1);

        Assert.Same(f.Crowd.Container.Transform, npc.Transform.Parent);
        Assert.Empty(f.Zone.HitNpcs);
        Assert.Equal(1, f.PushEnds);
        Assert.False(f.Weapon.ResistanceFillLoop);
        Assert.Equal(1f, f.Special.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]     // special power or tutorial: the charge is kept
    public void The_special_fires_once_on_the_lift_with_a_full_charge(bool alwaysActive)
    {
        using var f = new WeaponFixture(humansNeeded: 3f);
        var carried = f.HumanInZone();
        var heavy = f.HumanInZone(1.5f);
        for (int i = 0; i < 2; i++) f.Remove(f.Crowd.Spawn(new Vector3(8f + 2f * i, 0f, 8f)));
        Assert.Equal(2f, f.Special.Value);

        f.TouchFinished.Raise();                 // one short
        f.Frames(1);
        Assert.Equal(0, f.SpecialsUsed);
        Assert.False(f.Weapon.SpecialActive);

        f.Remove(f.Crowd.Spawn(new Vector3(-8f, 0f, 8f)));
        Assert.True(f.SpecialVfx.IsPlaying);
        f.Seconds(0.6f);                         // the gauge reaches full: 1 − 3 × 0.3
        Assert.Equal(0.1f, f.Gauge, 3);
        f.AlwaysActive.Value = alwaysActive;

        f.TouchFinished.Raise();
        Assert.Equal(1, f.SpecialsUsed);
        Assert.True(f.Weapon.SpecialActive);
        Assert.True(f.Zone.stopAttach);
        Assert.Same(f.Crowd.Container.Transform, carried.Transform.Parent);
        Assert.Same(f.Crowd.Container.Transform, heavy.Transform.Parent);
        Assert.Equal(alwaysActive ? 3f : 0f, f.Special.Value);

        // A human entering the zone during the special is not caught (its collider comes on after 0.5 s).
        var late = f.Crowd.Spawn(f.ZoneFloor);
        f.Seconds(0.1f);
        f.TouchFinished.Raise();                 // during the thrust
        f.Seconds(0.16f);
        Assert.Equal(WeaponFixture.PoleZ + WeaponFixture.ForwardLength / 100f, f.Pole.LocalPosition.Z, 3);
        Assert.False(f.Edge.Enabled);            // off for the return
        f.TouchFinished.Raise();                 // during the return
        Assert.Equal(1, f.SpecialsUsed);

        f.Seconds(0.5f);
        Assert.True(late.AIEnabled);
        Assert.Same(f.Crowd.Container.Transform, late.Transform.Parent);
        Assert.False(f.Weapon.SpecialActive);
        Assert.False(f.Zone.stopAttach);
        Assert.True(f.Edge.Enabled);
        Assert.Equal(WeaponFixture.PoleZ, f.Pole.LocalPosition.Z, 4);
        Assert.Equal(alwaysActive ? 0.1f : 1f, f.Gauge, 3);
        Assert.Equal(alwaysActive, f.SpecialVfx.IsPlaying);

        // Kept charge: the next lift fires again.
        f.TouchFinished.Raise();
        Assert.Equal(alwaysActive ? 2 : 1, f.SpecialsUsed);
    }

    // Removals needed, empty gauge value → step (one decimal, halves to even).
    [Theory]
    [InlineData(3f, 1f, 0.3f)]
    [InlineData(4f, 1f, 0.2f)]      // 2.5 tenths rounds to 2
    [InlineData(6f, 1f, 0.2f)]
    [InlineData(12f, 1f, 0.1f)]
    [InlineData(4f, 3f, 0.8f)]      // 7.5 tenths rounds to 8
    public void The_gauge_steps_down_by_the_rounded_share_per_removal(float needed, float empty, float step)
    {
        using var f = new WeaponFixture(humansNeeded: needed, emptyFill: empty);
        Assert.Equal(step, f.Weapon.SpecialMaterialFillUnit, 5);

        f.Remove(f.Crowd.Spawn(new Vector3(8f, 0f, 8f)));
        f.Remove(f.Crowd.Spawn(new Vector3(-8f, 0f, 8f)));
        f.Seconds(0.6f);
        Assert.Equal(empty - 2f * step, f.Gauge, 4);
    }

    [Fact]
    public void A_human_switched_off_but_not_removed_does_not_charge_the_special()
    {
        using var f = new WeaponFixture();
        var npc = f.Crowd.Spawn(new Vector3(8f, 0f, 8f));
        f.Crowd.OnNPCDead.Raise(npc);
        Assert.Equal(0f, f.Special.Value);
    }

    private static void AssertWidth(WeaponFixture f, float width)
    {
        Assert.Equal(-width / 100f, f.Left.LocalPosition.X, 4);
        Assert.Equal(width / 100f, f.Right.LocalPosition.X, 4);
        Assert.Equal(width, f.ZoneBox.Size.X, 4);
        Assert.Equal(width / 50f, f.Edge.Size.X, 4);
        Assert.Equal(width, f.ZoneBox.WorldSize.X, 3);
        Assert.Equal(width, f.Edge.WorldSize.X, 3);
    }

    [Fact]
    public void The_bar_follows_its_width_through_upgrades_a_size_power_and_a_special()
    {
        using var f = new WeaponFixture();
        f.Seconds(0.4f);
        AssertWidth(f, 3f);

        f.UpgradeBought.Raise(f.WidthUpgrade);
        Assert.Equal(4f, f.Width.Value);
        f.Seconds(0.4f);
        AssertWidth(f, 4f);

        var size = DataAsset.Create<SizePowerData>("SizePower");
        size._setType = ValueSetType.multiply;
        size._boostedWidth = 1.5f;
        size._powerDuration = 0.72f;
        size._weaponWidth = f.Width;
        size._onStartPower = f.PowerStarted;
        size._onEndPower = f.PowerEnded;
        size.StartPower(f.Carrier.AddComponent<Caller>());
        f.Seconds(0.4f);
        AssertWidth(f, 6f);

        // The special widens by 1.5 during the thrust, then comes back to the width.
        f.Special.Value = 3f;
        f.TouchFinished.Raise();
        f.Seconds(0.26f);
        Assert.Equal(9f / 100f, f.Right.LocalPosition.X, 4);

        // The size power ends during the return: the bar ends at the latest width, not at the return's.
        f.Seconds(0.2f);
        Assert.True(f.Weapon.SpecialActive);
        Assert.Equal(4f, f.Width.Value);
        f.Seconds(0.8f);
        Assert.False(f.Weapon.SpecialActive);
        AssertWidth(f, 4f);
    }

    [Fact]
    public void At_game_over_the_visible_bar_goes_into_the_hand_where_it_is()
    {
        using var f = new WeaponFixture();
        var world = f.Rig.Transform.Position;
        f.Crowd.GameState.Value = VX_GameState.Playing;
        Assert.NotSame(f.Hand.Transform, f.Rig.Transform.Parent);
        f.Crowd.GameState.Value = VX_GameState.GameOver;
        Assert.Same(f.Hand.Transform, f.Rig.Transform.Parent);
        Assert.Equal(world, f.Rig.Transform.Position);
    }

    private sealed class Caller : Component { }
}

public class WeaponAllocationTests
{
    [Fact]
    public void A_crowd_of_heavy_humans_opening_pushes_at_once_and_their_ends_allocate_nothing()
    {
        using var f = new WeaponFixture();
        // A crowd of a hundred, far off and past its first steps.
        for (int i = 0; i < 100; i++) f.Crowd.Spawn(new Vector3(-25f + 2.5f * (i % 20), 0f, 15f + 2.5f * (i / 20)));
        f.Seconds(3f);
        var heavy = new WeaponPushEventData { HitResistance = 5f };
        // A hundred pushes start in one frame, each a blink fade; their safety checks end them a second later.
        long bytes = Allocated.By(() =>
        {
            for (int i = 0; i < 100; i++) f.Crowd.PushStart.Raise(heavy);
            f.Seconds(1.2f);
        });
        Assert.Equal(0L, bytes);
        Assert.Equal(100, f.PushStarts);
        Assert.True(f.PushEnds >= 100);
    }

    [Fact]
    public void A_special_released_with_more_humans_on_the_bar_than_ever_allocates_nothing()
    {
        using var f = new WeaponFixture(humansNeeded: 3f);
        var crowd = new List<NPC>();
        for (int i = 0; i < 40; i++) crowd.Add(f.Crowd.Spawn(new Vector3(-20f + i, 0f, 20f)));
        f.HumanInZone();
        f.HumanInZone();
        f.Special.Value = 3f;
        f.Seconds(0.6f);
        f.TouchFinished.Raise();                 // a first special, with two on the bar
        f.Seconds(1.5f);
        Assert.False(f.Weapon.SpecialActive);

        foreach (var h in crowd) h.Transform.Position = f.ZoneFloor;
        f.Frames(3);
        int Carried() { int n = 0; for (int i = 0; i < f.Zone.Transform.ChildCount; i++) if (f.Zone.Transform.GetChild(i).GameObject.GetComponent<NPC>() != null) n++; return n; }
        int carried = Carried();
        Assert.True(carried > 32, $"{carried} carried");
        f.Special.Value = 3f;
        f.Seconds(0.6f);
        long bytes = Allocated.By(() => f.TouchFinished.Raise());
        Assert.Equal(0L, bytes);
        Assert.True(f.Weapon.SpecialActive);
        Assert.Equal(0, Carried());               // everyone let go
    }

    [Fact]
    public void Carrying_a_heavy_push_with_its_blink_and_the_gauge_allocate_nothing_per_frame()
    {
        using var f = new WeaponFixture(humansNeeded: 12f);
        f.HumanInZone();
        f.HumanInZone(1.5f);
        f.Seconds(1.5f);
        Assert.True(f.Weapon.ResistanceFillLoop);

        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            least = Math.Min(least, Allocated.By(() =>
            {
                for (int i = 0; i < 30; i++)
                {
                    f.Carrier.Transform.Position += new Vector3(0f, 0f, 0.02f);
                    if (i == 0) f.Special.Value += 1f;      // a gauge fade under way too
                    f.Frames(1);
                }
            }));
        }
        Assert.Equal(0, least);
    }
}
