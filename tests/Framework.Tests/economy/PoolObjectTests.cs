using Vellix.Utility.Pools;

namespace Wormfeed.Framework.Tests.economy;

public class PoolObjectTests
{
    [Fact]
    public void Copies_switched_off_or_destroyed_from_outside_leave_the_pool_the_right_way()
    {
        using var host = TestHost.Create();
        var asset = DataAsset.Create<VX_PoolObject>("Sparks");
        asset.poolTemplate = GameObject.CreateTemplate("Spark");
        asset.capacity = 3;
        int created = 0, destroyedByPool = 0;
        asset.OnCreate = _ => created++;
        asset.BeforeDestroy = _ => destroyedByPool++;

        var a = asset.Get(new Vector3(1, 2, 3), Quaternion.Identity)!;
        var b = asset.Get()!;
        Assert.Equal((2, 2, new Vector3(1, 2, 3)), (created, asset.Count, a.Transform.Position));
        Assert.Equal("POOL: General", a.Transform.Parent!.GameObject.Name);

        a.SetActive(false);                          // returned by whoever switched it off
        Assert.Equal(1, asset.Count);
        Assert.Same(a, asset.Get());                 // and handed out again
        Assert.True(a.ActiveSelf);

        GameObject.Destroy(b);
        host.Step();
        Assert.Equal((1, 0), (asset.Count, destroyedByPool));   // removed without a second destroy
        asset.Get();
        Assert.Equal(3, created);                    // the destroyed copy left room for a new one

        asset.RecycleAllBut(new[] { a });
        Assert.Equal(new[] { a }, asset.ActiveObjects);
        asset.Clear();
        host.Step();
        Assert.Equal((0, 2), (asset.Count, destroyedByPool));
        Assert.False(a.IsAlive);
        Assert.NotNull(asset.Get());                 // a cleared asset builds a new pool
    }
}
