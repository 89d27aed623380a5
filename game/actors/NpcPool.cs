using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Spawns the humans of one kind under its own node, one batch per spawn call, each batch from its
/// own grow-on-demand pooler of 50 copies. It counts a batch down when one of the batch's humans
/// dies, and switches everything off on a win or restart.
/// </summary>
public class NpcPool : Component
{
    public const int CopiesPerBatch = 50;

    private NPCType _npcPoolType;
    private GameObject? _npcTemplate;
    private NPCEvent? _onNPCDead;
    private EventChannel? _onLevelRestart;
    private EventChannel? _onLevelWin;
    [RuntimeOnly] private Vector3 _spawnCenter;
    [RuntimeOnly] private Vector3 _spawnLimits;
    [RuntimeOnly] private List<PoolData> _poolsData = new();
    [RuntimeOnly] private readonly List<ObjectPooler> _poolers = new();
    // The pooler of each entry of _poolsData, at the same index.
    [RuntimeOnly] private readonly List<ObjectPooler> _batchPoolers = new();
    [RuntimeOnly] private bool _wasReset;

    public NPCType NpcType => _npcPoolType;
    public Transform SpawnContainer => Transform;
    public Vector3 SpawnCenter => _spawnCenter;
    public Vector3 SpawnLimits => _spawnLimits;
    public List<PoolData> PoolsData => _poolsData;
    /// <summary>The poolers made by the batches, in spawn order.</summary>
    public IReadOnlyList<ObjectPooler> Poolers => _poolers;
    /// <summary>True after a win or restart reset, until the next spawn.</summary>
    public bool WasReset => _wasReset;
    /// <summary>Counts the changes of the records (deaths, resets), so the handler can store them as they happen.</summary>
    public int Changes { get; private set; }

    /// <summary>Fills the authored fields of a pool built in code.</summary>
    public void Configure(NPCType type, GameObject template, NPCEvent? onNPCDead, EventChannel? onLevelRestart, EventChannel? onLevelWin)
    {
        _npcPoolType = type;
        _npcTemplate = template;
        _onNPCDead = onNPCDead;
        _onLevelRestart = onLevelRestart;
        _onLevelWin = onLevelWin;
    }

    protected override void OnStart()
    {
        ListenUntilDestroyed<NPC>(_onNPCDead, OnNpcDead);
        ListenUntilDestroyed(_onLevelRestart, ResetPool);
        ListenUntilDestroyed(_onLevelWin, ResetPool);
    }

    /// <summary>Places <paramref name="spawnCount"/> humans at random in the area (relative to this node) and records the batch.</summary>
    public void SpawnPool(Vector3 spawnCenter, Vector3 spawnLimits, int spawnCount, NPCData npcData)
    {
        if (_npcTemplate == null)
        {
            Log.Error($"NpcPool '{Name}' has no human template; nothing spawned.");
            return;
        }
        var pooler = new ObjectPooler(_npcTemplate, CopiesPerBatch, Transform);
        _poolers.Add(pooler);
        _spawnCenter = spawnCenter;
        _spawnLimits = spawnLimits;
        _wasReset = false;
        for (int i = 0; i < spawnCount; i++)
        {
            var go = pooler.GetPooledObject();
            float r1 = Rng.Range(-spawnLimits.X / 2f, spawnLimits.X / 2f);
            float r2 = Rng.Range(-spawnLimits.Z / 2f, spawnLimits.Z / 2f);
            go.Transform.LocalPosition = new Vector3(spawnCenter.X + r1, spawnCenter.Y, spawnCenter.Z + r2);
            var npc = go.GetComponent<NPC>();
            if (npc != null) npc.InitNPCSpawnData(npcData);
            else Log.Error($"NpcPool '{Name}': its template carries no NPC.");
        }
        _batchPoolers.Add(pooler);
        _poolsData.Add(new PoolData
        {
            Pool = this,
            NpcType = _npcPoolType,
            SpawnCount = spawnCount,
            SpawnCenter = spawnCenter,
            SpawnLimits = spawnLimits,
            NpcData = npcData,
        });
    }

    // A death counts down the batch the human was spawned in, and only that one: counting down
    // every batch of the kind would undercount a level with two batches of one kind, and the
    // crowd restored from it would lose humans that were still in play.
    private void OnNpcDead(NPC npc)
    {
        var go = npc.GameObject;
        for (int i = 0; i < _poolsData.Count; i++)
        {
            var entry = _poolsData[i];
            if (entry.NpcType != npc.NPCType || !Holds(_batchPoolers[i], go)) continue;
            if (entry.SpawnCount > 0) entry.SpawnCount--;
            Changes++;
            return;
        }
    }

    private static bool Holds(ObjectPooler pooler, GameObject go)
    {
        var copies = pooler.Pool;
        for (int i = 0; i < copies.Count; i++) if (ReferenceEquals(copies[i], go)) return true;
        return false;
    }

    /// <summary>Win or restart: every human and spare copy off, no batches left.</summary>
    public void ResetPool()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        _poolsData.Clear();
        _batchPoolers.Clear();
        _wasReset = true;
        Changes++;
    }
}
