using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>One saved spawn batch: its kind, the humans left, its area on the ground and its record.</summary>
[Serializable]
public class NPCPoolSaveDAta
{
    public NPCType NpcType;
    public int CurrentCount;
    public float SpawnCenterX;
    public float SpawnCenterZ;
    public float SpawnAreaSizeX;
    public float SpawnAreaSizeZ;
    public NPCData NpcData = new();
}
