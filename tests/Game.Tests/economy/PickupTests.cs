/*
 * Follows one SpringCollectible from hidden, through its one-second delay, to collected. The test
 * builds the pickup by hand, moves a player body on and off the spot, and records what the pickup
 * event reports.
 */
using Tessel.Physics;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class PickupTests
{
    [Fact]
    public void A_timed_spring_shows_after_its_delay_where_it_stands_and_is_picked_up_worth_its_springs()
    {
        using var host = TestHost.Create();
        var pickup = DataAsset.Create<CurrencyObjectEvent>("Pickup");
        // The value is read inside the listener, so the record keeps the worth at the moment of
        // pickup.
        var picked = new List<(CurrencyObject coin, int value)>();
        pickup.Register(c => picked.Add((c, c.Value)));

        var root = new GameObject("spring pickup");
        // Kept inactive until every field is assigned, so the components wake with their
        // references in place.
        root.SetActive(false);
        root.Transform.Position = new Vector3(4f, 0f, 2f);
        var coinGo = new GameObject("spring");
        coinGo.Transform.SetParent(root.Transform, false);
        coinGo.AddComponent<Rigidbody>().IsKinematic = true;
        coinGo.AddComponent<SphereCollider>().IsTrigger = true;
        var coin = coinGo.AddComponent<CurrencyObject>();
        coin._currencyData = DataAsset.Create<CurrencyData>("springs");
        coin._onCurrencyObjectPickup = pickup;
        var spring = root.AddComponent<SpringCollectible>();
        spring._collectibleObject = coinGo.Transform;
        spring._currencyObject = coin;
        spring._timeToSpawn = new FloatReference(1f);
        spring._valueToAdd = 3;
        root.SetActive(true);

        var player = ChestTests.PlayerBody(new Vector3(4f, 0.5f, 2f));   // waiting on the spot
        // At 0.9 s the delay of 1 s has not passed, so a player standing on the spot must get
        // nothing.
        host.StepSeconds(0.9f);
        Assert.False(coinGo.ActiveSelf);
        Assert.Empty(picked);
        // Moved away so the spring can appear, at 1.2 s in total, and be inspected before anyone
        // collects it.
        player.Transform.Position = new Vector3(10f, 0.5f, 2f);
        host.StepSeconds(0.3f);
        Assert.True(coinGo.ActiveSelf);
        Assert.True(coin.Collectable);
        Assert.Equal(new Vector3(4f, 0f, 2f), coinGo.Transform.Position);

        player.Transform.Position = new Vector3(4f, 0.5f, 2f);
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { (coin, 3) }, picked);
        Assert.False(coinGo.ActiveSelf);
    }
}
