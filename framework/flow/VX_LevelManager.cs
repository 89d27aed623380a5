using System.Collections;
using Tessel.Storage;

namespace Vellix.LevelManagement;

/// <summary>
/// Keeps the current level index (in a shared variable and in the preference store) and swaps
/// level instances: fade out, destroy the shown level, instantiate the selected template, wait a
/// frame, fade in. Waits count scaled time. Only the game manager calls it.
/// </summary>
public class VX_LevelManager : Component
{
    public enum State { Idle = 0, Loading = 1 }

    public const string currentLevelKey = "vx_current_level";

    public VX_LevelsSettings? settings;
    public SharedVariable<int>? currentLevelIndex;
    public EventChannel? beforeUnloadingLevelEvent;
    public EventChannel? beforeLoadingLevelEvent;
    public EventChannel? afterLoadingLevelEvent;
    public EventChannel? onLevelStartEvent;
    public EventChannel? onLevelEndEvent;
    public FloatReference fadeDuration = new(0.5f);
    public EventChannel<float>? requestFadeOutEvent;
    public EventChannel<float>? requestFadeInEvent;
    public int requestLevel;
    /// <summary>Optional: set before each load to the catalogue number of the level shown (0: the tutorial).</summary>
    public SharedVariable<int>? shownLevelNumber;
    [RuntimeOnly] public GameObject? currentLevel;
    [RuntimeOnly] public State state = State.Idle;

    [RuntimeOnly] private Routine? _sequence;

    public bool IsLoading => state == State.Loading;

    private int CurrentIndex => currentLevelIndex != null ? currentLevelIndex.Value : 0;

    /// <summary>Picks the start index (stored, else 0 or 1 by the tutorial switch, stored at once) and loads it.</summary>
    public void Initialize()
    {
        int index;
        if (Prefs.HasKey(currentLevelKey)) index = MendIndex(Prefs.GetInt(currentLevelKey));
        else
        {
            index = settings != null && settings.startWithTutorialLevel ? 0 : 1;
            Prefs.SetInt(currentLevelKey, index);
        }
        SetIndex(index);
        // A second start while a load runs restarts the load instead of running two at once,
        // which would leave the first sequence's level instance behind.
        if (_sequence is { IsRunning: true }) StopRoutine(_sequence);
        _sequence = StartRoutine(LoadSequence());
    }

    /// <summary>Stores the index and loads it; ignored while a load runs.</summary>
    public void LoadLevel(int index)
    {
        if (IsLoading) return;
        SetIndex(index);
        Prefs.SetInt(currentLevelKey, index);
        _sequence = StartRoutine(LoadSequence());
    }

    public void LoadNextLevel() => LoadLevel(CurrentIndex + 1);
    public void LoadCurrentLevel() => LoadLevel(CurrentIndex);
    public void LoadPreviousLevel() => LoadLevel(CurrentIndex - 1);
    public void LoadRequestedLevel() => LoadLevel(requestLevel);

    /// <summary>Stores the next index as the one to resume at, without loading it, and writes it to disk at once.</summary>
    public void UnlockNextLevel()
    {
        Prefs.SetInt(currentLevelKey, CurrentIndex + 1);
        Prefs.Save();
        Prefs.FlushSoon();   // and whatever the win's listeners store in this frame
    }

    /// <summary>Highest level index kept as stored; far beyond any played run, and far from overflowing.</summary>
    public const int MaxLevelIndex = 1_000_000;

    /// <summary>
    /// A stored index that shows no level is mended with a warning and stored: below 0 it becomes
    /// the fresh start; above <see cref="MaxLevelIndex"/> the catalogue index that plays the same
    /// level; the tutorial index without a tutorial level becomes 1.
    /// </summary>
    public int MendIndex(int stored)
    {
        int fresh = settings != null && settings.startWithTutorialLevel && settings.tutorialLevel != null ? 0 : 1;
        int mended = stored;
        if (stored < 0) mended = fresh;
        else if (stored > MaxLevelIndex) mended = settings != null ? settings.LoopedIndex(stored) : 1;
        else if (stored == 0 && (settings == null || settings.tutorialLevel == null)) mended = 1;
        if (mended == stored) return stored;
        Log.Warning($"Level manager: the stored level index {stored} under '{currentLevelKey}' shows no level; starting at {mended}.");
        Prefs.SetInt(currentLevelKey, mended);
        return mended;
    }

    public void ChangeLevelSettings(VX_LevelsSettings newSettings) => settings = newSettings;

    private void SetIndex(int index)
    {
        if (currentLevelIndex != null) currentLevelIndex.Value = index;
        else Log.Warning("Level manager: no level index variable assigned.");
    }

    private IEnumerator LoadSequence()
    {
        state = State.Loading;
        float duration = fadeDuration != null ? fadeDuration.Value : 0f;
        var wait = new WaitSeconds(duration);

        if (currentLevel != null)
        {
            onLevelEndEvent?.Raise();
            requestFadeOutEvent?.Raise(duration);
            yield return wait;
            beforeUnloadingLevelEvent?.Raise();
            GameObject.Destroy(currentLevel);
            currentLevel = null;
        }

        if (shownLevelNumber != null) shownLevelNumber.Value = settings != null ? settings.GetLevelNumber(CurrentIndex) : 0;
        beforeLoadingLevelEvent?.Raise();
        var template = settings != null ? settings.GetLevel(CurrentIndex) : null;
        if (template != null)
            currentLevel = GameObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        else
            // An empty field and no word would leave a player, or the content check, guessing.
            Log.Error($"Level manager: level index {CurrentIndex} has no level in the catalogue ({(settings != null ? settings.LevelCount : 0)} level(s){(settings?.tutorialLevel != null ? " and a tutorial" : "")}); nothing is shown.");

        yield return null;

        afterLoadingLevelEvent?.Raise();
        requestFadeInEvent?.Raise(duration);
        yield return wait;

        state = State.Idle;
        onLevelStartEvent?.Raise();
    }

    protected override void OnDestroyed() => Prefs.Save();
}
