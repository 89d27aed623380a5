/*
 * Runs a level handler against real pools and humans and checks how it turns removals into
 * progress, opens the end panel, counts the coins left over and switches obstacles. Level wires
 * the handler, one pool and their shared channels on an inactive root; Start activates it and
 * waits for the spawn, after which Eat removes humans. Each removal travels through the active
 * list's channel to the handler, which recalculates half a second later, so tests must let that
 * time pass before they read progression. Progress is the share of the spawn list's total that is
 * no longer in the active list.
 */
using Tessel.Input;
using Tessel.Navigation;
using Tessel.Storage;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.actors;

public class LevelHandlerTests
{
    /// <summary>
    /// A level on the crowd fixture: a pool handler with one normal pool, a level handler whose spawn
    /// list is one entry of <paramref name="count"/> humans worth 2 coins each, two obstacles under
    /// the obstacle root (one on an inactive child), and the channels the handler is wired to. The
    /// active list's removal channel is the handler's removal notice, as the content wires it.
    /// </summary>
    private sealed class Level
    {
        /// <summary>
        /// Obstacles return half a second after this wait, so 0.8 s after the level starts.
        /// </summary>
        public const float AIWait = 0.3f;
        public readonly CrowdFixture F;
        public readonly GameObject Root;
        public readonly LevelHandler Handler;
        public readonly NpcPool Pool;
        public readonly PanelUIEvent OpenPanel = DataAsset.Create<PanelUIEvent>("OpenPanel");
        public readonly IntEvent CollectLeftCoins = DataAsset.Create<IntEvent>("CollectLeftCoins");
        public readonly IntVariable LeftCoins = DataAsset.Create<IntVariable>("LeftCoins");
        public readonly CurrencyData Coins = Currency("Coins", CurrencyID.coins);
        public readonly CurrencyData Springs = Currency("Springs", CurrencyID.springs);
        public readonly NavMeshObstacle Obstacle, HiddenObstacle;
        public readonly List<UIPanelID> Opened = new();

        /// <summary>
        /// Only builds and wires; nothing spawns until the root is activated, so a test can still
        /// place coins or write a save first. A negative count gives an empty spawn list, and
        /// levelIndex selects the saved crowd that the pool handler looks for.
        /// </summary>
        public Level(CrowdFixture f, int count, float goal = 80f, int levelIndex = 1)
        {
            F = f;
            // The active list raises this channel and the handler listens to the same one below,
            // which is how a human leaving play reaches the progression.
            f.ActiveNpcs.Removed = DataAsset.Create<GameObjectEvent>("NPCRemoved");
            // Records each opening, so a test can tell a panel opened once from one opened again.
            OpenPanel.Register(Opened.Add);
            var index = DataAsset.Create<IntVariable>("LevelIndex");
            index.Value = levelIndex;
            var spawn = DataAsset.Create<SpawnEvent>("Spawn");
            var win = DataAsset.Create<VoidEvent>("Win");
            var restart = DataAsset.Create<VoidEvent>("Restart");

            // Built inactive so that every field is in place before the creation hooks run.
            Root = new GameObject("Level");
            Root.SetActive(false);
            var pools = Child(Root, "Pools");
            // The spawn channel given here is the one the handler raises, so the handler's request
            // reaches the pools without a direct reference between them.
            pools.AddComponent<PoolHandler>().Configure(index, f.ActiveNpcs, spawn);
            Pool = Child(pools, "normal").AddComponent<NpcPool>();
            Pool.Configure(NPCType.normal, f.Template, f.OnNPCDead, restart, win);

            var walls = Child(Root, "Walls");
            Obstacle = Child(walls, "Wall").AddComponent<NavMeshObstacle>();
            var hidden = Child(walls, "HiddenWall");
            HiddenObstacle = hidden.AddComponent<NavMeshObstacle>();
            // An inactive object is skipped when the handler collects obstacles, so this one must
            // keep its enabled state throughout.
            hidden.SetActive(false);

            var areaObject = Child(Root, "Area");
            var area = areaObject.AddComponent<GizmoArea>();
            area._center = new Vector3(0f, 0f, 10f);
            area._size = new Vector3(6f, 0f, 6f);

            Handler = Root.AddComponent<LevelHandler>();
            Handler._progressionGoal = goal;
            Handler._spawnDataList = count < 0 ? Array.Empty<SpawnData>() : new[]
            {
                new SpawnData { NPCType = NPCType.normal, SpawnCount = count, SpawnArea = area, NpcData = new NPCData { SellingValue = 2 } },
            };
            Handler._obstacleWallsParent = walls;
            Handler._activeNpcs = f.ActiveNpcs;
            Handler._onNPCRemoved = f.ActiveNpcs.Removed;
            Handler._leftCoins = LeftCoins;
            Handler._coins = Coins;
            Handler._enableAIWaitTime = new FloatReference(AIWait);
            Handler._onNPCSpawn = spawn;
            Handler._onOpenEndLevelPanel = OpenPanel;
            Handler._onCollectLeftCoins = CollectLeftCoins;
        }

