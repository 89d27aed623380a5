namespace Vellix.LevelManagement;

/// <summary>An ordered group of level templates.</summary>
public class VX_LevelPack : DataAsset
{
    [NoNullEntries] public GameObject?[] levels = Array.Empty<GameObject?>();
}
