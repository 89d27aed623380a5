using Tessel.Storage;
namespace Vellix.LevelManagement;

/// <summary>
/// Owns the game's coarse state and the global time scale. Everything that wants a change raises
/// one of the request channels; requests that arrive in a state where they are not allowed are
/// ignored silently. Announcements are raised after each transition, optional ones only when assigned.
/// </summary>
public class VX_GameManager : Component
{
    public bool showLogs = true;
    public VX_GameStateVariable? gameState;
    public bool autoStartGame = true;
    public bool skipIdleState;
    public VX_LevelManager? levelManager;

    public EventChannel? requestGameStartEvent;
    public EventChannel? requestGameplayStartEvent;
    public EventChannel? requestLevelWinEvent;
    public EventChannel? requestLevelLoseEvent;
    public EventChannel? requestRestartLevelEvent;
    public EventChannel? requestNextLevelEvent;
    public EventChannel<bool>? requestPauseEvent;
    public EventChannel? onLevelChangeEndEvent;

    public EventChannel? onGameStartEvent;
    public EventChannel? onGameplayStartEvent;
    public EventChannel? onGameplayEndEvent;
    public EventChannel<bool>? onGamePauseEvent;
    public EventChannel? onLevelWinEvent;
    public EventChannel? onLevelLoseEvent;
    public EventChannel? onLevelRestartEvent;
    public EventChannel? onLoadNextLevelEvent;

    public bool IsLoading => GameState == VX_GameState.Loading;
    public VX_GameState GameState => gameState != null ? gameState.Value : VX_GameState.Loading;

    protected override void OnCreate()
    {
        // Single touch is the engine's only mode; the frame rate is the one setting to apply.
        Host.TargetFrameRate = 60;
    }

    protected override void OnEnable()
    {
        if (gameState == null)
        {
            Tessel.Core.Log.Warning("Game manager: no game state variable assigned; using a private one.");
            gameState = DataAsset.Create<VX_GameStateVariable>("GameState (private)");
        }
        SetState(VX_GameState.Loading);
        Listen(requestGameStartEvent, StartGame);
        Listen(requestGameplayStartEvent, StartGameplay);
        Listen(requestLevelWinEvent, LevelWin);
        Listen(requestLevelLoseEvent, LevelLose);
        Listen(requestRestartLevelEvent, RestartLevel);
        Listen(requestNextLevelEvent, NextLevel);
        Listen<bool>(requestPauseEvent, Pause);
        Listen(onLevelChangeEndEvent, Idle);
    }

    protected override void OnStart()
    {
        if (autoStartGame) StartGame();
    }

    protected override void OnApplicationPause(bool paused) => Prefs.Save();

    // ---- transitions ----

    public void StartGame()
    {
        if (levelManager != null) levelManager.Initialize();
        else Tessel.Core.Log.Warning("Game manager: no level manager assigned.");
        onGameStartEvent?.Raise();
    }

    private void Idle()
    {
        Time.TimeScale = 1f;
        SetState(VX_GameState.Idle);
        if (skipIdleState)
        {
            StartGameplay();
            return;
        }
        if (showLogs) Log("GameManager - Entered Idle State");
    }

    public void StartGameplay()
    {
        if (GameState != VX_GameState.Idle) return;
        SetState(VX_GameState.Playing);
        if (showLogs) Log("GameManager - Entered Playing State");
        OnStartGameplay();
        onGameplayStartEvent?.Raise();
    }

    public void LevelWin()
    {
        var s = GameState;
        if (s == VX_GameState.Loading || s == VX_GameState.GameOver) return;
        levelManager?.UnlockNextLevel();
        SetState(VX_GameState.GameOver);
        if (showLogs) Log("GameManager - Entered GameOver State (Win)");
        OnLevelWin();
        onGameplayEndEvent?.Raise();
        onLevelWinEvent?.Raise();
    }

    public void LevelLose()
    {
        var s = GameState;
        if (s == VX_GameState.Loading || s == VX_GameState.GameOver) return;
        SetState(VX_GameState.GameOver);
        if (showLogs) Log("GameManager - Entered GameOver State (Lose)");
        OnLevelLose();
        onGameplayEndEvent?.Raise();
        onLevelLoseEvent?.Raise();
    }

    public void NextLevel()
    {
        if (GameState == VX_GameState.Loading) return;
        EndLevel();
        SetState(VX_GameState.Loading);
        if (showLogs) Log("GameManager - Entered Loading State (NextLevel)");
        OnLoadNextLevel();
        onLoadNextLevelEvent?.Raise();
        levelManager?.LoadNextLevel();
    }

    public void RestartLevel()
    {
        if (GameState == VX_GameState.Loading) return;
        EndLevel();
        SetState(VX_GameState.Loading);
        if (showLogs) Log("GameManager - Entered Loading State (Restart)");
        OnRestartLevel();
        onLevelRestartEvent?.Raise();
        levelManager?.LoadCurrentLevel();
    }

    public void Pause(bool value)
    {
        var s = GameState;
        if (s != VX_GameState.Playing && s != VX_GameState.Paused) return;
        var target = value ? VX_GameState.Paused : VX_GameState.Playing;
        if (target == s) return;
        Time.TimeScale = value ? 0f : 1f;
        SetState(target);
        if (showLogs) Log("GameManager - Entered " + (value ? "Paused" : "Playing") + " State");
        OnPause(value);
        onGamePauseEvent?.Raise(value);
    }

    /// <summary>
    /// Leaving a level: announce the end while the state is still Playing or Paused (a pause menu
    /// answers with a resume). If the game is still paused then, resume here; and a level won or
    /// lost while paused still has its time stopped. The load's waits count scaled time and would
    /// never end at time scale 0.
    /// </summary>
    private void EndLevel()
    {
        var s = GameState;
        if (s == VX_GameState.Playing || s == VX_GameState.Paused)
        {
            onGameplayEndEvent?.Raise();
            if (GameState == VX_GameState.Paused) Pause(false);
        }
        if (Host.Clock.PendingTimeScale == 0f) Time.TimeScale = 1f;
    }

    private void SetState(VX_GameState s)
    {
        if (gameState != null) gameState.Value = s;
    }

    private static void Log(string message) => Tessel.Core.Log.Info("<color=#b6b0ff>" + message + "</color>");

    // ---- hooks for game-specific managers ----
    protected virtual void OnStartGameplay() { }
    protected virtual void OnLevelWin() { }
    protected virtual void OnLevelLose() { }
    protected virtual void OnRestartLevel() { }
    protected virtual void OnLoadNextLevel() { }
    protected virtual void OnPause(bool pause) { }
}