        private static GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform);
            return go;
        }

        /// <summary>
        /// Each currency gets a balance variable of its own, so paying coins cannot show up as
        /// springs.
        /// </summary>
        private static CurrencyData Currency(string name, CurrencyID id)
        {
            var c = DataAsset.Create<CurrencyData>(name);
            c.CurrencyId = id;
            c.ValueVariable = DataAsset.Create<IntVariable>(name + "Balance");
            return c;
        }

        /// <summary>Activates the level and steps past the spawn request.</summary>
        public Level Start()
        {
            Root.SetActive(true);
            F.Seconds(0.2f);
            return this;
        }

        /// <summary>
        /// Returns a copy of the active list, in its order. Eat relies on that: removing a human
        /// shrinks the live list, and indexing into it while eating would skip entries.
        /// </summary>
        public List<NPC> Humans()
        {
            var list = new List<NPC>();
            foreach (var go in F.ActiveNpcs) list.Add(go.GetComponent<NPC>()!);
            return list;
        }

        /// <summary>Removes humans the way a worm does.</summary>
        public void Eat(int n)
        {
            // Taken once before the loop. n may not exceed the number of humans in play, or the
            // index runs past the end.
            var humans = Humans();
            for (int i = 0; i < n; i++) humans[i].HandleWormEat();
        }

        /// <summary>A coin lying in the level, of the given currency and value.</summary>
        public CurrencyObject LyingCoin(CurrencyData currency, int value, bool active = true)
        {
            // Lies at the top of the scene rather than under the level's root, so the handler has
            // to find coins wherever they are.
            var go = new GameObject("Coin");
            var coin = go.AddComponent<CurrencyObject>();
            coin._currencyData = currency;
            coin._value = value;
            go.SetActive(active);
            return coin;
        }

        /// <summary>
        /// Counts matching lines over the whole life of the host, not since the last call. The
        /// figures in brackets are humans still in play out of the starting total.
        /// </summary>
        public int ProgressionLines(string counts) => F.Host.Log.Count("Progression: " + counts);
    }

    /// <summary>
    /// One human of 20 is worth 5%, so 15 removals give 75% and the sixteenth reaches 80% exactly;
    /// a goal that had to be exceeded would fail here.
    /// </summary>
    [Fact]
    public void Twenty_humans_with_a_goal_of_80_reach_it_after_16_removals_and_handle_it_once()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, 20).Start();
        Assert.Equal(20, f.ActiveNpcs.Count);
        Assert.Equal(20f, level.Handler.StartingNpcsCount);
        Assert.Equal(1, level.ProgressionLines("0% (20/20)"));

        level.Eat(15);
        // Just over the half second that a removal waits before progression is recalculated.
        f.Seconds(0.6f);
        Assert.Equal(75f, level.Handler.CurrentProgression);
        Assert.Empty(level.Opened);

        level.Eat(1);
        f.Seconds(0.6f);
        Assert.Equal(80f, level.Handler.CurrentProgression);
        Assert.True(level.Handler.ProgressionReached);
        Assert.Equal(new[] { UIPanelID.endLevelPanel }, level.Opened);
        Assert.Equal(1, f.Host.Log.Count("Progression goal reached", LogLevel.Info));
        Assert.False(f.Host.Log.Contains("", LogLevel.Warning));   // reaching the goal is no fault
        Assert.Equal(4 * 2, level.LeftCoins.Value);   // four humans in play, worth 2 each

        // Progression goes on being calculated past the goal, while the panel must not open a
        // second time.
        level.Eat(1);
        f.Seconds(0.6f);
        Assert.Equal(85f, level.Handler.CurrentProgression);
        Assert.Equal(1, level.ProgressionLines("85% (3/20)"));
        Assert.Single(level.Opened);
    }

    /// <summary>
    /// Removals at 0, 0.2, 0.4 and 0.56 s are due at 0.5, 0.7, 0.9 and 1.06 s. The first run
    /// already sees three humans gone, so it reports 15%; the other three run after the fourth
    /// removal and each report 20%. Merging the runs, or fixing the count at removal time, would
    /// change these line counts.
    /// </summary>
    [Fact]
    public void Every_removal_gets_its_own_delayed_run_computed_from_the_list_when_it_runs()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, 20).Start();

        // Three removals within 0.5 s, then a fourth after the first run but before the others.
        level.Eat(1);
        f.Seconds(0.2f);
        level.Eat(1);
        f.Seconds(0.2f);
        level.Eat(1);
        f.Seconds(0.16f);   // the first run (0.5 s after the first removal) is over
        Assert.Equal(1, level.ProgressionLines("15% (17/20)"));
        level.Eat(1);
        f.Seconds(1f);

        Assert.Equal(1, level.ProgressionLines("15% (17/20)"));
        Assert.Equal(3, level.ProgressionLines("20% (16/20)"));
        Assert.Equal(20f, level.Handler.CurrentProgression);
    }

    [Fact]
    public void The_progression_line_of_a_share_with_decimals_allocates_nothing_as_the_game_logs()
    {
        using var f = new CrowdFixture();
        // 21 humans make the share a fraction, 1 / 21, so the number has to be formatted with
        // decimals; the last digits in the expected line come from float rounding.
        var level = new Level(f, 21).Start();
        level.Eat(1);
        f.Seconds(1f);
        Assert.Equal(1, level.ProgressionLines("4.761902% (20/21)"));
        f.Host.Log.KeepInMemory = false;   // as the game runs: lines go to the file and the terminal only
        Assert.Equal(0, Allocated.By(() =>
        {
            // Called directly, so the measurement covers the calculation and its log line without
            // the removal or the delay before it.
            for (int i = 0; i < 20; i++) level.Handler.CalculateProgression();
        }));
    }

    [Fact]
    public void Left_coins_count_humans_in_play_and_lying_coins_but_not_springs_or_pooled_coins()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, 4, goal: 50f);
        level.LyingCoin(level.Coins, 5);
        level.LyingCoin(level.Coins, 100, active: false);   // a free copy in a pool
        level.LyingCoin(level.Springs, 7);
        level.Start();

        // Two of four gone is 50%, the goal, which triggers the count: two humans at 2 each plus
        // the coin of 5 make 9. The inactive coin and the springs must add nothing.
        level.Eat(2);
        f.Seconds(0.6f);
        Assert.Equal(2 * 2 + 5, level.LeftCoins.Value);

        // The panel's collect control credits them through the handler's channel.
        level.Coins.ValueVariable!.Value = 10;
        // The handler adds the raised amount to the balance: 10 + 9 = 19.
        level.CollectLeftCoins.Raise(level.LeftCoins.Value);
        Assert.Equal(19, level.Coins.ValueVariable.Value);
    }

    [Fact]
    public void The_goal_counts_a_level_full_of_coins_without_allocating()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, 4, goal: 50f);
        for (int i = 0; i < 60; i++) level.LyingCoin(level.Coins, 1);
        level.Start();
        // Lets the frames after the spawn pass, so that only the count itself is measured.
        f.Frames(2);
        int left = 0;
        // The goal is not reached here; the count is called directly, with all four humans still
        // in play and 60 coins of 1 lying about, which makes 68.
        long bytes = Allocated.By(() => left = level.Handler.CollectableCoins());
        Assert.Equal(0L, bytes);
        Assert.Equal(4 * 2 + 60, left);
    }

    // Coins are paid once: the figure is what is still there at each opening, and what a collect
    // paid for (humans in play, coins lying) leaves play, also from the crowd a restart restores.
    [Fact]
    public void The_end_panel_counts_what_is_left_at_each_opening_and_a_collect_takes_it_out_of_play()
    {
        using var f = new CrowdFixture();
        // With five humans a removal is worth 20%, so eating two reaches the goal of 40.
        var level = new Level(f, 5, goal: 40f);
        var picked = level.LyingCoin(level.Coins, 5);
        var lying = level.LyingCoin(level.Coins, 7);
        level.Start();
        var go = new GameObject("EndPanel");
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var panel = go.AddComponent<Wormfeed.Game.UI.EndLevelPanelUI>();
        panel._panelID = UIPanelID.endLevelPanel;
        panel._mainPanel = body.AddComponent<Tessel.UI.RectTransform>();
        panel._UIOpen = DataAsset.Create<BoolVariable>("UIOpen");
        // The panel listens on the channel the handler raises, so reaching the goal opens it, and
        // raising the channel by hand does the same.
        panel._onOpenPanelUI = level.OpenPanel;
        panel._onClosePanelUI = DataAsset.Create<PanelUIEvent>("Closed");
        panel._coins = level.Coins;
        // Shared with the handler, which writes the figure that the panel shows and pays out.
        panel._leftCoins = level.LeftCoins;
        var figure = panel._moneyToCollectText = body.AddComponent<Tessel.UI.Text>();
        var collect = panel._collectButton = new GameObject("Collect");
        f.Frames(1);

        level.Eat(2);
        f.Seconds(0.6f);
        // Three humans at 2 each plus the coins of 5 and 7 make 18.
        Assert.Equal(3 * 2 + 5 + 7, level.LeftCoins.Value);
        Assert.Equal("18", figure.text);
        Assert.True(collect.ActiveSelf);

        // Closed to gather more: one human eaten, one coin picked up; the button opens it again.
        panel.Close();
        f.Seconds(0.5f);
        level.Eat(1);
        picked.Collect();
        // The goal has already been handled, so a correct figure needs a fresh count at this
        // opening: two humans at 2 each and the coin of 7 make 11, where the earlier count was 18.
        level.OpenPanel.Raise(UIPanelID.endLevelPanel);
        f.Seconds(0.5f);
        Assert.Equal("11", figure.text);

        var balance = level.Coins.ValueVariable!;
        // Set after the pickup above, so whatever that did to the balance stays out of the sum 10
        // + 11 = 21.
        balance.Value = 10;
        panel.ColletLeftCoins();
        Assert.Equal(21, balance.Value);
        Assert.Equal(0, f.ActiveNpcs.Count);
        Assert.False(lying.GameObject.ActiveSelf);
        Assert.Equal(0, level.Pool.PoolsData.Sum(d => d.SpawnCount));   // a restart restores no one to pay again
        panel.Close();
        f.Seconds(0.5f);
        level.OpenPanel.Raise(UIPanelID.endLevelPanel);
        f.Seconds(0.5f);
        Assert.Equal("0", figure.text);
        Assert.False(collect.ActiveSelf);   // nothing to collect: no button that does nothing
        // A second collect finds nothing left and must leave the balance at 21, even when called
        // without the button.
        panel.ColletLeftCoins();
        Assert.Equal(21, balance.Value);
    }

    [Fact]
    public void Obstacles_are_off_from_just_after_creation_until_the_humans_wait_plus_half_a_second()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, 1);
        Assert.True(level.Obstacle.Enabled);
        level.Root.SetActive(true);
        Assert.Single(level.Handler.NavMeshObstacles);   // the inactive child's obstacle is not collected

        f.Frames(1);
        Assert.False(level.Obstacle.Enabled);
        // Stops 0.06 s short of the 0.8 s at which the obstacles return, and the next wait passes
        // it. The two checks together pin the moment down to a tenth of a second.
        f.Seconds(Level.AIWait + 0.5f - 0.06f);
        Assert.False(level.Obstacle.Enabled);
        f.Seconds(0.1f);
        Assert.True(level.Obstacle.Enabled);
        // Never collected, so never switched off.
        Assert.True(level.HiddenObstacle.Enabled);
    }

    [Fact]
    public void A_restored_crowd_is_measured_against_the_spawn_list_so_earlier_progress_shows_at_once()
    {
        using var f = new CrowdFixture();
        // Written before the level is activated, under the key ending in the level index 3, so the
        // pool handler restores these five humans instead of spawning 20.
        var saved = new PoolSaveData();
        saved.SaveDataList.Add(new NPCPoolSaveDAta { NpcType = NPCType.normal, CurrentCount = 5, SpawnCenterZ = 10f, SpawnAreaSizeX = 6f, SpawnAreaSizeZ = 6f, NpcData = new NPCData { SellingValue = 2 } });
        Prefs.SetString(PoolHandler.DefaultKey + "_3", PoolSaveJson.Write(saved));

        var level = new Level(f, 20, goal: 90f, levelIndex: 3).Start();

        Assert.Equal(5, f.ActiveNpcs.Count);
        // The total comes from the spawn list, not from the restored crowd: 15 of 20 are gone,
        // which is 75%. Measured against the five restored humans it would start again at 0%.
        Assert.Equal(1, level.ProgressionLines("75% (5/20)"));
        Assert.False(level.Handler.ProgressionReached);
    }

    [Fact]
    public void An_empty_spawn_list_never_reaches_the_goal_and_says_why()
    {
        using var f = new CrowdFixture();
        // An empty list makes the share 0 / 0, which is NaN. A comparison with NaN is false, so
        // even a goal of 0 is not reached.
        var level = new Level(f, -1, goal: 0f).Start();
        Assert.True(float.IsNaN(level.Handler.CurrentProgression));
        Assert.False(level.Handler.ProgressionReached);
        Assert.Empty(level.Opened);
        Assert.True(f.Host.Log.Contains("spawn list holds no humans", LogLevel.Warning));
    }

    [Fact]
    public void Destroying_the_level_stops_its_listening_and_the_debug_key_opens_the_panel_without_the_goal()
    {
        using var f = new CrowdFixture();
        var level = new Level(f, 2).Start();
        // The key opens the panel directly and leaves ProgressionReached false, so it does not
        // count as finishing the level.
        f.Host.TapKey(Key.P);
        f.Frames(2);
        Assert.Equal(new[] { UIPanelID.endLevelPanel }, level.Opened);
        Assert.False(level.Handler.ProgressionReached);

        GameObject.Destroy(level.Root);
        // Gives the destruction a frame to take effect. A listener left on either channel would
        // still call into the destroyed level, since the channels are assets that outlive it.
        f.Frames(1);
        Assert.Equal(0, f.ActiveNpcs.Removed!.ListenerCount);
        Assert.Equal(0, level.CollectLeftCoins.ListenerCount);
    }
}
