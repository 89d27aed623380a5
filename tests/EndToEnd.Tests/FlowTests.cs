using Tessel.Tweening;
using Vellix.LevelManagement;
using Wormfeed.App;
using Tessel.Storage;
using Wormfeed.Game.Actors;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The game's spine from the content: boot, level loads with fades, the state machine, saved progress.</summary>
public class FlowTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-flow");

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private sealed class Game : IDisposable
    {
        public readonly Host Host;
        public readonly List<string> Trace = new();
        public VX_LevelManager Levels = null!;
        public VX_ScreenFader Fader = null!;
        public VX_GameStateVariable State = null!;

        public Game(string data, int? level = null, bool reset = false)
        {
            Host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = data, Level = level, Reset = reset });
            var c = Host.Content;
            foreach (var name in new[] { "OnLevelEnd", "BeforeUnloadingLevel", "BeforeLoadingLevel", "AfterLoadingLevel", "OnLevelStart" })
            {
                string n = name;
                c.Asset<EventChannel>("channels/flow/" + n).Register(() => Trace.Add(n));
            }
            c.Asset<EventChannel<float>>("channels/flow/RequestFadeOut").Register(_ => Trace.Add("FadeOut@" + Fader.Alpha));
            c.Asset<EventChannel<float>>("channels/flow/RequestFadeIn").Register(_ => Trace.Add("FadeIn@" + Fader.Alpha));
            State = c.Asset<VX_GameStateVariable>("variables/GameState");
            State.Changed!.Register(s => Trace.Add(s.ToString()));
            Assert.Equal("Loading", Host.Scenes.Active.Name);
            Host.Step();   // the loading scene has no start-up flags: it asks for "Main"
            Host.Step();
            Assert.Equal("Main", Host.Scenes.Active.Name);
            Levels = GameObject.FindFirst<VX_LevelManager>()!;
            Fader = GameObject.FindFirst<VX_ScreenFader>()!;
        }

        public string? Shown => Levels.currentLevel?.Name;
        public int Stored => Host.Prefs.GetInt(VX_LevelManager.currentLevelKey, -99);
        public void Raise(string channel) => Host.Content.Asset<EventChannel>("channels/flow/" + channel).Raise();
        public void WaitForIdle() => Assert.True(Host.StepUntil(() => State.Value == VX_GameState.Idle && !Levels.IsLoading, 600));

        public void Tap(Vector2 at)
        {
            Host.PointerDown(at);
            Host.Step();
            Host.PointerUp();
            Host.Step();
        }

        public void Dispose()
        {
            Assert.False(Host.Log.Contains("", LogLevel.Error), string.Join("\n", Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
            Host.Dispose();
        }
    }

    [Fact]
    public void Boot_loads_the_stored_level_behind_the_fader_and_the_first_press_starts_play()
    {
        using var g = new Game(_data);
        g.Host.Step();   // the level appeared a frame ago; the fade-in starts from black
        Assert.Equal(0, g.Stored);   // a fresh install starts with the tutorial level
        Assert.Equal("Tutorial", g.Shown);
        Assert.Equal(1f, g.Fader.Alpha);   // black while the level appears

        g.Tap(new Vector2(270, 300));   // a press while loading changes nothing
        Assert.Equal(VX_GameState.Loading, g.State.Value);
        g.WaitForIdle();
        Assert.Equal(0f, g.Fader.Alpha);
        Assert.Equal("BeforeLoadingLevel,AfterLoadingLevel,FadeIn@1,OnLevelStart,Idle", string.Join(",", g.Trace));

        var speed = g.Host.Content.Asset<FloatVariable>("variables/input/JoySpeed");
        var direction = g.Host.Content.Asset<Vector2Variable>("variables/input/JoyVector");
        var stick = GameObject.FindFirst<Joystick>()!;
        g.Host.PointerDown(new Vector2(270, 300));
        g.Host.Step();
        Assert.Equal(VX_GameState.Playing, g.State.Value);
        Assert.True(stick.BaseShown);
        Assert.Equal(new Vector2(270, 300), stick.GetComponent<Tessel.UI.RectTransform>()!.ScreenRect.Center);
        g.Host.PointerMove(new Vector2(270, 400));
        g.Host.Step();
        Assert.Equal(new Vector2(0, 1), direction.Value);
        Assert.Equal(0.5f, speed.Value);
        g.Host.PointerUp();
        g.Host.Step();
        Assert.Equal((0f, false), (speed.Value, stick.BaseShown));
    }

    [Fact]
    public void Win_next_restart_store_progress_and_a_new_run_resumes_there()
    {
        using (var g = new Game(_data, level: 1))
        {
            g.WaitForIdle();
            g.Tap(new Vector2(100, 100));
            g.Raise("RequestLevelWin");
            Assert.Equal(VX_GameState.GameOver, g.State.Value);
            Assert.Equal(2, g.Stored);
            Assert.Equal("Level 1", g.Shown);

            g.Trace.Clear();
            g.Raise("RequestNextLevel");
            g.WaitForIdle();
            Assert.Equal("Level 2", g.Shown);
            Assert.Equal("Loading,OnLevelEnd,FadeOut@0,BeforeUnloadingLevel,BeforeLoadingLevel,AfterLoadingLevel,FadeIn@1,OnLevelStart,Idle", string.Join(",", g.Trace));

            g.Raise("RequestLevelWin");   // a win straight from Idle counts
            Assert.Equal(3, g.Stored);
            g.Raise("RequestRestartLevel");
            Assert.Equal(2, g.Stored);   // replaying level 2: the stored index goes back to it
            g.WaitForIdle();
            Assert.Equal("Level 2", g.Shown);

            g.Raise("RequestLevelWin");
            Assert.Equal(3, g.Stored);   // the player quits on the win screen
        }
        using (var g = new Game(_data))
        {
            g.WaitForIdle();
            Assert.Equal(3, g.Levels.currentLevelIndex!.Value);
            Assert.Equal("Level 3", g.Shown);
        }
        using (var g = new Game(_data, level: 0))
        {
            g.WaitForIdle();
            Assert.Equal("Tutorial", g.Shown);
        }
        using (var g = new Game(_data, reset: true))
        {
            g.WaitForIdle();
            Assert.Equal("Tutorial", g.Shown);
            Assert.Equal(0, g.Stored);
        }
    }

    [Fact]
    public void Pausing_then_restarting_still_finishes_the_load()
    {
        using var g = new Game(_data, level: 1);
        g.WaitForIdle();
        g.Tap(new Vector2(100, 100));
        g.Host.Content.Asset<EventChannel<bool>>("channels/flow/RequestPause").Raise(true);
        g.Host.Step();
        Assert.Equal(0f, g.Host.Clock.TimeScale);
        g.Raise("RequestRestartLevel");
        g.WaitForIdle();
        Assert.Equal((1f, "Level 1"), (g.Host.Clock.TimeScale, g.Shown));
    }

    [Fact]
    public void Steady_play_with_a_drag_allocates_nothing_per_frame()
    {
        using var g = new Game(_data, level: 1);
        g.WaitForIdle();
        // The level's crowd is switched off: new contacts between humans grow the physics backend's
        // contact pool (a few bytes a frame, measured by the sim bench); this measures everything else.
        g.Host.StepFrames(30);
        foreach (var human in g.Host.Content.Asset<GameObjectList>("humans/ActiveNpcs").Items.ToArray()) human.SetActive(false);
        g.Host.PointerDown(new Vector2(100, 100));
        // Past the crowd's start (2.5 s into play): a crowd of more than 20 grows a list once then.
        g.Host.StepFrames(180);
        Assert.Equal(0, Allocated.By(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                g.Host.PointerMove(new Vector2(100 + i % 50, 100 + i % 30));
                g.Host.Step();
            }
        }));
        Assert.Equal(VX_GameState.Playing, g.State.Value);
    }

    [Fact]
    public void Meals_on_a_level_allocate_nothing_once_the_first_meals_are_over()
    {
        using var g = new Game(_data, level: 1);
        g.WaitForIdle();
        g.Host.Log.KeepInMemory = false;   // as the game runs: its log goes to its file
        int deaths = 0;
        g.Host.Content.Asset<NPCEvent>("humans/channels/NPCDead").Register(_ => deaths++);
        var worm = GameObject.FindFirst<Worm>()!;
        var crowd = g.Host.Content.Asset<GameObjectList>("humans/ActiveNpcs").Items.Select(h => h.GetComponent<NPC>()!).ToList();
        // Only the humans fed to the worm stay in play: the others would reach the player.
        const int fed = 6 + 3 + 3 * 2;
        foreach (var h in crowd.Skip(fed)) h.GameObject.SetActive(false);
        g.Host.PointerDown(new Vector2(100, 100));       // the first touch starts play; the stick stays centred
        g.Host.StepFrames(10);

        var held = new List<NPC>();
        void Frame()
        {
            // Held in the hole until swallowed: they would walk out towards the player.
            for (int i = 0; i < held.Count; i++)
                if (held[i].GameObject.ActiveSelf) held[i].Transform.Position = worm.Transform.Position + new Vector3((i % 3 - 1) * 0.6f, 0f, (i / 3 % 2) * 0.6f);
            g.Host.Step();
        }
        bool Meal(int from, int count)
        {
            held.Clear();
            for (int i = from; i < from + count; i++) held.Add(crowd[i]);
            int target = deaths + count;
            for (int i = 0; i < 900; i++)
            {
                if (deaths == target && worm.CurrentState == WormState.idle) return true;
                Frame();
            }
            return false;
        }
        Assert.True(Meal(0, 6));                          // the first meals make what later ones reuse
        Assert.True(Meal(6, 3));
        int lying = worm.CurrencyPool!.Pool.Count(c => c.ActiveSelf);
        var bytes = new List<long>();
        for (int t = 0; t < 3; t++)
        {
            int from = 9 + 2 * t;
            bool done = false;
            bytes.Add(Allocated.By(() => done = Meal(from, 2)));
            Assert.True(done);
        }
        Assert.Equal(fed, deaths);
        Assert.Equal(lying + 6, worm.CurrencyPool.Pool.Count(c => c.ActiveSelf));   // their coins lie in the spit area
        Assert.Equal(new long[] { 0, 0, 0 }, bytes);
    }

    [Fact]
    public void A_human_held_in_a_worm_and_spat_back_allocates_nothing_from_its_first_time()
    {
        using var g = new Game(_data, level: 1);
        g.WaitForIdle();
        g.Host.Log.KeepInMemory = false;
        var crowd = g.Host.Content.Asset<GameObjectList>("humans/ActiveNpcs").Items.Select(h => h.GetComponent<NPC>()!).ToList();
        var npc = crowd[0];
        g.Host.PointerDown(new Vector2(100, 100));
        // The level's start: the crowd waits, then runs (its bodies turn dynamic and stand on the ground).
        Assert.True(g.Host.StepUntil(() => crowd.All(h => h.AIEnabled), 600));
        // And the world has made its room for the level's bodies and pools (a few dozen steps).
        g.Host.StepFrames(40);
        foreach (var h in crowd.Skip(1)) h.GameObject.SetActive(false);
        g.Host.StepFrames(2);
        var human = npc.GameObject;
        var home = human.Transform.Position;
        // As a worm of another colour does it: held (switched off whole, its AI and collider off
        // first), then switched on at the mouth and thrown out, running again where it lands
        // (here where it stood, away from the hole, so the worm of its own colour never eats it).
        void Cycle()
        {
            npc.HeldAction();
            g.Host.StepFrames(5);
            Assert.False(human.ActiveSelf);
            human.SetActive(true);
            human.Transform.Position = home + new Vector3(0, 1.5f, 0);
            human.Transform.KillTweens();
            human.Transform.TweenJump(home, 1f, 1, 0.5f).OnComplete(npc.EnableAIAction);
            g.Host.StepFrames(40);
            Assert.True(human.ActiveSelf);
        }
        var bytes = new long[3];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = Allocated.By(Cycle);
        Assert.Equal(new long[3], bytes);
        Assert.True(npc.Collider!.Enabled);       // landed and running again
    }
}
