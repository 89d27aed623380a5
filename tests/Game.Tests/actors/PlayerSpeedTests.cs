using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class PlayerSpeedTests
{
    private const float S = PlayerFixture.Speed;

    private static WeaponPushEventData Push(float resistance, float slow) => new() { HitResistance = resistance, SlowPercentage = slow };

    [Theory]
    [InlineData(2f, 80f, 0.5f)]    // at most half the speed, not a fifth
    [InlineData(2f, 30f, 0.7f)]
    [InlineData(1f, 50f, 1f)]      // as strong as the weapon: no slow-down
    [InlineData(0.5f, 50f, 1f)]
    [InlineData(2f, -20f, 1f)]     // never a speed-up
    public void A_push_slows_the_player_only_for_a_human_heavier_than_the_weapon_and_its_end_restores_the_speed(float resistance, float slow, float share)
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Frames(1);
        f.PushStart.Raise(Push(resistance, slow));
        Assert.Equal(S * share, f.Player.CurrentMovementSpeed, 1e-3f);
        Assert.Equal(S, f.MovementSpeed.Value);   // the shared speed is not the push's to change
        f.PushEnd.Raise(null!);
        Assert.Equal(S, f.Player.CurrentMovementSpeed);
    }

    [Fact]
    public void Only_the_first_push_start_counts_until_the_push_ends_and_a_stray_end_changes_nothing()
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Frames(1);
        f.PushStart.Raise(Push(2f, 30f));
        f.PushStart.Raise(Push(5f, 80f));
        Assert.Equal(0.7f * S, f.Player.CurrentMovementSpeed, 1e-3f);
        f.PushEnd.Raise(null!);
        Assert.Equal(S, f.Player.CurrentMovementSpeed);

        f.MovementSpeed.Value = 750f;
        f.PushEnd.Raise(null!);
        Assert.Equal(750f, f.MovementSpeed.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_speed_of_zero_or_less_is_replaced_by_the_starting_speed(float written)
    {
        using var f = new PlayerFixture();
        f.Spawn();
        f.Frames(1);
        f.MovementSpeed.Value = 800f;
        f.MovementSpeed.Value = written;
        Assert.Equal(S, f.MovementSpeed.Value);
    }

    [Fact]
    public void A_speed_power_shows_the_trail_and_ending_during_a_push_leaves_no_boost_behind()
    {
        using var f = new PlayerFixture();
        var speed = DataAsset.Create<SpeedPowerData>("SpeedPower");
        speed._setType = ValueSetType.multiply;
        speed._boostedMovementSpeed = 1.5f;
        speed._powerDuration = 1f;
        speed._playerMovementSpeed = f.MovementSpeed;
        speed._onStartPower = f.PowerStarted;
        speed._onEndPower = f.PowerEnded;
        var size = DataAsset.Create<SizePowerData>("SizePower");
        size._powerDuration = 1f;
        size._onStartPower = f.PowerStarted;
        size._onEndPower = f.PowerEnded;
        f.Spawn();
        f.Frames(1);

        size.StartPower(f.Player);
        Assert.False(f.Trail!.ActiveSelf);
        speed.StartPower(f.Player);
        Assert.True(f.Trail.ActiveSelf);
        Assert.Equal(1.5f * S, f.MovementSpeed.Value);

        f.PushStart.Raise(Push(1f, 0f));
        f.Seconds(1.1f);   // the power ends while the push is open
        Assert.False(f.Trail.ActiveSelf);
        Assert.Equal(S, f.MovementSpeed.Value);
        f.PushEnd.Raise(null!);
        Assert.Equal(S, f.MovementSpeed.Value);
    }

    public enum Midway { Win, PowerEnds, PowerStarts }

    /// <summary>
    /// The speed outlives levels (a data asset the next level's player starts from), so whatever a
    /// heavy human's push leaves behind adds up level after level: 600 became 4,000 in a campaign.
    /// </summary>
    [Theory]
    [InlineData(Midway.Win, 0.6f)]           // the win resets the speed while a heavy human slows the player
    [InlineData(Midway.PowerEnds, 0.9f)]     // a speed power started before the push ends during it
    [InlineData(Midway.PowerStarts, 0.9f)]   // one started during the push is over before it ends
    public void A_heavy_humans_slow_down_leaves_the_speed_as_it_found_it_whatever_happens_during_it(Midway midway, float during)
    {
        using var f = new PlayerFixture();
        var speed = DataAsset.Create<SpeedPowerData>("SpeedPower");
        speed._setType = ValueSetType.multiply;
        speed._boostedMovementSpeed = 1.5f;
        speed._powerDuration = 0.5f;
        speed._playerMovementSpeed = f.MovementSpeed;
        speed._onStartPower = f.PowerStarted;
        speed._onEndPower = f.PowerEnded;
        f.Spawn();
        f.Frames(1);
        if (midway == Midway.PowerEnds) speed.StartPower(f.Player);
        f.PushStart.Raise(Push(2f, 40f));
        if (midway == Midway.Win) f.LevelWin.Raise();
        if (midway == Midway.PowerStarts) speed.StartPower(f.Player);
        Assert.Equal(during * S, f.Player.CurrentMovementSpeed, 1e-3f);
        f.Seconds(0.6f);   // any power is over
        f.PushEnd.Raise(null!);
        Assert.Equal(S, f.MovementSpeed.Value, 1e-3f);
        Assert.Equal(S, f.Player.CurrentMovementSpeed, 1e-3f);
    }
}
