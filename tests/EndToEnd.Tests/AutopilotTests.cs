using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Autopilot;
using Wormfeed.Game.Economy;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The bot plays the catalogue from a fresh data folder, through the joystick like a finger.</summary>
public class AutopilotTests : IDisposable
{
    private const int FiveMinutes = 5 * 60 * 60;
    private readonly string _data = TestHost.NewFolder("wf-auto");

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Everything the bookkeeping needs, heard on the game's own channels: humans eaten (with their
    /// selling value), coins picked up, balance changes once play has started, and the player's hits.
    /// </summary>
    private sealed class Ledger
    {
        public int Eaten, EatenValue, PickedUp, PickedUpSpat, Credited, Lost, Hits, Fell;
        public readonly List<string> Falls = new();
        public readonly HashSet<GameObject> DeadSet = new();
        public readonly List<(long frame, int value)> Pickups = new();
        private bool _playing, _inGrace;

        public Ledger(Host host)
        {
            var c = host.Content;
            c.Asset<NPCEvent>("humans/channels/NPCDead").Register(npc =>
            {
                // The ground timer removes a human that has been off the ground for 3 s: no worm pays for it.
                if (npc.OffGroundTime >= 3f) { Fell++; Falls.Add($"{npc.NPCType} at {npc.Transform.Position}"); return; }
                Eaten++;
                if (!DeadSet.Add(npc.GameObject)) Falls.Add("twice " + npc.GameObject.Name);
                EatenValue += npc.SellingValue;
            });
            c.Asset<CurrencyObjectEvent>("economy/channels/CurrencyPickup").Register(coin =>
            {
                PickedUp += coin.Value;
                if (coin.Transform.Parent != null) PickedUpSpat += coin.Value;   // worms keep their coins under them; dropped ones lie loose
                Pickups.Add((host.Clock.FrameCount, coin.Value));
            });
            var balance = c.Asset<IntVariable>("economy/currencies/CoinsBalance");
            int last = 0;
            // The balance as it is, not the notice's value: the economy's clamp at 0 writes the
            // variable from inside a change notice, so a later listener hears the stale value last.
            balance.Changed!.Register(_ =>
            {
                int v = balance.Value;
                if (_playing) { if (v > last) Credited += v - last; else Lost += last - v; }
                last = v;
            });
            c.Asset<VX_GameStateVariable>("variables/GameState").Changed!.Register(s => _playing |= s == VX_GameState.Playing);
        }

        /// <summary>Counts the hits on the player (each starts a grace period); called every frame.</summary>
        public void Watch(PlayerController? player)
        {
            bool grace = player != null && player.InGracePeriod;
            if (grace && !_inGrace) Hits++;
            _inGrace = grace;
        }
    }

    private static Host Boot(string data, int? level = null) =>
        GameApp.CreateHost(new AppOptions { Headless = true, DataDir = data, Autoplay = true, Level = level });

    /// <summary>Steps until the shown level's goal is reached; returns the simulated seconds since its crowd was asked for.</summary>
    private static float PlayToGoal(Host host, Ledger? ledger, out LevelHandler level)
    {
        LevelHandler? handler = null;
        long spawned = -1;
        for (int f = 0; f < FiveMinutes + 600; f++)
        {
            host.Step();
            handler ??= GameObject.FindFirst<LevelHandler>();
            ledger?.Watch(GameObject.FindFirst<PlayerController>());
            if (handler == null) continue;
            if (spawned < 0 && handler.Spawned) spawned = host.Clock.FrameCount;
            if (handler.ProgressionReached) break;
        }
        Assert.NotNull(handler);
        level = handler!;
        Assert.True(level.ProgressionReached, $"goal not reached in 5 minutes: progression {level.CurrentProgression}%");
        float seconds = (host.Clock.FrameCount - spawned) / 60f;
        Assert.InRange(seconds, 0f, 300f);
        return seconds;
    }

