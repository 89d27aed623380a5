using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class WormTests
{
    private const float Frame = CrowdFixture.Dt;
    private const float Pull = 0.15f;

    [Fact]
    public void A_red_worm_pays_for_its_red_humans_and_spits_the_pink_one_back_alive()
    {
        using var f = new WormFixture(ColorID.red);
        var redA = f.Human(ColorID.red, new Vector3(-1f, 0f, 0f), sellingValue: 3);
        var pink = f.Human(ColorID.pink, new Vector3(0f, 0f, 1f), sellingValue: 7);
        var redB = f.Human(ColorID.red, new Vector3(1f, 0f, 0f), sellingValue: 5);

        // All three walk in on the same step (their wait ends together): one meal for all.
        float t0 = f.Until(() => f.Worm.CurrentState == WormState.eating);
        Assert.Equal(3, f.Worm.WaitingNPCs.Count);
        Assert.Empty(f.StartEatingTimes);

        f.Until(() => f.StartEatingTimes.Count == 1);
        Assert.Equal(t0 + WormFixture.BiteWait, f.StartEatingTimes[0], Frame * 1.5f);
        Assert.True(f.Animator.GetBool("Chewing"));
        Assert.Empty(f.Worm.WaitingNPCs);

        f.Seconds(Pull + 2 * Frame);
        Assert.False(redA.GameObject.ActiveSelf);
        Assert.False(redB.GameObject.ActiveSelf);
        Assert.False(pink.GameObject.ActiveSelf);          // held inside the worm
        Assert.Equal(new[] { redA, redB }.OrderBy(n => n.SellingValue), f.Deaths.OrderBy(n => n.SellingValue));
        Assert.DoesNotContain(redA.GameObject, f.Crowd.ActiveNpcs.Items);
        Assert.Contains(pink.GameObject, f.Crowd.ActiveNpcs.Items);
        Assert.True(f.Blood.IsPlaying);
        Assert.Empty(f.SpatCoins());

        // After the chew: the first coin and the pink human at once, the second coin one wait later.
        float spit = f.Until(() => f.SpatCoins().Count == 1);
        Assert.Equal(t0 + WormFixture.BiteWait + WormFixture.ChewTime, spit, Frame * 2.5f);
        Assert.True(pink.GameObject.ActiveSelf);
        f.Until(() => f.SpatCoins().Count == 2);
        Assert.Equal(spit + WormFixture.SpitWait, f.Now, Frame * 1.5f);
        Assert.Equal(new[] { 3, 5 }, f.SpatCoins().Select(c => c.Value).Order());

        // The pink sequence is over after one item, the coin sequence after two: the meal ends once, with the later.
        f.Until(() => f.Now >= spit + 1.5f * WormFixture.SpitWait);
        Assert.Equal(WormState.eating, f.Worm.CurrentState);
        Assert.True(f.Animator.GetBool("Chewing"));
        f.Until(() => f.Worm.CurrentState == WormState.idle);
        Assert.Equal(spit + 2 * WormFixture.SpitWait, f.Now, Frame * 2.5f);   // waits end on whole frames
        Assert.False(f.Animator.GetBool("Chewing"));

        // Coins jump into the spit area; the pink human lands there and runs again.
        f.Until(() => pink.AIEnabled);
        f.Seconds(0.5f);
        foreach (var p in f.SpatCoins().Select(c => c.Transform.Position).Append(pink.Transform.Position))
        {
            Assert.InRange(p.X, -1.01f, 1.01f);
            Assert.InRange(p.Z, WormFixture.SpitCentre.Z - 1.01f, WormFixture.SpitCentre.Z + 1.01f);
        }
        Assert.True(f.SpatCoins().All(c => c.Collectable));
        Assert.Equal(2, f.Deaths.Count);
        Assert.Single(f.StartEatingTimes);
    }

    [Fact]
    public void A_worm_of_another_colour_plays_no_blood_and_pays_nothing()
    {
        using var f = new WormFixture(ColorID.violet);
        var red = f.Human(ColorID.red, Vector3.Zero);
        f.Until(() => f.Worm.CurrentState == WormState.eating);
        f.Until(() => f.Worm.CurrentState == WormState.idle);
        Assert.False(f.Blood.IsPlaying);
        Assert.Empty(f.SpatCoins());
        Assert.Empty(f.Deaths);
        Assert.True(red.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_humans_that_walk_in_and_stay_until_the_swallowing_are_eaten()
    {
        using var f = new WormFixture(ColorID.red);
        var thrown = f.Human(ColorID.red, new Vector3(1f, 0f, 0f));
        thrown.SetFalling();                                  // lands inside while falling
        var leaver = f.Human(ColorID.red, new Vector3(-1f, 0f, 0f));

        f.Until(() => f.Worm.CurrentState == WormState.eating);
        Assert.Equal(new[] { leaver }, f.Worm.WaitingNPCs);
        Assert.False(thrown.Falling);                         // it has landed, but stays unnoticed

        leaver.Transform.Position = new Vector3(10f, 0f, 0f); // walks out during the bite
        f.Frames(3);
        Assert.Empty(f.Worm.WaitingNPCs);
        f.Until(() => f.Worm.CurrentState == WormState.idle);
        Assert.Empty(f.Deaths);
        Assert.True(thrown.GameObject.ActiveSelf);
        Assert.True(leaver.GameObject.ActiveSelf);

        // Out and in again on its feet: now it is food.
        thrown.Transform.Position = new Vector3(10f, 0f, 5f);
        f.Frames(3);
        thrown.Transform.Position = new Vector3(1f, 0f, 0f);
        f.Until(() => f.Deaths.Count == 1);
        Assert.Same(thrown, f.Deaths[0]);
    }

    [Fact]
    public void Humans_arriving_during_a_meal_wait_for_the_next_and_the_removed_ones_are_dropped()
    {
        using var f = new WormFixture(ColorID.red);
        var first = f.Human(ColorID.red, Vector3.Zero, sellingValue: 2);
        float t0 = f.Until(() => f.Worm.CurrentState == WormState.eating);
        f.Until(() => f.StartEatingTimes.Count == 1);
        f.Seconds(0.2f);

        // Three more walk in while the worm chews: the meal under way is not theirs.
        var gone1 = f.Human(ColorID.red, new Vector3(-1f, 0f, 1f));
        var gone2 = f.Human(ColorID.red, new Vector3(0f, 0f, -1f));
        var late = f.Human(ColorID.red, new Vector3(1f, 0f, 1f), sellingValue: 4);
        f.Until(() => f.Worm.WaitingNPCs.Count == 3);
        float mealEnd = t0 + WormFixture.BiteWait + WormFixture.ChewTime + WormFixture.SpitWait;
        Assert.True(f.Now < mealEnd - 0.2f);
        Assert.Equal(new[] { first }, f.Deaths);

        // Two of them, next to each other in the list, are removed elsewhere before this meal ends.
        var order = f.Worm.WaitingNPCs.ToList();
        int lateAt = order.IndexOf(late);
        var (a, b) = lateAt == 0 ? (order[1], order[2]) : lateAt == 2 ? (order[0], order[1]) : (order[0], order[2]);
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);

        // The next meal starts when the one under way has spat everything, with the one still there.
        f.Until(() => f.StartEatingTimes.Count == 2);
        Assert.Equal(mealEnd + WormFixture.BiteWait, f.StartEatingTimes[1], Frame * 5f);   // four waits, each ending on a whole frame
        f.Until(() => f.Worm.CurrentState == WormState.idle);
        Assert.Equal(new[] { first, late }, f.Deaths);
        Assert.Equal(new[] { 2, 4 }, f.SpatCoins().Select(c => c.Value).Order());
        f.Seconds(2f);
        Assert.Equal(2, f.StartEatingTimes.Count);
        Assert.Equal(WormState.idle, f.Worm.CurrentState);
    }

    [Fact]
    public void A_meal_left_empty_starts_the_next_for_a_human_come_while_chewing_allocating_nothing()
    {
        using var f = new WormFixture(ColorID.red);
        f.Human(ColorID.red, Vector3.Zero);                   // a first meal, as play has had before
        f.Until(() => f.Deaths.Count == 1);
        f.Until(() => f.Worm.CurrentState == WormState.idle);
        var gone = f.Human(ColorID.red, Vector3.Zero);
        var late = f.Human(ColorID.red, new Vector3(8f, 0f, 8f));
        f.Until(() => f.Worm.CurrentState == WormState.eating);
        gone.GameObject.SetActive(false);                     // removed elsewhere during the bite
        f.Until(() => f.StartEatingTimes.Count == 2);         // the swallowing finds nobody
        late.Transform.Position = new Vector3(0.5f, 0f, 0.5f);   // walks in while the worm chews
        f.Frames(2);
        Assert.Equal(new[] { late }, f.Worm.WaitingNPCs);
        // The empty meal's spits end at once, inside its last step, and the next meal starts there.
        long bytes = Allocated.By(() => f.Seconds(WormFixture.ChewTime + 0.1f));
        Assert.Equal(0L, bytes);
        Assert.Equal(WormState.eating, f.Worm.CurrentState);
        f.Until(() => f.Deaths.Count == 2);
        Assert.Same(late, f.Deaths[1]);
    }

    [Fact]
    public void A_waiting_human_removed_during_the_bite_is_not_eaten_a_second_time()
    {
        using var f = new WormFixture(ColorID.red);
        var npc = f.Human(ColorID.red, Vector3.Zero);
        f.Until(() => f.Worm.CurrentState == WormState.eating);
        npc.HandleWormEat();                                  // the ground timer, another worm...
        Assert.Single(f.Deaths);
        f.Until(() => f.Worm.CurrentState == WormState.idle);
        Assert.Single(f.Deaths);
        Assert.Empty(f.SpatCoins());
    }

    [Fact]
    public void On_its_first_frame_a_worm_dresses_in_its_colour_announces_itself_and_fills_its_coin_pool()
    {
        using var f = new WormFixture(ColorID.pink);
        Assert.Equal(new[] { f.Worm }, f.Announced);
        Assert.Equal("human-pink", f.Worm._mainRenderer!.SharedMaterials.Single().Name);
        Assert.Equal(Worm.CoinPoolSize, f.Worm.CurrencyPool!.Pool.Count);
        Assert.All(f.Worm.CurrencyPool.Pool, c => Assert.Same(f.Worm.Transform, c.Transform.Parent));
        Assert.Equal(WormState.idle, f.Worm.CurrentState);
    }

    [Fact]
    public void Coins_for_the_whole_crowd_of_its_colour_are_made_as_it_arrives_and_a_big_meal_makes_none()
    {
        using var f = new WormFixture(ColorID.red);
        f.Worm._activeNpcs = f.Crowd.ActiveNpcs;
        // Far from the hole: they arrive in play, not in the worm.
        for (int i = 0; i < 30; i++) f.Human(ColorID.red, new Vector3(-20f + i * 0.9f, 0f, 20f));
        for (int i = 0; i < 5; i++) f.Human(ColorID.pink, new Vector3(-20f + i * 0.9f, 0f, 24f));
        f.Frames(2);
        var pool = f.Worm.CurrencyPool!;
        Assert.Equal(30, pool.Pool.Count);                    // one per red human, none for the pink ones
        Assert.All(pool.Pool, c => Assert.False(c.ActiveSelf));

        // A meal of 25 more red humans at once: their coins were made when they came into play.
        var meal = new List<NPC>();
        for (int i = 0; i < 25; i++) meal.Add(f.Human(ColorID.red, new Vector3(-1.5f + (i % 5) * 0.75f, 0f, -1.5f + (i / 5) * 0.75f)));
        f.Frames(1);
        Assert.Equal(55, pool.Pool.Count);
        f.Until(() => f.SpatCoins().Count == 25);
        Assert.Equal(55, pool.Pool.Count);
        Assert.Equal(25, f.Deaths.Count);
    }
}
