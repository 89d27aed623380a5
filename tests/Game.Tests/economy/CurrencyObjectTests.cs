/*
 * Checks how a coin is armed, pulled, picked up and put away. Fixture wires one coin to its own
 * player position, pickup channel and win channel, and records each pickup in Picked. There are
 * two ways to be picked up: the distance to PlayerPosition, which works even during the jump, and
 * collider contact with an ICurrencyCollector, which counts only after landing. The tests keep one
 * way out of reach while they try the other. A collected coin is deactivated, not destroyed, so it
 * can be armed again.
 */
using Tessel.Physics;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class CurrencyObjectTests
{
    /// <summary>
    /// Marks a body as able to collect by contact; the coin needs nothing else from it.
    /// </summary>
    private sealed class Collector : Component, ICurrencyCollector { }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initializers run from top to bottom, so the host exists before the assets and
        /// objects below are made.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly Vector3Variable PlayerPosition = DataAsset.Create<Vector3Variable>("PlayerPosition");
        public readonly CurrencyObjectEvent Pickup = DataAsset.Create<CurrencyObjectEvent>("CurrencyPickup");
        public readonly VoidEvent LevelWin = DataAsset.Create<VoidEvent>("LevelWin");
        public readonly List<CurrencyObject> Picked = new();
        public readonly CurrencyObject Coin;

        public Fixture(bool attracted)
        {
            // Far out of reach, so that neither the pull nor the distance pickup disturbs a coin
            // until a test moves the player.
            PlayerPosition.Value = new Vector3(100, 0, 0);
            Pickup.Register(Picked.Add);
            var go = new GameObject("coin");
            go.AddComponent<SphereCollider>().IsTrigger = true;
            Coin = go.AddComponent<CurrencyObject>();
            Coin._attractedByPlayer = attracted;
            Coin._currencyData = DataAsset.Create<CurrencyData>("coins");
            Coin._playerPosition = PlayerPosition;
            Coin._onCurrencyObjectPickup = Pickup;
            Coin._onLevelWin = LevelWin;
        }

        /// <summary>Arms the coin where it stands and lets the jump land.</summary>
        public void Landed()
        {
            // The jump ends where it began, so a test knows the coin's place without working out a
            // landing point.
            Coin.InitCurrencyObject(5, Coin.Transform.Position, true);
            Host.StepSeconds(0.4f);
            Assert.True(Coin.Collectable);
        }

        public GameObject PlayerBody(Vector3 at)
        {
            var p = new GameObject("player");
            p.Transform.Position = at;
            p.AddComponent<Rigidbody>().IsKinematic = true;
            p.AddComponent<SphereCollider>();
            p.AddComponent<Collector>();
            return p;
        }

        public void Dispose() => Host.Dispose();
    }

    // The player stands this far along x; after the frames, the coin is this far from him, or picked up (-1).
    [Theory]
    [InlineData(true, 2.5f, 1, 2.5f - 10f / 60f)]
    [InlineData(true, 3.5f, 30, 3.5f)]     // out of reach: never pulled
    [InlineData(false, 2.5f, 30, 2.5f)]    // not attracted: stays
    [InlineData(true, 2.5f, 15, -1f)]      // pulled at 10 units/s, picked up within 0.5
    [InlineData(false, 0.45f, 1, -1f)]     // close enough is picked up even when not attracted
    public void Pull_and_pickup_by_distance(bool attracted, float distance, int frames, float expected)
    {
        using var f = new Fixture(attracted);
        f.Landed();
        // Set only after landing, so the frames counted are all spent at this distance. In the
        // first row one frame at 10 units/s takes 0.1667 off 2.5. In the fourth the coin needs 2
        // units, or 12 frames, to come within 0.5, and 15 leave some slack.
        f.PlayerPosition.Value = f.Coin.Transform.Position + new Vector3(distance, 0, 0);
        f.Host.StepFrames(frames);
        if (expected < 0)
        {
            Assert.False(f.Coin.GameObject.ActiveSelf);
            Assert.Equal(new[] { f.Coin }, f.Picked);
            Assert.False(f.Coin.Collectable);
        }
        else
        {
            Assert.True(f.Coin.GameObject.ActiveSelf);
            Assert.Equal(expected, Vector3.Distance(f.Coin.Transform.Position, f.PlayerPosition.Value), 4);
            Assert.Empty(f.Picked);
        }
    }

    [Fact]
    public void A_coin_armed_next_to_the_player_is_picked_up_on_the_next_frame_during_its_jump()
    {
        using var f = new Fixture(attracted: false);
        f.Coin.Transform.Position = new Vector3(3, 0, 0);
        f.PlayerPosition.Value = new Vector3(3.4f, 0, 0);
        // The player is 0.4 from the coin's start but 2.6 from its target, so a pickup on the
        // first frame can only come from where the coin begins.
        f.Coin.InitCurrencyObject(5, new Vector3(6, 0, 0), doJump: false);
        Assert.Empty(f.Picked);
        f.Host.Step();
        Assert.Single(f.Picked);
        Assert.Equal(5, f.Picked[0].Value);
        // Longer than a jump takes, so an ending left running would have armed the coin by now.
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Coin.Collectable);   // the interrupted jump does not arm it in the pool
    }

    [Fact]
    public void Contact_picks_up_only_once_the_jump_has_landed_and_rearming_restarts_the_jump()
    {
        using var f = new Fixture(attracted: false);
        // PlayerPosition stays at x = 100, which rules out the distance pickup and leaves contact
        // as the only way.
        var player = f.PlayerBody(new Vector3(0, 0, 0.8f));   // overlapping the coin where it takes off
        f.Coin.InitCurrencyObject(5, new Vector3(6, 0, 0), true);
        f.Host.StepSeconds(0.2f);
        f.Coin.InitCurrencyObject(7, new Vector3(8, 0, 0), true);
        // This is 0.4 s after the first arming, when that jump would have landed, but only 0.2 s
        // into the second.
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Coin.Collectable);   // the first jump's end must not arm the second
        Assert.Empty(f.Picked);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Coin.Collectable);
        Assert.Equal(new Vector3(8, 0, 0), f.Coin.Transform.Position);

        player.Transform.Position = new Vector3(8, 0, 0.8f);
        f.Host.StepFrames(2);
        Assert.Single(f.Picked);
        // Arming again replaced the value too: 7, not the 5 of the first call.
        Assert.Equal(7, f.Picked[0].Value);
        Assert.False(f.Coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_won_removes_the_coin_without_a_pickup()
    {
        using var f = new Fixture(attracted: true);
        f.Landed();
        f.LevelWin.Raise();
        // No frame is stepped after the raise, so the coin must go within the call itself.
        Assert.False(f.Coin.GameObject.ActiveSelf);
        Assert.Empty(f.Picked);
    }

    [Fact]
    public void Lying_and_pulled_coins_allocate_nothing_per_frame()
    {
        using var f = new Fixture(attracted: true);
        f.Landed();
        CurrencyObject? near = null;
        for (int i = 0; i < 60; i++)
        {
            var c = GameObject.Instantiate(f.Coin.GameObject).GetComponent<CurrencyObject>()!;
            // Even copies lie within pulling range of the origin and odd ones far outside it. The
            // small z offset only keeps them from coinciding: at most 0.059, which hardly changes
            // the distance.
            c.Transform.Position = new Vector3(i % 2 == 0 ? 2.9f : 20f, 0, i * 0.001f);
            // Keeps the first copy, whose z is 0, so the distance checked at the end is exact.
            near ??= c;
        }
        f.Coin.Transform.Position = new Vector3(40, 0, 0);
        // The first frames run with no coin in reach, so one-time work is done before measuring.
        f.PlayerPosition.Value = new Vector3(-400, 0, 0);
        f.Host.StepFrames(5);
        f.PlayerPosition.Value = Vector3.Zero;   // half of them start flying towards the player
        // Takes the smallest of three windows: a stray allocation spoils one of them, but a cost
        // paid each frame shows in all three.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            least = Math.Min(least, Allocated.By(() => f.Host.StepFrames(4)));
        }
        Assert.Equal(0, least);
        Assert.Empty(f.Picked);
        // Three windows of 4 frames pull the coin 2 units, from 2.9 to 0.9, which is still outside
        // the 0.5 pickup distance, so no pickup was measured.
        Assert.Equal(2.9f - 12 * 10f / 60f, near!.Transform.Position.Length(), 3);
    }
}
