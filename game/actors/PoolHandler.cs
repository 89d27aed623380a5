using Tessel.Tweening;
using Tessel.Storage;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The level's human pools. On the spawn request it restores the crowd saved for this level index
/// or, without one, spawns the level's default crowd; when the level is unloaded (or the game
/// quits), and in every frame its pools count a death, it stores the crowd still in play under
/// "PoolSaveData_" + level index. A saved text that cannot be read is reported once and treated
/// as absent; a readable one is mended against the spawn list (<see cref="SavedCrowdBounds"/>). After a win or restart reset the
/// level's saved crowd is dropped rather than stored empty, so a replay of that level index
/// starts from its default crowd instead of restoring nobody and ending at once.
/// </summary>
public class PoolHandler : Component
{
    public const string DefaultKey = "PoolSaveData";

    private SharedVariable<int>? _currentLevel;
    private SharedList<GameObject>? _activeNpcs;
    private SpawnEvent? _onNPCSpawn;
    [RuntimeOnly] private NpcPool[] _pools = Array.Empty<NpcPool>();
    [RuntimeOnly] private PoolSaveData _poolSaveData = new();
    private string _poolSaveDataKey = DefaultKey;
    [RuntimeOnly] private bool _started;
    // Set by the first spawn request: before it nothing of this level's crowd is in play.
    [RuntimeOnly] private bool _spawnHandled;
    [RuntimeOnly] private int _storedChanges;
    [RuntimeOnly] private PoolSaveJson.Writer? _json;

    public IReadOnlyList<NpcPool> Pools => _pools;
    /// <summary>The preference-store key, complete from the first frame on.</summary>
    public string PoolSaveDataKey => _poolSaveDataKey;
    public PoolSaveData PoolSaveData => _poolSaveData;

    /// <summary>Fills the authored fields of a handler built in code.</summary>
    public void Configure(SharedVariable<int>? currentLevel, SharedList<GameObject>? activeNpcs, SpawnEvent? onNPCSpawn)
    {
        _currentLevel = currentLevel;
        _activeNpcs = activeNpcs;
        _onNPCSpawn = onNPCSpawn;
    }

