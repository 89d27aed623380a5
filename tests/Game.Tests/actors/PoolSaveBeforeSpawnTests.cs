/*
 * Checks that quitting before a level has asked for its crowd neither changes nor creates the
 * stored record. A handler with one pool is set up and runs two frames, but the spawn event is
 * never raised, so the pool's empty crowd must not be saved over the stored one.
 */
using Tessel.Storage;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class PoolSaveBeforeSpawnTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("{\"SaveDataList\":[{\"NpcType\":0,\"CurrentCount\":2,\"SpawnCenterX\":0,\"SpawnCenterZ\":0,\"SpawnAreaSizeX\":1,\"SpawnAreaSizeZ\":1,\"NpcData\":{\"SellingValue\":1,\"WeaponPushEventData\":{\"HitResistance\":1,\"SlowPercentage\":0}}}]}")]
    public void Quitting_before_the_spawn_request_leaves_the_stored_crowd_as_it_was(string? stored)
    {
        using var f = new CrowdFixture();
        if (stored != null) Prefs.SetString("PoolSaveData_6", stored);
        // The level index ends the storage key, so 6 makes the handler use PoolSaveData_6.
        var index = DataAsset.Create<IntVariable>("CurrentLevel");
        index.Value = 6;
        var root = new GameObject("Pools");
        var handler = root.AddComponent<PoolHandler>();
        handler.Configure(index, f.ActiveNpcs, DataAsset.Create<SpawnEvent>("Spawn"));
        var poolObject = new GameObject("NormalPool");
        poolObject.Transform.SetParent(root.Transform);
        poolObject.AddComponent<NpcPool>().Configure(NPCType.normal, f.BuildTemplate(NPCType.normal), f.OnNPCDead, null, null);
        f.Frames(2);

        f.Host.Quit();

        Assert.Equal(stored ?? "", Prefs.GetString("PoolSaveData_6", ""));
        // The text check reads a missing key as its default, so the existence of the key is
        // checked as well.
        Assert.Equal(stored != null, Prefs.HasKey("PoolSaveData_6"));
    }
}
