namespace Wormfeed.Game.Records;

/// <summary>One entry of a level's spawn list: how many humans of a kind, where, with which record.</summary>
[Serializable]
public class SpawnData
{
    public NPCType NPCType;
    public int SpawnCount;
    /// <summary>Only its centre and size are read.</summary>
    public GizmoArea? SpawnArea;
    public NPCData NpcData = new();
}
