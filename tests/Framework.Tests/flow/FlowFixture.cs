/*
 * Builds a playable flow without content files for tests of the game and level managers. The
 * constructor makes the host, channels, state assets and level catalogue; Build then creates the
 * two managers, hands them those assets and activates them, which sets the flow going. Tests drive
 * it by raising the request channels and stepping the host, then read Trace or FrameOf to see what
 * was announced and when. Request channels are not traced, only the announcements and fades that
 * answer them.
 */
using Vellix.LevelManagement;

namespace Wormfeed.Framework.Tests.flow;

/// <summary>
/// A main scene in code: game manager and level manager wired to their channels as the content
/// wires them, a catalogue of a tutorial and two packs, and a trace of every announcement with
/// the frame it was raised in.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public readonly Host Host;
    /// <summary>A fresh folder per fixture, so the store starts empty and tests never touch a player's saves.</summary>
    public readonly string DataFolder = TestHost.NewFolder("wf");
    public readonly List<string> Trace = new();
    /// <summary>
    /// Runs parallel to Trace: entry i was raised in frame _frames[i]. Note and ClearTrace change
    /// both lists together, so entries should be added only through Note.
    /// </summary>
    private readonly List<long> _frames = new();
    public readonly VX_GameStateVariable State;
    public readonly IntVariable LevelIndex;
    public readonly VX_LevelsSettings Settings;
    public readonly GameObject Tutorial;
    public readonly GameObject[] PackA, PackB;

    public readonly EventChannel GameStart, GameplayStart, Win, Lose, Restart, Next;
    public readonly EventChannel<bool> PauseRequest;
    public readonly EventChannel LevelStart, LevelEnd, BeforeUnloading, BeforeLoading, AfterLoading;
    public readonly EventChannel<float> FadeOut, FadeIn;
    public readonly EventChannel OnGameStart, OnGameplayStart, OnGameplayEnd, OnWin, OnLose, OnRestart, OnNext;
    public readonly EventChannel<bool> OnPause;

    /// <summary>
    /// Null until Build has run, so a test that passes build: false must call Build before it
    /// touches Game or Levels.
    /// </summary>
    public VX_GameManager Game = null!;
    public VX_LevelManager Levels = null!;
    /// <summary>
    /// Both fades are set to this length in seconds, which makes it part of the traced text of a
    /// fade request.
    /// </summary>
    public const float Fade = 0.5f;

    private static EventChannel Channel(string name) => DataAsset.Create<VoidEvent>(name);

    /// <summary>
    /// skipIdle and showLogs count only when build is true; otherwise they are given to Build
    /// later.
    /// </summary>
    public FlowFixture(bool tutorialFirst = false, bool skipIdle = false, bool showLogs = true, bool build = true)
    {
        Host = new Host(dataFolder: DataFolder) { RethrowHookExceptions = true };
        GameStart = Channel("requestGameStart"); GameplayStart = Channel("requestGameplayStart");
        Win = Channel("requestLevelWin"); Lose = Channel("requestLevelLose");
        Restart = Channel("requestRestart"); Next = Channel("requestNextLevel");
        PauseRequest = DataAsset.Create<BoolEvent>("requestPause");
        State = DataAsset.Create<VX_GameStateVariable>("GameState");
        LevelIndex = DataAsset.Create<IntVariable>("CurrentLevelIndex");
        // Tracing is registered here, before any manager exists, so announcements made during
        // activation are recorded as well.
        LevelStart = Traced("onLevelStart"); LevelEnd = Traced("onLevelEnd");
        BeforeUnloading = Traced("beforeUnloading"); BeforeLoading = Traced("beforeLoading"); AfterLoading = Traced("afterLoading");
        FadeOut = TracedFloat("fadeOut"); FadeIn = TracedFloat("fadeIn");
        OnGameStart = Traced("onGameStart"); OnGameplayStart = Traced("onGameplayStart"); OnGameplayEnd = Traced("onGameplayEnd");
        OnWin = Traced("onWin"); OnLose = Traced("onLose"); OnRestart = Traced("onRestart"); OnNext = Traced("onNext");
        OnPause = DataAsset.Create<BoolEvent>("onPause");
        // The value becomes part of the entry, so a pause is looked up as "onPause(True)" and its
        // end as "onPause(False)".
        OnPause.Register(v => Note($"onPause({v})"));

        Tutorial = GameObject.CreateTemplate("Tutorial");
        PackA = new[] { GameObject.CreateTemplate("A0"), GameObject.CreateTemplate("A1"), GameObject.CreateTemplate("A2") };
        PackB = new[] { GameObject.CreateTemplate("B0"), GameObject.CreateTemplate("B1"), GameObject.CreateTemplate("B2"), GameObject.CreateTemplate("B3") };
        Settings = DataAsset.Create<VX_LevelsSettings>("Levels");
        Settings.startWithTutorialLevel = tutorialFirst;
        Settings.tutorialLevel = Tutorial;
        // The packs differ in length, three levels and four, so a mix-up of pack and level
        // position leads to a different name. Without the tutorial the catalogue holds seven
        // levels.
        Settings.levelPacks = new VX_LevelPack?[] { Pack(PackA), Pack(PackB) };
        if (build) Build(skipIdle, showLogs);
    }

    private void Note(string entry)
    {
        Trace.Add(entry);
        _frames.Add(Host.Clock.FrameCount);
    }

    /// <summary>The frame in which the last entry of that name was traced.</summary>
    public long FrameOf(string entry)
    {
        // Searches from the end, so an announcement raised twice gives its later frame. A name
        // that was never raised fails with the whole trace in the message instead of with an index
        // error.
        int i = Trace.LastIndexOf(entry);
        Assert.True(i >= 0, $"'{entry}' was never raised; trace: {string.Join(", ", Trace)}");
        return _frames[i];
    }

    /// <summary>
    /// Used to separate the start-up announcements from those of the step under test.
    /// </summary>
    public void ClearTrace()
    {
        Trace.Clear();
        _frames.Clear();
    }

    private static VX_LevelPack Pack(GameObject[] levels)
    {
        var p = DataAsset.Create<VX_LevelPack>();
        p.levels = levels;
        return p;
    }

    private EventChannel Traced(string name)
    {
        var c = Channel(name);
        c.Register(() => Note(name));
        return c;
    }

    private EventChannel<float> TracedFloat(string name)
    {
        var c = DataAsset.Create<FloatEvent>(name);
        // The number is written into the entry in the current culture, so a test that looks for a
        // fade must build its text in the same way.
        c.Register(v => Note($"{name}({v})"));
        return c;
    }

    public void Build(bool skipIdle = false, bool showLogs = true, bool autoStart = true) => Build<VX_GameManager>(skipIdle, showLogs, autoStart);

    /// <summary>
    /// The type parameter lets a test put in its own game manager, such as HookRecorder, while the
    /// wiring stays the same.
    /// </summary>
    public void Build<TGame>(bool skipIdle = false, bool showLogs = true, bool autoStart = true) where TGame : VX_GameManager, new()
    {
        var go = new GameObject("Managers");
        // The object must be inactive while components are added and filled in. Otherwise they
        // would be enabled, and could start the game, before their settings and channels are
        // there.
        go.SetActive(false);
        Levels = go.AddComponent<VX_LevelManager>();
        Levels.settings = Settings;
        Levels.currentLevelIndex = LevelIndex;
        Levels.beforeUnloadingLevelEvent = BeforeUnloading;
        Levels.beforeLoadingLevelEvent = BeforeLoading;
        Levels.afterLoadingLevelEvent = AfterLoading;
        Levels.onLevelStartEvent = LevelStart;
        Levels.onLevelEndEvent = LevelEnd;
        Levels.fadeDuration = new FloatReference(Fade);
        Levels.requestFadeOutEvent = FadeOut;
        Levels.requestFadeInEvent = FadeIn;

        Game = go.AddComponent<TGame>();
        // Set before activation, so hooks that run while the game starts are traced too. They go
        // through the same Note and therefore fall in order between the announcements.
        if (Game is HookRecorder rec) rec.Note = Note;
        Game.showLogs = showLogs;
        Game.gameState = State;
        Game.autoStartGame = autoStart;
        Game.skipIdleState = skipIdle;
        Game.levelManager = Levels;
        Game.requestGameStartEvent = GameStart;
        Game.requestGameplayStartEvent = GameplayStart;
        Game.requestLevelWinEvent = Win;
        Game.requestLevelLoseEvent = Lose;
        Game.requestRestartLevelEvent = Restart;
        Game.requestNextLevelEvent = Next;
        Game.requestPauseEvent = PauseRequest;
        // This is the channel the level manager raises as onLevelStartEvent; sharing it is how the
        // game manager learns that a level change has ended.
        Game.onLevelChangeEndEvent = LevelStart;
        Game.onGameStartEvent = OnGameStart;
        Game.onGameplayStartEvent = OnGameplayStart;
        Game.onGameplayEndEvent = OnGameplayEnd;
        Game.onGamePauseEvent = OnPause;
        Game.onLevelWinEvent = OnWin;
        Game.onLevelLoseEvent = OnLose;
        Game.onLevelRestartEvent = OnRestart;
        Game.onLoadNextLevelEvent = OnNext;
        // Enables both managers with everything in place. From here on the flow can raise events,
        // so all listeners that matter should be registered already.
        go.SetActive(true);
    }

    /// <summary>Steps until the loader is idle again (a whole load takes two fades and a frame).</summary>
    public void FinishLoad()
    {
        // One step comes first because a load that was only just requested may not have begun;
        // IsLoading would then still be false and the wait would end at once. The limit of 600
        // turns a stuck load into a failed test instead of an endless loop.
        Host.Step();
        Assert.True(Host.StepUntil(() => !Levels.IsLoading, 600), "the load never finished");
    }

    /// <summary>Names of the level instances in the scene, skipping those marked for removal.</summary>
    public string[] ShownLevels()
    {
        var names = new List<string>();
        foreach (var r in Host.Scenes.Active.Roots)
            if (r.IsAlive && r.Name != "Managers") names.Add(r.Name);
        return names.ToArray();
    }

    /// <summary>
    /// The fallback of -99 shows that nothing has been stored, since 0 is a normal level index.
    /// </summary>
    public int StoredLevel => Host.Prefs.GetInt(VX_LevelManager.currentLevelKey, -99);

    public void Dispose()
    {
        // The host goes first because it uses the folder. The existence check is needed as
        // Directory.Delete throws when the folder is missing.
        Host.Dispose();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}

/// <summary>A game-specific manager that notes each hook in the trace.</summary>
public class HookRecorder : VX_GameManager
{
    /// <summary>
    /// Filled in by Build. While it is null the hooks do nothing.
    /// </summary>
    public Action<string>? Note;
    protected override void OnStartGameplay() => Note?.Invoke("OnStartGameplay");
    protected override void OnLevelWin() => Note?.Invoke("OnLevelWin");
    protected override void OnLevelLose() => Note?.Invoke("OnLevelLose");
    protected override void OnRestartLevel() => Note?.Invoke("OnRestartLevel");
    protected override void OnLoadNextLevel() => Note?.Invoke("OnLoadNextLevel");
    /// <summary>
    /// Traced as "OnPause(True)", which differs only by its capital from the channel's
    /// "onPause(True)"; searches in the trace are case-sensitive, so the two stay apart.
    /// </summary>
    protected override void OnPause(bool pause) => Note?.Invoke($"OnPause({pause})");
}