    [Fact]
    public void The_bot_reaches_the_first_levels_goal_and_the_coins_and_saved_crowd_add_up()
    {
        var host = Boot(_data, 1);
        try
        {
            var ledger = new Ledger(host);
            float seconds = PlayToGoal(host, ledger, out var level);
            var bot = GameObject.FindFirst<AutoPlayer>()!;
            // The finger leaves the panel alone while the worms finish their meals and spit the last coins.
            bot.GameObject.SetActive(false);
            var worms = new List<Worm>();
            host.Scenes.FindAll(worms);
            var player = GameObject.FindFirst<PlayerController>();
            bool Settled() { ledger.Watch(player); return worms.All(w => w.CurrentState == WormState.idle); }
            Assert.True(host.StepUntil(Settled, 60 * 10));
            for (int i = 0; i < 30; i++) { host.Step(); ledger.Watch(player); }   // the last coins land

            // Humans: everyone who left play was eaten by a worm; the goal counts them.
            int start = (int)level.StartingNpcsCount;
            int active = level.ActiveNpcs!.Count;
            Assert.True(ledger.Fell == 0, "humans fell out of the level: " + string.Join("; ", ledger.Falls));
            if (start - ledger.Eaten != active)
            {
                var odd = new List<string>();
                var seen = new HashSet<GameObject>();
                foreach (var go in level.ActiveNpcs!.Items)
                {
                    var npc = go.GetComponent<NPC>();
                    if (!seen.Add(go)) odd.Add($"duplicate {go.Name}");
                    if (!go.ActiveInHierarchy) odd.Add($"inactive {go.Name} ai={npc?.AIEnabled}");
                    if (ledger.DeadSet.Contains(go)) odd.Add($"announced dead {go.Name}");
                }
                Assert.Fail($"start {start} eaten {ledger.Eaten} active {active}: " + string.Join("; ", odd));
            }
            Assert.True(100f * ledger.Eaten / start >= level.ProgressionGoal);

            // Coins: every coin a worm spat (one per eaten human, worth its selling value) or the
            // player dropped is picked up or still lying in the level; nothing else makes or loses one.
            var lying = new List<CurrencyObject>();
            host.Scenes.FindAll(lying);
            lying.RemoveAll(c => c.CurrencyData?.CurrencyId != Wormfeed.Game.Records.CurrencyID.coins);
            int lyingSpat = lying.Where(c => c.Transform.Parent != null).Sum(c => c.Value);
            int lyingDropped = lying.Where(c => c.Transform.Parent == null).Sum(c => c.Value);
            int perHit = host.Content.Asset<IntVariable>("player/MoneyLostPerHit").Value;
            Assert.Equal(ledger.EatenValue, ledger.PickedUpSpat + lyingSpat);
            Assert.Equal(perHit * ledger.Hits, ledger.PickedUp - ledger.PickedUpSpat + lyingDropped);

            // The counter credits what was picked up, less what is still flying to it (0.2 s).
            long recent = host.Clock.FrameCount - 18;
            int flying = ledger.Pickups.Where(p => p.frame >= recent).Sum(p => p.value);
            Assert.InRange(ledger.PickedUp - ledger.Credited, 0, flying);
            Assert.InRange(ledger.Lost, 0, perHit * ledger.Hits);

            // Quitting stores the balance and the crowd still in play.
            int balance = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance").Value;
            host.Quit();
            Assert.Equal(balance, host.Prefs.GetInt("coins", -1));
            string saved = host.Prefs.GetString(PoolHandler.DefaultKey + "_1", "");
            Assert.True(PoolSaveJson.TryRead(saved, out var crowd, out string error), error);
            Assert.Equal(active, crowd!.SaveDataList.Sum(e => e.CurrentCount));

            Console.WriteLine($"level 1: goal in {seconds:F1} s simulated; {ledger.Eaten}/{start} eaten, {ledger.PickedUp} coins picked up, {ledger.Hits} hits, {bot.Deliveries} deliveries");
        }
        finally { host.Dispose(); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_reaches_the_goal_of_every_catalogue_level(int index)
    {
        using var host = Boot(_data, index);
        float seconds = PlayToGoal(host, null, out var level);
        Assert.Equal(index, host.Content.Asset<IntVariable>("variables/CurrentLevelIndex").Value);
        Console.WriteLine($"level {index}: goal in {seconds:F1} s simulated ({level.CurrentProgression:F0}%)");
    }

    [Fact]
    public void After_the_goal_the_bot_continues_through_the_panels_to_the_next_level()
    {
        using var host = Boot(_data, 0);
        PlayToGoal(host, null, out _);
        var index = host.Content.Asset<IntVariable>("variables/CurrentLevelIndex");
        Assert.True(host.StepUntil(() => index.Value == 1, 60 * 30), "the bot did not leave the level");
        Assert.True(host.StepUntil(() => GameObject.FindFirst<LevelHandler>() is { Spawned: true }, 60 * 10));
        Assert.Equal(1, host.Prefs.GetInt(VX_LevelManager.currentLevelKey, -1));
    }
}