    protected override void OnStart()
    {
        var found = new List<NpcPool>();
        GameObject.GetComponentsInChildren(found);
        _pools = found.ToArray();
        _poolSaveDataKey = _poolSaveDataKey + "_" + (_currentLevel?.Value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ListenUntilDestroyed<SpawnData[]>(_onNPCSpawn, OnSpawnRequest);
        _started = true;
    }

    private void OnSpawnRequest(SpawnData[] spawnList)
    {
        _spawnHandled = true;
        Spawn(spawnList);
        // A knocked human turns and sinks, and turns and rises again: spare tweens for the whole
        // crowd now, so that a crowd knocked down at once in play makes none.
        int crowd = _activeNpcs?.Count ?? 0;
        Tweens.Reserve(moves: crowd, jumps: 0, turns: crowd);
        // The crowd is first stored at its first death, in play: its text only shrinks from here,
        // so the store makes room for it now (nothing is stored yet).
        Fill();
        Prefs.ReserveText(_poolSaveDataKey, (_json ??= new PoolSaveJson.Writer()).Write(_poolSaveData).Length + 64);
    }

    private void Spawn(SpawnData[] spawnList)
    {
        if (TryRestore(spawnList))
        {
            Log.Info("Spawn handled by loading PoolSaveData");
            return;
        }
        Log.Info("No PoolSaveData, spawning default level...");
        if (spawnList == null) return;
        foreach (var entry in spawnList)
        {
            if (entry == null) continue;
            entry.ApplyKind();
            var area = entry.SpawnArea;
            var center = area != null ? area.Center : Vector3.Zero;
            var size = area != null ? area.Size : Vector3.Zero;
            foreach (var pool in _pools)
                if (pool.NpcType == entry.NPCType) pool.SpawnPool(center, size, entry.SpawnCount, entry.NpcData);
        }
    }

    private bool TryRestore(SpawnData[]? spawnList)
    {
        string text = Prefs.GetString(_poolSaveDataKey, "");
        Log.Info("POOL LOAD DATA: " + text);
        if (string.IsNullOrEmpty(text)) return false;
        if (!PoolSaveJson.TryRead(text, out var saved, out string error))
        {
            // Damage from the file is copied aside with the rest of the store; the level starts its crowd afresh.
            if (!Prefs.RejectDamaged(_poolSaveDataKey, $"not a saved crowd: {error}", "the level starts with its default crowd"))
                Log.Warning($"Saved crowd under '{_poolSaveDataKey}' is damaged ({error}); spawning the default crowd.");
            return false;
        }
        var problems = new List<string>();
        SavedCrowdBounds.Mend(saved!, spawnList, problems, PoolsOf);
        // Mended, not dropped: said once with the original copied aside, as the store does for its own damage.
        if (problems.Count > 0 && !Prefs.ReportDamaged(_poolSaveDataKey, string.Join("; ", problems), "the crowd is mended"))
            foreach (var problem in problems) Log.Warning($"Saved crowd under '{_poolSaveDataKey}': {problem}.");
        foreach (var entry in saved!.SaveDataList)
            foreach (var pool in _pools)
                if (pool.NpcType == entry.NpcType)
                    pool.SpawnPool(new Vector3(entry.SpawnCenterX, 0f, entry.SpawnCenterZ), new Vector3(entry.SpawnAreaSizeX, 0f, entry.SpawnAreaSizeZ),
                        entry.CurrentCount, entry.NpcData);
        return true;
    }

    // A death is progress: stored in the frame it happens, so a game that is killed (not quit)
    // does not give the eaten humans back on the next start.
    protected override void OnLateUpdate()
    {
        if (!_spawnHandled) return;
        int changes = 0;
        for (int i = 0; i < _pools.Length; i++) if (!ReferenceEquals(_pools[i], null)) changes += _pools[i].Changes;
        if (changes == _storedChanges) return;
        _storedChanges = changes;
        Save(log: false);
    }

    private int PoolsOf(NPCType kind)
    {
        int n = 0;
        foreach (var pool in _pools) if (pool.NpcType == kind) n++;
        return n;
    }

    /// <summary>The game is closing: store now, before the preference store is written.</summary>
    protected override void OnQuit() => Save();

    protected override void OnDestroyed()
    {
        if (!_started) return;
        if (!Host.IsQuitting) Save();   // a quit has stored it already
    }

    /// <summary>
    /// Stores the crowd still in play (or drops it after a reset). A level left before its spawn
    /// request (a quit in its first tenth of a second) stores nothing: an empty list there would
    /// restore nobody on the next visit and end that level at once.
    /// </summary>
    public void Save(bool log = true)
    {
        if (!_started || !_spawnHandled) return;
        bool reset = Fill();
        var list = _poolSaveData.SaveDataList;
        if (reset && list.Count == 0)
        {
            Prefs.DeleteKey(_poolSaveDataKey);
            if (log) Log.Info("POOL SAVE DATA: dropped after a reset (" + _poolSaveDataKey + ")");
            return;
        }
        var json = (_json ??= new PoolSaveJson.Writer()).Write(_poolSaveData);
        Prefs.SetString(_poolSaveDataKey, json);
        if (log) Log.Info("POOL SAVE DATA: " + json.ToString());
    }

    /// <summary>The records of the crowd still in play, filled again; true when a pool was reset.</summary>
    private bool Fill()
    {
        var list = _poolSaveData.SaveDataList;
        // The records are kept and filled again: this runs in every frame a human leaves the crowd.
        int n = 0;
        bool reset = false;
        foreach (var pool in _pools)
        {
            // At unload the pools may already count as destroyed; their records are still whole.
            if (ReferenceEquals(pool, null)) continue;
            reset |= pool.WasReset;
            var batches = pool.PoolsData;
            for (int i = 0; i < batches.Count; i++)
            {
                var data = batches[i];
                if (n == list.Count) list.Add(new NPCPoolSaveDAta());
                var e = list[n++];
                e.NpcType = pool.NpcType;
                e.CurrentCount = data.SpawnCount;
                e.SpawnCenterX = data.SpawnCenter.X;
                e.SpawnCenterZ = data.SpawnCenter.Z;
                e.SpawnAreaSizeX = data.SpawnLimits.X;
                e.SpawnAreaSizeZ = data.SpawnLimits.Z;
                e.NpcData = data.NpcData ?? new NPCData();
            }
        }
        if (n < list.Count) list.RemoveRange(n, list.Count - n);
        return reset;
    }
}
