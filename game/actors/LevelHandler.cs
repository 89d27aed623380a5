using System.Collections;
using System.Globalization;
using Tessel.Input;
using Tessel.Navigation;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The level's orchestrator. It clears the list of active humans, asks the pools for the level's
/// crowd 0.1 s after its first frame, switches the level's navigation obstacles off while the
/// crowd settles, and recomputes the progression (the share of the starting crowd no longer in
/// play) 0.5 s after each removal. The first time the progression reaches the goal it totals the
/// coins still collectable and asks for the end-of-level panel; the level itself ends only on a
/// win request.
/// </summary>
public class LevelHandler : Component
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _calculateProgression;

    public LevelHandler() => _calculateProgression = CalculateProgression;

    public const string CalculateProgressionMethod = nameof(CalculateProgression);
    public const float SpawnDelay = 0.1f;
    public const float RecalculationDelay = 0.5f;
    public const float ObstaclesOffDelay = 0.01f;
    public const float ObstaclesOnExtraDelay = 0.5f;

    // ---- authored ----
    // A percentage: 0 or less wins at the first meal, more than 100 never.
    [Minimum(1), Maximum(100)] internal float _progressionGoal;
    /// <summary>Authored only; the end-level button listens to its own channel.</summary>
    internal bool _useEndLevelButton;
    internal SpawnData[] _spawnDataList = Array.Empty<SpawnData>();
    internal GameObject? _obstacleWallsParent;
    internal SharedList<GameObject>? _activeNpcs;
    /// <summary>Expected to be the Removed channel of <see cref="_activeNpcs"/>.</summary>
    internal EventChannel<GameObject>? _onNPCRemoved;
    internal SharedVariable<int>? _leftCoins;
    internal CurrencyData? _coins;
    internal FloatReference _enableAIWaitTime = new();
    internal SpawnEvent? _onNPCSpawn;
    internal PanelUIEvent? _onOpenEndLevelPanel;
    internal EventChannel<int>? _onCollectLeftCoins;
    /// <summary>Authored only; nothing here raises it.</summary>
    internal EventChannel? _onProgressionGoalReached;

    // ---- state ----
    [RuntimeOnly] internal float _startingNpcsCount;
    [RuntimeOnly] internal float _currentProgression;
    [RuntimeOnly] internal bool _currentProgressionReached;
    [RuntimeOnly] internal NavMeshObstacle[] _navMeshObstacles = Array.Empty<NavMeshObstacle>();

    [RuntimeOnly] private readonly List<CurrencyObject> _coinsFound = new();
    [RuntimeOnly] private CoinCensus? _census;

    public float ProgressionGoal => _progressionGoal;
    public float StartingNpcsCount => _startingNpcsCount;
    public float CurrentProgression => _currentProgression;
    public bool ProgressionReached => _currentProgressionReached;
    /// <summary>True once the crowd has been requested (0.1 s after the first frame).</summary>
    public bool Spawned { get; private set; }
    public IReadOnlyList<SpawnData> SpawnDataList => _spawnDataList;
    public SharedList<GameObject>? ActiveNpcs => _activeNpcs;
    public IReadOnlyList<NavMeshObstacle> NavMeshObstacles => _navMeshObstacles;

    protected override void OnCreate()
    {
        foreach (var entry in _spawnDataList)
            if (entry != null && !entry.ApplyKind())
                Log.Warning($"LevelHandler on '{Name}': a spawn entry names the kind '{entry.Kind!.Name}' and writes its own NpcData; the kind's values are used (write SellingValue to change what they sell for).");
        var found = new List<NavMeshObstacle>();
        _obstacleWallsParent?.GetComponentsInChildren(found);
        _navMeshObstacles = found.ToArray();
        StartRoutine(EnableObstacles(false, ObstaclesOffDelay));
    }

    protected override void OnStart()
    {
        ListenUntilDestroyed<int>(_onCollectLeftCoins, OnCollectLeftCoins);
        _activeNpcs?.Clear();
        StartRoutine(EnableObstacles(true, _enableAIWaitTime.Value + ObstaclesOnExtraDelay));
        StartRoutine(StartLevel());
    }

    private IEnumerator StartLevel()
    {
        yield return new WaitSeconds(SpawnDelay);
        Log.Info("LevelHandler - Start");
        ListenUntilDestroyed(_onNPCRemoved, OnNPCRemoved);
        Spawned = true;
        _onNPCSpawn?.Raise(_spawnDataList);
        foreach (var entry in _spawnDataList)
            if (entry != null) _startingNpcsCount += entry.SpawnCount;
        if (_startingNpcsCount <= 0f)
            Log.Warning($"LevelHandler on '{Name}': the spawn list holds no humans; the progression goal cannot be reached.");
        CalculateProgression();
    }

    protected override void OnUpdate()
    {
        // Development aid: open the end-of-level panel at once (the goal stays unhandled).
        if (Input.WasKeyPressed(Key.P)) HandleProgressionReached();
        // The goal lists every coin of the level to count those lying: room made as they are made.
        int coins = (_census ??= Host.Local<CoinCensus>()).Total;
        if (coins > _coinsFound.Capacity) _coinsFound.Capacity = coins;
    }

    /// <summary>Waits, then switches every collected obstacle on or off.</summary>
    public IEnumerator EnableObstacles(bool enable, float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        foreach (var obstacle in _navMeshObstacles)
            if (obstacle != null) obstacle.Enabled = enable;
    }

    // Each notice schedules its own run, computed from the list as it is when the run comes.
    private void OnNPCRemoved() => Schedule(CalculateProgressionMethod, _calculateProgression, RecalculationDelay);

    private static bool Put(Span<char> line, ref int n, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(line[n..])) return false;
        n += text.Length;
        return true;
    }

    private static bool Put<T>(Span<char> line, ref int n, T value) where T : ISpanFormattable
    {
        if (!value.TryFormat(line[n..], out int k, default, CultureInfo.InvariantCulture)) return false;
        n += k;
        return true;
    }

    /// <summary>Recomputes the progression percentage and handles the goal the first time it is reached.</summary>
    public void CalculateProgression()
    {
        int active = _activeNpcs?.Count ?? 0;
        float progression = 100f - 100f / _startingNpcsCount * active;
        _currentProgression = progression;
        // Every removal logs a line: written piece by piece into a buffer, so that a meal makes no
        // string (an interpolated line boxes the numbers in its holes, 24 B each).
        Span<char> line = stackalloc char[128];
        int n = 0;
        if (Put(line, ref n, "<b><color=green>Progression: ") && Put(line, ref n, progression) && Put(line, ref n, "% (")
            && Put(line, ref n, active) && Put(line, ref n, "/") && Put(line, ref n, _startingNpcsCount) && Put(line, ref n, ")</color></b>"))
            Log.Info(line[..n]);
        else
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<b><color=green>Progression: {0}% ({1}/{2})</color></b>", progression, active, _startingNpcsCount));
        if (progression >= _progressionGoal && !_currentProgressionReached)
        {
            HandleProgressionReached();
            _currentProgressionReached = true;
        }
    }

    /// <summary>Totals the coins still collectable (humans in play, coins lying) and asks for the end-of-level panel.</summary>
    public void HandleProgressionReached()
    {
        Log.Info("<b><color=green>LevelHandler - Progression goal reached</color></b>");
        int total = CollectableCoins();
        if (_leftCoins != null) _leftCoins.Value = total;
        if (_onOpenEndLevelPanel == null || _onOpenEndLevelPanel.ListenerCount == 0)
            Log.Info($"LevelHandler - end-of-level panel requested with {total} coins left; no panel is listening");
        _onOpenEndLevelPanel?.Raise(UIPanelID.endLevelPanel);
        // The goal notice: the HUD's end-of-level button shows, so a player who closes the panel to
        // gather more can open it again.
        _onProgressionGoalReached?.Raise();
    }

    /// <summary>The coins the player could still collect: the selling value of the humans in play and the coins lying in the level.</summary>
    public int CollectableCoins()
    {
        int total = 0;
        if (_activeNpcs != null)
            foreach (var go in _activeNpcs)
            {
                var npc = go != null ? go.GetComponent<NPC>() : null;
                if (npc != null) total = Balance.Add(total, npc.SellingValue);
            }
        Host.Scenes.FindAll(_coinsFound);
        foreach (var coin in _coinsFound)
            if (IsLyingCoin(coin)) total = Balance.Add(total, coin.Value);
        _coinsFound.Clear();
        return total;
    }

    private static bool IsLyingCoin(CurrencyObject coin)
        => coin.GameObject.ActiveInHierarchy && coin.CurrencyData != null && coin.CurrencyData.CurrencyId == CurrencyID.coins;

    /// <summary>
    /// The coins left have been credited: what they were counted from leaves play, so that it
    /// cannot be earned a second time (eaten after the panel is closed, or collected again after a
    /// restart restores the crowd). Humans in play go as if eaten; coins lying are put away.
    /// A human a worm holds (switched off) is left to the worm.
    /// </summary>
    public void CashInLeftCoins()
    {
        if (_activeNpcs != null)
        {
            var humans = new List<GameObject>(_activeNpcs.Count);
            foreach (var go in _activeNpcs) if (go != null && go.ActiveInHierarchy) humans.Add(go);
            foreach (var go in humans) go.GetComponent<NPC>()?.HandleWormEat();
        }
        Host.Scenes.FindAll(_coinsFound);
        foreach (var coin in _coinsFound)
            if (IsLyingCoin(coin)) coin.GameObject.SetActive(false);
        _coinsFound.Clear();
    }

    /// <summary>Credits coins (the end-of-level panel's collect control, through authored wiring).</summary>
    public void OnCollectLeftCoins(int collectedCoins)
    {
        var variable = _coins?.ValueVariable;
        if (variable != null) variable.Value = Balance.Add(variable.Value, collectedCoins);
    }
}
