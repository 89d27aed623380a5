/*
 * Checks what it costs when a human touches the player: coins leave the balance, a coin drops near
 * him, and a grace period keeps further touches free. A test sets the balance and any ground or
 * cooldown, spawns the player and lets frames pass, then places a human beside him and runs time
 * on before reading the balance, the active coins and the coin pool. The offset 0.9 to the side
 * counts as a touch within one frame, so the tests that expect no cost or no target can reuse it.
 */
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;

namespace Wormfeed.Game.Tests.actors;

public class PlayerHitTests
{
    private static float Blink(PlayerFixture f) => f.Player._renderer!.Material.GetFloat("Blink_Activation_Ref");

    [Fact]
    public void Humans_touching_within_the_grace_period_cost_one_coin_drop_and_the_player_blinks_until_it_ends()
    {
        using var f = new PlayerFixture();
        f.Balance.Value = 20;
        f.Spawn();
        f.Frames(2);

        var first = f.Human(new Vector3(0.9f, 0f, 0f));
        f.Frames(1);
        Assert.True(f.Player.InGracePeriod);
        Assert.Equal(15, f.Balance.Value);
        var coin = Assert.Single(f.ActiveCoins());
        Assert.Equal(PlayerFixture.LostPerHit, coin.Value);

        float highest = 0f;
        int rises = 0;
        float last = 0f;
        bool rising = false;
        // One frame is 0.02 s. With the frame already run since the touch this ends at 46 frames,
        // or 0.92 s, still short of the end of the grace period.
        for (int i = 0; i < 45; i++)   // 0.9 s of the 1 s grace period
        {
            // The second human arrives while the first still touches; the third arrives as the
            // first is removed. Neither a second contact nor the end of the old one may break the
            // grace period.
            if (i == 10) f.Human(new Vector3(-0.9f, 0f, 0f));
            if (i == 20) { GameObject.Destroy(first); f.Human(new Vector3(0f, 0f, 0.9f)); }
            f.Frames(1);
            float b = Blink(f);
            highest = MathF.Max(highest, b);
            // Counts only the change from not rising to rising, so a climb over several frames is
            // one rise: 0, 0.3, 0.6, 0.2, 0.5 gives two.
            if (b > last && !rising) rises++;
            rising = b > last;
            last = b;
        }
        Assert.Equal(15, f.Balance.Value);
        Assert.Single(f.ActiveCoins());
        // The blink is sampled once per frame, so its peak may fall between two samples; hence 0.9
        // and not exactly 1.
        Assert.InRange(highest, 0.9f, 1f);
        Assert.True(rises >= 3, $"the blink rose {rises} times");

        // Brings the time since the touch to about 1.32 s, past the grace period.
        f.Seconds(0.4f);
        Assert.False(f.Player.InGracePeriod);
        Assert.Equal(0f, Blink(f));

        // A new touch after the grace period costs again.
        f.Human(new Vector3(0.9f, 0f, -0.5f));
        // The two humans from the loop were never destroyed, yet exactly one more hit of 5 is
        // paid: 15 becomes 10.
        f.Frames(1);
        Assert.Equal(10, f.Balance.Value);
        Assert.Equal(2, f.ActiveCoins().Count());
    }

    [Theory]
    [InlineData(Vellix.LevelManagement.VX_GameState.GameOver)]
    [InlineData(Vellix.LevelManagement.VX_GameState.Loading)]
    public void After_the_level_is_over_a_touch_costs_nothing(Vellix.LevelManagement.VX_GameState state)
    {
        using var f = new PlayerFixture();
        f.Balance.Value = 20;
        f.Spawn();
        f.Frames(2);
        // Set only after the player has spawned and run in normal play, so it is the state at the
        // moment of the touch that counts.
        f.GameState.Value = state;
        f.Human(new Vector3(0.9f, 0f, 0f));
        f.Frames(2);
        Assert.Equal(20, f.Balance.Value);
        Assert.Empty(f.ActiveCoins());
    }

