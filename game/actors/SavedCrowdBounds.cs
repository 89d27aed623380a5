using System.Globalization;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Mends a saved crowd before it is spawned. The game only ever stores what is left of the level's
/// default crowd, so anything beyond it is damage: entries of an unknown kind or with a negative
/// count are dropped; a kind keeps at most as many entries as its pools save batches (each costs a
/// pool of copies); counts are clamped so that no kind holds more humans than the spawn list
/// spawns of it (entries in stored order take from that budget); a selling value or push
/// resistance below 0 reads as 0, a slowing outside 0 to 100 % is held within it, and spawn areas within <see cref="AreaMargin"/> of the box of the default areas.
/// Without a default crowd to compare with (an empty spawn list) counts and areas are not held.
/// Each change is one problem line.
/// </summary>
public static class SavedCrowdBounds
{
    /// <summary>How far beyond the default areas a saved area may lie (a level is a few tens of units across).</summary>
    public const float AreaMargin = 50f;

    /// <param name="poolsOfKind">How many pools the level has of a kind (each saves its own batches); null: one.</param>
    public static void Mend(PoolSaveData saved, SpawnData[]? defaults, List<string> problems, Func<NPCType, int>? poolsOfKind = null)
    {
        if (defaults is { Length: 0 }) defaults = null;
        var list = saved.SaveDataList;
        var budget = new Dictionary<NPCType, long>();
        var batches = new Dictionary<NPCType, int>();
        var extra = new Dictionary<NPCType, int>();
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, maxSizeX = 0f, maxSizeZ = 0f;
        if (defaults != null)
            foreach (var d in defaults)
            {
                if (d == null) continue;
                budget[d.NPCType] = budget.GetValueOrDefault(d.NPCType) + Math.Max(0, d.SpawnCount);
                batches[d.NPCType] = batches.GetValueOrDefault(d.NPCType) + Math.Max(1, poolsOfKind?.Invoke(d.NPCType) ?? 1);
                var c = d.SpawnArea?.Center ?? Vector3.Zero;
                var s = d.SpawnArea?.Size ?? Vector3.Zero;
                minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
                minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
                maxSizeX = MathF.Max(maxSizeX, MathF.Abs(s.X)); maxSizeZ = MathF.Max(maxSizeZ, MathF.Abs(s.Z));
            }
        bool bounded = defaults != null && minX <= maxX;
        minX -= AreaMargin; maxX += AreaMargin; minZ -= AreaMargin; maxZ += AreaMargin;
        maxSizeX += 2 * AreaMargin; maxSizeZ += 2 * AreaMargin;

        // Entries are named by their place in the stored text, whatever was dropped before them.
        for (int i = 0, stored = 0; i < list.Count; i++, stored++)
        {
            var e = list[i];
            string what = $"entry {stored} ({Kind(e.NpcType)})";
            if (!Enum.IsDefined(e.NpcType))
            {
                problems.Add($"{what} is of no known kind; dropped");
                list.RemoveAt(i--);
                continue;
            }
            if (e.CurrentCount < 0)
            {
                problems.Add($"{what} holds {e.CurrentCount} humans; dropped");
                list.RemoveAt(i--);
                continue;
            }
            var npc = e.NpcData ??= new NPCData();
            if (npc.SellingValue < 0)
            {
                problems.Add($"{what} sells for {npc.SellingValue}; kept 0");
                npc.SellingValue = 0;
            }
            var push = npc.WeaponPushEventData ??= new WeaponPushEventData();
            float resistance = MathF.Max(0f, push.HitResistance);
            float slow = Math.Clamp(push.SlowPercentage, 0f, 100f);
            if (resistance != push.HitResistance || slow != push.SlowPercentage)
            {
                problems.Add($"{what} has push data {push.HitResistance.ToString(CultureInfo.InvariantCulture)}/{push.SlowPercentage.ToString(CultureInfo.InvariantCulture)}; kept {resistance.ToString(CultureInfo.InvariantCulture)}/{slow.ToString(CultureInfo.InvariantCulture)}");
                push.HitResistance = resistance;
                push.SlowPercentage = slow;
            }
            if (defaults == null) continue;

            int slots = batches.GetValueOrDefault(e.NpcType);
            if (slots == 0)
            {
                extra[e.NpcType] = extra.GetValueOrDefault(e.NpcType) + 1;   // said once per kind below
                list.RemoveAt(i--);
                continue;
            }
            batches[e.NpcType] = slots - 1;

            long left = budget.GetValueOrDefault(e.NpcType);
            if (e.CurrentCount > left)
            {
                problems.Add($"{what} holds {e.CurrentCount} humans, more than the level spawns; kept {left}");
                e.CurrentCount = (int)left;
            }
            budget[e.NpcType] = left - e.CurrentCount;

            if (!bounded) continue;
            float cx = Math.Clamp(e.SpawnCenterX, minX, maxX), cz = Math.Clamp(e.SpawnCenterZ, minZ, maxZ);
            float sx = Math.Clamp(e.SpawnAreaSizeX, 0f, maxSizeX), sz = Math.Clamp(e.SpawnAreaSizeZ, 0f, maxSizeZ);
            if (cx != e.SpawnCenterX || cz != e.SpawnCenterZ || sx != e.SpawnAreaSizeX || sz != e.SpawnAreaSizeZ)
            {
                problems.Add($"{what} lies outside the level's spawn areas; moved inside");
                e.SpawnCenterX = cx; e.SpawnCenterZ = cz; e.SpawnAreaSizeX = sx; e.SpawnAreaSizeZ = sz;
            }
        }
        foreach (var (kind, n) in extra)
            problems.Add($"{n} more {kind} entries than the level has batches of that kind; dropped");
    }

    private static string Kind(NPCType t) => Enum.IsDefined(t) ? t.ToString() : "kind " + ((int)t).ToString(CultureInfo.InvariantCulture);
}
