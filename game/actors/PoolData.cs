using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>One spawn batch of a pool; <see cref="SpawnCount"/> counts the humans of the batch still in play.</summary>
public class PoolData
{
    public NpcPool? Pool;
    public NPCType NpcType;
    public int SpawnCount;
    public Vector3 SpawnCenter;
    /// <summary>Full extents of the batch's area.</summary>
    public Vector3 SpawnLimits;
    public NPCData? NpcData;
}