    [Fact]
    public void A_hit_at_a_zero_balance_leaves_the_balance_at_zero_and_a_full_coin_on_a_grounded_target()
    {
        using var f = new PlayerFixture();
        var economy = new GameObject("Economy");
        // The object is inactive while the currency is added, so the manager finds its list filled
        // when it is switched on.
        economy.SetActive(false);
        economy.AddComponent<EconomyManager>()._currencies.Add(f.Coins);
        economy.SetActive(true);
        f.Spawn();
        f.Seconds(0.3f);   // the stored balances (none) are loaded: 0 coins
        Assert.Equal(0, f.Balance.Value);

        f.Human(new Vector3(0.9f, 0f, 0f));
        f.Frames(1);
        Assert.Equal(0, f.Balance.Value);
        var coin = Assert.Single(f.ActiveCoins());
        // The coin carries the full loss of 5 although the balance had nothing to give.
        Assert.Equal(PlayerFixture.LostPerHit, coin.Value);

        f.Seconds(0.4f);   // the coin's jump lasts 0.35 s
        Assert.True(coin.Collectable);
        var at = coin.Transform.Position;
        // The landing spot is compared with the target positions, since which target was picked is
        // not fixed.
        Assert.Contains(f.CoinTargets, t => Vector3.Distance(t.Transform.Position, at) < 0.05f);
    }

    [Fact]
    public void Lost_coins_land_only_on_grounded_targets_and_at_the_player_when_none_is()
    {
        using var f = new PlayerFixture();
        // On a pillar of 3 × 3: the targets 1.6 to the sides stand over ground, those 1.8 ahead and behind do not.
        f.Ground.GetComponent<BoxCollider>()!.Size = new Vector3(3.4f, 1f, 3f);
        f.Balance.Value = 100;
        f.Spawn();
        f.Frames(2);
        var picks = new HashSet<string>();
        // The pick varies between calls, so 100 draws gather the set of possible names; a target
        // without ground would show up as an extra one.
        for (int i = 0; i < 100; i++) picks.Add(f.Player.GetLostCoinTarget()!.Name);
        Assert.Equal(new[] { "CoinTargetLeft", "CoinTargetRight" }, picks.Order());

        f.Ground.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, 1f);
        f.Frames(2);
        // Null means no target has ground under it. The hit that follows must still cost 5 and
        // drop its coin.
        Assert.Null(f.Player.GetLostCoinTarget());
        f.Human(new Vector3(0.9f, 0f, 0f));
        f.Frames(1);
        Assert.Equal(95, f.Balance.Value);
        Assert.Single(f.ActiveCoins());
        // It falls to his feet, within the pickup reach: it is picked up again as it lands.
        f.Seconds(0.4f);
        Assert.Empty(f.ActiveCoins());
    }

    [Fact]
    public void One_hit_more_than_the_pool_holds_without_a_pickup_grows_it_by_one()
    {
        using var f = new PlayerFixture();
        f.Balance.Value = 1000;
        f.Spawn();
        f.Frames(1);
        // Each round below lasts 0.02 s plus 0.15 s, longer than this cooldown, so each new human
        // is a hit of its own.
        f.Player._hitByNPCDetectionCooldown = 0.1f;
        int hits = PlayerController.CoinPoolSize + 1;
        Assert.Equal(PlayerController.CoinPoolSize, f.Player.CoinPool!.Pool.Count);
        for (int i = 0; i < hits; i++)
        {
            var h = f.Human(new Vector3(0.9f, 0f, 0f));
            f.Frames(1);
            // Removing the human makes the next one a fresh touch at the same place.
            GameObject.Destroy(h);
            f.Seconds(0.15f);
        }
        Assert.Equal(1000 - 5 * hits, f.Balance.Value);
        // The extra hit adds a single copy; a pool that grew in larger steps would hold more than
        // the number of hits.
        Assert.Equal(hits, f.Player.CoinPool.Pool.Count);
        Assert.Equal(hits, f.ActiveCoins().Count());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(13)]   // the most lying at once in the benches' autopilot rows
    public void Hits_whose_coins_lie_uncollected_make_no_coin_in_the_middle_of_play(int hits)
    {
        using var f = new PlayerFixture();
        f.Balance.Value = 1000;
        f.Spawn();
        f.Frames(1);
        f.Player._hitByNPCDetectionCooldown = 0.1f;
        // Taken before the first hit. An equal count at the end shows that the coins came from
        // copies made at the spawn.
        var made = f.Player.CoinPool!.Pool.Count;
        for (int i = 0; i < hits; i++)
        {
            var h = f.Human(new Vector3(0.9f, 0f, 0f));
            f.Frames(1);
            GameObject.Destroy(h);
            f.Seconds(0.15f);
        }
        Assert.Equal(hits, f.ActiveCoins().Count());
        Assert.Equal(made, f.Player.CoinPool.Pool.Count);
    }
}
