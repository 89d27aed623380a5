namespace Wormfeed.Game.Actors;

/// <summary>The crowd left in a level, as stored under "PoolSaveData_" + level index (see <see cref="PoolSaveJson"/>).</summary>
[Serializable]
public class PoolSaveData
{
    public List<NPCPoolSaveDAta> SaveDataList = new();
}
