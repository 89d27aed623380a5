namespace Wormfeed.Game.Records;

/// <summary>
/// One entry of a level's spawn list: how many humans of a kind, where, with which record. Content
/// names a <see cref="Kind"/> (and, where this level pays otherwise, a <see cref="SellingValue"/>);
/// <see cref="ApplyKind"/> then fills <see cref="NPCType"/> and <see cref="NpcData"/> from it.
/// Entries written with a type and a full record still load as they are.
/// </summary>
[Serializable]
public class SpawnData
{
    public NPCType NPCType;
    // A slip of the keyboard (a few zeros too many) would hang the level's start.
    [Required, Minimum(0), Maximum(MaxSpawnCount)] public int SpawnCount;
    /// <summary>Most humans one entry may spawn: far above a level's crowd, far below what would stall its start.</summary>
    public const int MaxSpawnCount = 10_000;
    /// <summary>Only its centre and size are read.</summary>
    public GizmoArea? SpawnArea;
    public NPCData NpcData = new();
    public HumanKind? Kind;
    /// <summary>With a kind: what these humans sell for; 0 keeps the kind's own value.</summary>
    public int SellingValue;

    /// <summary>Takes the type and the record from the kind, if there is one; false when the entry also wrote a record of its own (which the kind replaces).</summary>
    public bool ApplyKind()
    {
        if (Kind == null) return true;
        bool clean = NpcData.SellingValue == 0 && NpcData.WeaponPushEventData.HitResistance == 0f && NpcData.WeaponPushEventData.SlowPercentage == 0f;
        NPCType = Kind.Type;
        NpcData = Kind.MakeData(SellingValue);
        return clean;
    }
}
