/*
 * Checks how a level's pools spawn their humans and how the crowd is kept in the preference store
 * under a key that ends in the level index. Raising the spawn event restores a stored crowd if a
 * readable one exists and otherwise spawns the entries passed along. Deaths lower the count of
 * their batch, and the crowd is stored after a death, on unload and on quitting, while a win drops
 * it. Tests that cover a second visit build another Level with the same index, after unloading the
 * first.
 */
using Tessel.Storage;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class PoolTests
{
    /// <summary>A level's pools: a handler with one pool per listed kind under it, and its channels.</summary>
    private sealed class Level
    {
        public readonly GameObject Root;
        public readonly PoolHandler Handler;
        /// <summary>
        /// In the order of the kinds passed in, so Humans(1) belongs to the second kind listed.
        /// </summary>
        public readonly List<NpcPool> Pools = new();
        public readonly SpawnEvent Spawn;
        public readonly VoidEvent Win, Restart;

        public Level(CrowdFixture f, IntVariable levelIndex, params NPCType[] kinds)
        {
            Spawn = DataAsset.Create<SpawnEvent>("Spawn");
            Win = DataAsset.Create<VoidEvent>("Win");
            Restart = DataAsset.Create<VoidEvent>("Restart");
            Root = new GameObject("Pools");
            Handler = Root.AddComponent<PoolHandler>();
            Handler.Configure(levelIndex, f.ActiveNpcs, Spawn);
            var templates = new Dictionary<NPCType, GameObject>();
            foreach (var kind in kinds)
            {
                // Pools of the same kind share one template.
                if (!templates.TryGetValue(kind, out var t)) templates[kind] = t = f.BuildTemplate(kind);
                var go = new GameObject(kind + "Pool");
                // The pool sits under the handler's object, so destroying the root takes the
                // handler and its pools down together.
                go.Transform.SetParent(Root.Transform);
                var pool = go.AddComponent<NpcPool>();
                pool.Configure(kind, t, f.OnNPCDead, Restart, Win);
                Pools.Add(pool);
            }
            // Lets the new components start before a test raises the spawn event.
            f.Frames(1);
        }

        public List<NPC> Humans(int pool)
        {
            var list = new List<NPC>();
            // Unused and eaten copies stay as inactive children and are left out, as is a human
            // that is parented elsewhere at the moment. The list is built anew on each call, so
            // after a death index 0 is a different human.
            foreach (var c in Pools[pool].Transform.Children)
                if (c.GameObject.ActiveSelf) list.Add(c.GameObject.GetComponent<NPC>()!);
            return list;
        }
    }

    /// <summary>
    /// The size is the full width around the center, not half of it: center 3 with size 4 covers 1
    /// to 5.
    /// </summary>
    private static SpawnData Entry(NPCType type, int count, Vector3 center, Vector3 size, int value = 1, float resistance = 1f, float slow = 0f)
    {
        var areaObject = new GameObject("area");
        var area = areaObject.AddComponent<GizmoArea>();
        area._center = center;
        area._size = size;
        return new SpawnData
        {
            NPCType = type,
            SpawnCount = count,
            SpawnArea = area,
            NpcData = new NPCData { SellingValue = value, WeaponPushEventData = new WeaponPushEventData { HitResistance = resistance, SlowPercentage = slow } },
        };
    }

    private static IntVariable LevelIndex(int index)
    {
        var v = DataAsset.Create<IntVariable>("CurrentLevel");
        v.Value = index;
        return v;
    }

    private static void Unload(CrowdFixture f, Level level)
    {
        GameObject.Destroy(level.Root);
        // The frame lets the teardown finish, and with it the saving that tests read afterwards.
        f.Frames(1);
    }

    [Fact]
    public void First_visit_spawns_the_default_crowd_and_unload_stores_what_is_left_byte_for_byte()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, LevelIndex(4), NPCType.normal, NPCType.fatty);
        level.Spawn.Raise(new[]
        {
            Entry(NPCType.normal, 12, new Vector3(3f, 0f, 2f), new Vector3(4f, 0f, 4f), value: 1),
            Entry(NPCType.fatty, 5, new Vector3(-6.5f, 0f, 0.25f), new Vector3(2f, 0f, 3f), value: 3, resistance: 1.5f, slow: 20f),
        });
        Assert.Equal("PoolSaveData_4", level.Handler.PoolSaveDataKey);
        Assert.Contains(f.Host.Log.Entries, e => e.Message == "POOL LOAD DATA: ");
        Assert.True(f.Host.Log.Contains("No PoolSaveData, spawning default level..."));
        // The 12 normal and 5 fatty humans both enter the shared count of active ones.
        Assert.Equal(17, f.ActiveNpcs.Count);
        foreach (var npc in level.Humans(0))
        {
            var p = npc.Transform.LocalPosition;
            Assert.InRange(p.X, 1f, 5f);
            Assert.InRange(p.Z, 0f, 4f);
        }
        Assert.Equal(3, level.Humans(1)[0].SellingValue);

        f.Frames(2);
        level.Humans(0)[0].HandleWormEat();
        // Not the same human twice: the first is no longer active, so this takes the next. It
        // leaves 10 of 12 here and 4 of 5 in the other pool.
        level.Humans(0)[0].HandleWormEat();
        level.Humans(1)[0].HandleWormEat();
        Unload(f, level);

        // The exact text is the stored format: kinds as numbers (normal 0, fatty 2), whole values
        // without a decimal point, and no height for center or size. A change of names or order
        // here would show up against records already stored.
        Assert.Equal(
            "{\"SaveDataList\":[" +
            "{\"NpcType\":0,\"CurrentCount\":10,\"SpawnCenterX\":3,\"SpawnCenterZ\":2,\"SpawnAreaSizeX\":4,\"SpawnAreaSizeZ\":4," +
            "\"NpcData\":{\"SellingValue\":1,\"WeaponPushEventData\":{\"HitResistance\":1,\"SlowPercentage\":0}}}," +
            "{\"NpcType\":2,\"CurrentCount\":4,\"SpawnCenterX\":-6.5,\"SpawnCenterZ\":0.25,\"SpawnAreaSizeX\":2,\"SpawnAreaSizeZ\":3," +
            "\"NpcData\":{\"SellingValue\":3,\"WeaponPushEventData\":{\"HitResistance\":1.5,\"SlowPercentage\":20}}}]}",
            Prefs.GetString("PoolSaveData_4"));
    }

    // A game killed mid-level must not hand the eaten humans back: each death is stored in its frame.
    [Fact]
    public void A_death_is_stored_in_its_frame_and_a_reset_drops_the_crowd_at_once()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, LevelIndex(3), NPCType.normal);
        level.Spawn.Raise(new[] { Entry(NPCType.normal, 4, Vector3.Zero, new Vector3(2f, 0f, 2f)) });
        f.Frames(1);
        Assert.False(Prefs.HasKey("PoolSaveData_3"));   // nothing changed yet
        // The key was absent just before, so the record found after the next frame comes from this
        // death, with no unload or quit involved.
        level.Humans(0)[0].HandleWormEat();
        f.Frames(1);
        Assert.Contains("\"CurrentCount\":3", Prefs.GetString("PoolSaveData_3"));
        level.Win.Raise();
        f.Frames(1);
        // A removed key, not a record with zero humans, so the next visit spawns the default
        // crowd.
        Assert.False(Prefs.HasKey("PoolSaveData_3"));
    }

    [Fact]
    public void Restore_spawns_each_saved_batch_on_the_ground_and_reads_any_json_number()
    {
        using var f = new CrowdFixture();
        // The values 1e0, 3.0 and 5E-1 are valid JSON for 1, 3 and 0.5 and must be read as such,
        // even for whole-number fields. The second batch has a kind without a pool and an unknown
        // field; neither may spoil the first batch.
        Prefs.SetString("PoolSaveData_2",
            "{\"SaveDataList\":[{\"NpcType\":1e0,\"CurrentCount\":3.0,\"SpawnCenterX\":1,\"SpawnCenterZ\":-2,\"SpawnAreaSizeX\":0.5,\"SpawnAreaSizeZ\":5E-1," +
            "\"NpcData\":{\"SellingValue\":2,\"WeaponPushEventData\":{\"HitResistance\":0.8,\"SlowPercentage\":0}}}," +
            "{\"NpcType\":7,\"CurrentCount\":4,\"SpawnCenterX\":0,\"SpawnCenterZ\":0,\"SpawnAreaSizeX\":0,\"SpawnAreaSizeZ\":0," +
            "\"NpcData\":{\"SellingValue\":1,\"WeaponPushEventData\":{\"HitResistance\":1,\"SlowPercentage\":0}},\"Extra\":true}]}");
        var level = new Level(f, LevelIndex(2), NPCType.speedy);
        // The default crowd's area is high up; a restore ignores it.
        level.Spawn.Raise(new[] { Entry(NPCType.speedy, 9, new Vector3(0f, 5f, 0f), new Vector3(1f, 0f, 1f)) });
        Assert.True(f.Host.Log.Contains("Spawn handled by loading PoolSaveData"));
        var humans = level.Humans(0);
        Assert.Equal(3, humans.Count);   // kind 7 has no pool: skipped
        // The saved center and size give x from 1 − 0.25 to 1 + 0.25 and z from −2 − 0.25 to −2 +
        // 0.25. Height is not stored and comes back as 0, not as the default crowd's 5.
        foreach (var npc in humans)
        {
            var p = npc.Transform.LocalPosition;
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X, 0.75f, 1.25f);
            Assert.InRange(p.Z, -2.25f, -1.75f);
            Assert.Equal(2, npc.SellingValue);
            Assert.Equal(0.8f, npc.WeaponPushEventData!.HitResistance);
        }
        Assert.Equal(new Vector3(1f, 0f, -2f), level.Pools[0].SpawnCenter);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), level.Pools[0].SpawnLimits);
    }

    /// <summary>
    /// In order: text cut off, no JSON, an array at the top, a number in place of the list, the
    /// kind as a name, a count too large for any integer, and a batch without its NpcData. The last
    /// three are well-formed JSON, so parsing alone does not catch them.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "{\"SaveDataList\":[{\"NpcType\":0,",
        "not json",
        "[]",
        "{\"SaveDataList\":5}",
        "{\"SaveDataList\":[{\"NpcType\":\"normal\",\"CurrentCount\":1,\"SpawnCenterX\":0,\"SpawnCenterZ\":0,\"SpawnAreaSizeX\":0,\"SpawnAreaSizeZ\":0,\"NpcData\":{\"SellingValue\":1,\"WeaponPushEventData\":{\"HitResistance\":1,\"SlowPercentage\":0}}}]}",
        "{\"SaveDataList\":[{\"NpcType\":0,\"CurrentCount\":1e999,\"SpawnCenterX\":0,\"SpawnCenterZ\":0,\"SpawnAreaSizeX\":0,\"SpawnAreaSizeZ\":0,\"NpcData\":{\"SellingValue\":1,\"WeaponPushEventData\":{\"HitResistance\":1,\"SlowPercentage\":0}}}]}",
        "{\"SaveDataList\":[{\"NpcType\":0,\"CurrentCount\":1,\"SpawnCenterX\":0,\"SpawnCenterZ\":0,\"SpawnAreaSizeX\":0,\"SpawnAreaSizeZ\":0}]}",
    };

    [Theory, MemberData(nameof(DamagedTexts))]
    public void A_damaged_saved_text_is_reported_once_and_the_default_crowd_spawns(string text)
    {
        using var f = new CrowdFixture();
        Prefs.SetString("PoolSaveData_3", text);
        var level = new Level(f, LevelIndex(3), NPCType.normal);
        level.Spawn.Raise(new[] { Entry(NPCType.normal, 6, Vector3.Zero, new Vector3(2f, 0f, 2f)) });
        // Exactly one warning, so the same text is not reported again by a later read.
        Assert.Equal(1, f.Host.Log.Count("is damaged", Tessel.Core.LogLevel.Warning));
        Assert.True(f.Host.Log.Contains("No PoolSaveData, spawning default level..."));
        Assert.Equal(6, level.Humans(0).Count);
        f.Seconds(1f);   // the level runs on
        Unload(f, level);
        // The unload replaces the damaged text with a good record, so the next visit can restore
        // from it.
        Assert.Contains("\"CurrentCount\":6", Prefs.GetString("PoolSaveData_3"));
    }

    /// <summary>
    /// Batch size, then copies expected: a smaller batch still gets 50, and 60 gets 50 plus ten
    /// more. Growth by doubling would give 100.
    /// </summary>
    public static TheoryData<int, int> Batches => new() { { 30, 50 }, { 50, 50 }, { 60, 60 } };

    [Theory, MemberData(nameof(Batches))]
    public void A_batch_takes_fifty_copies_up_front_and_grows_one_by_one(int count, int copies)
    {
        using var f = new CrowdFixture();
        var level = new Level(f, LevelIndex(1), NPCType.normal);
        level.Spawn.Raise(new[] { Entry(NPCType.normal, count, Vector3.Zero, new Vector3(20f, 0f, 20f)) });
        var pooler = Assert.Single(level.Pools[0].Poolers);
        Assert.Equal(copies, pooler.Pool.Count);
        Assert.Equal(count, level.Humans(0).Count);
        // Spare copies are children of the pool too, so this counts active and inactive ones
        // alike.
        Assert.Equal(copies, level.Pools[0].Transform.ChildCount);
    }

    [Fact]
    public void Two_pools_of_one_kind_each_spawn_the_full_batch_and_each_death_counts_down_its_own_batch()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, LevelIndex(5), NPCType.normal, NPCType.normal);
        level.Spawn.Raise(new[] { Entry(NPCType.normal, 4, Vector3.Zero, new Vector3(6f, 0f, 6f)) });
        // The single entry is served in full by both pools, not divided between them: eight humans
        // in all.
        Assert.Equal(4, level.Humans(0).Count);
        Assert.Equal(4, level.Humans(1).Count);
        f.Frames(1);
        level.Humans(0)[0].HandleWormEat();
        level.Humans(1)[0].HandleWormEat();
        level.Humans(1)[0].HandleWormEat();
        // One death in the first pool and two in the second give 4 − 1 = 3 and 4 − 2 = 2; a count
        // shared by kind would show 1 in both.
        Assert.Equal(3, level.Pools[0].PoolsData[0].SpawnCount);
        Assert.Equal(2, level.Pools[1].PoolsData[0].SpawnCount);
    }

    [Fact]
    public void Two_batches_of_one_kind_in_one_pool_keep_separate_counts_through_a_save_and_restore()
    {
        using var f = new CrowdFixture();
        var index = LevelIndex(6);
        var level = new Level(f, index, NPCType.normal);
        // The areas cover x from −6 to −4 and from 4 to 6, so the sign of x tells the batch a
        // human belongs to.
        level.Spawn.Raise(new[]
        {
            Entry(NPCType.normal, 5, new Vector3(-5f, 0f, 0f), new Vector3(2f, 0f, 2f)),
            Entry(NPCType.normal, 5, new Vector3(5f, 0f, 0f), new Vector3(2f, 0f, 2f)),
        });
        f.Frames(1);
        // Eats one human of the left batch only, leaving 4 there and 5 on the right.
        foreach (var npc in level.Humans(0))
            if (npc.Transform.LocalPosition.X < 0f) { npc.HandleWormEat(); break; }
        Unload(f, level);

        var again = new Level(f, index, NPCType.normal);
        // With no default entries, whatever spawns here must come from the stored record.
        again.Spawn.Raise(Array.Empty<SpawnData>());
        var humans = again.Humans(0);
        Assert.Equal(9, humans.Count);
        Assert.Equal(4, humans.Count(h => h.Transform.LocalPosition.X < 0f));
    }

    [Fact]
    public void A_win_switches_every_copy_off_and_the_replay_starts_from_the_default_crowd()
    {
        using var f = new CrowdFixture();
        var index = LevelIndex(8);
        var level = new Level(f, index, NPCType.normal);
        level.Spawn.Raise(new[] { Entry(NPCType.normal, 7, Vector3.Zero, new Vector3(4f, 0f, 4f)) });
        f.Frames(2);
        // A carried human released back to its container is switched off too.
        var carried = level.Humans(0)[0];
        var zone = new GameObject("zone");
        // Taken out of the pool's children and then handed back, so the win has to reach a copy
        // that has changed parents in between.
        carried.Transform.SetParent(zone.Transform);
        carried.ResetParent();

        level.Win.Raise();
        Assert.Empty(level.Humans(0));
        Assert.False(carried.GameObject.ActiveSelf);
        // With no batches left, the unload that follows has nothing to store and must not bring
        // the key back.
        Assert.Empty(level.Pools[0].PoolsData);
        Unload(f, level);
        Assert.False(Prefs.HasKey("PoolSaveData_8"));

        // The same index means the same key, so a leftover record would be restored here in place
        // of the seven.
        var replay = new Level(f, index, NPCType.normal);
        replay.Spawn.Raise(new[] { Entry(NPCType.normal, 7, Vector3.Zero, new Vector3(4f, 0f, 4f)) });
        Assert.Equal(7, replay.Humans(0).Count);
    }

    [Fact]
    public void Quitting_the_game_stores_the_crowd_before_the_preference_store_is_written()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, LevelIndex(9), NPCType.fatty);
        level.Spawn.Raise(new[] { Entry(NPCType.fatty, 3, Vector3.Zero, Vector3.One) });
        // No death, unload or frame comes between the spawn and this, so the quit itself must
        // store the crowd.
        f.Host.Quit();
        // A second host on the same data folder reads what was really written to disk, not what
        // the first still holds in memory.
        using var reopened = new Host(1, f.DataFolder);
        reopened.MakeCurrent();
        Assert.Contains("\"CurrentCount\":3", Prefs.GetString("PoolSaveData_9"));
        // Makes the fixture's own host current again before the fixture is disposed.
        f.Host.MakeCurrent();
    }
}
