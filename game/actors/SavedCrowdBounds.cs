using System.Globalization;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Mends a saved crowd before it is spawned. The game only ever stores what is left of the level's
/// default crowd, so anything beyond it is damage: entries of an unknown kind or with a negative
/// count are dropped; counts are clamped so that no kind holds more humans than the spawn list
/// spawns of it (entries in stored order take from that budget); selling values are held within 0
/// and the kind's highest default value, push data within 0 and its highest default (slowing at
/// most 100 %), and spawn areas within the box of the default areas. Each change is one problem line.
/// </summary>
public static class SavedCrowdBounds
{
    public static void Mend(PoolSaveData saved, SpawnData[]? defaults, List<string> problems)
    {
        var list = saved.SaveDataList;
        var budget = new Dictionary<NPCType, long>();
        var maxValue = new Dictionary<NPCType, int>();
        var maxResistance = new Dictionary<NPCType, float>();
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, maxSizeX = 0f, maxSizeZ = 0f;
        if (defaults != null)
            foreach (var d in defaults)
            {
                if (d == null) continue;
                budget[d.NPCType] = budget.GetValueOrDefault(d.NPCType) + Math.Max(0, d.SpawnCount);
                maxValue[d.NPCType] = Math.Max(maxValue.GetValueOrDefault(d.NPCType), d.NpcData?.SellingValue ?? 0);
                maxResistance[d.NPCType] = MathF.Max(maxResistance.GetValueOrDefault(d.NPCType), d.NpcData?.WeaponPushEventData?.HitResistance ?? 0f);
                var c = d.SpawnArea?.Center ?? Vector3.Zero;
                var s = d.SpawnArea?.Size ?? Vector3.Zero;
                minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
                minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
                maxSizeX = MathF.Max(maxSizeX, MathF.Abs(s.X)); maxSizeZ = MathF.Max(maxSizeZ, MathF.Abs(s.Z));
            }
        bool bounded = defaults != null && minX <= maxX;

        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            string what = $"entry {i} ({Kind(e.NpcType)})";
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
            if (defaults == null) continue;

            long left = budget.GetValueOrDefault(e.NpcType);
            if (e.CurrentCount > left)
            {
                problems.Add($"{what} holds {e.CurrentCount} humans, more than the level spawns; kept {left}");
                e.CurrentCount = (int)left;
            }
            budget[e.NpcType] = left - e.CurrentCount;

            var npc = e.NpcData ??= new NPCData();
            int top = maxValue.GetValueOrDefault(e.NpcType);
            if (npc.SellingValue < 0 || npc.SellingValue > top)
            {
                int v = Math.Clamp(npc.SellingValue, 0, top);
                problems.Add($"{what} sells for {npc.SellingValue}; kept {v}");
                npc.SellingValue = v;
            }
            var push = npc.WeaponPushEventData ??= new WeaponPushEventData();
            float resistance = Math.Clamp(push.HitResistance, 0f, maxResistance.GetValueOrDefault(e.NpcType));
            float slow = Math.Clamp(push.SlowPercentage, 0f, 100f);
            if (resistance != push.HitResistance || slow != push.SlowPercentage)
            {
                problems.Add($"{what} has push data {push.HitResistance.ToString(CultureInfo.InvariantCulture)}/{push.SlowPercentage.ToString(CultureInfo.InvariantCulture)}; kept {resistance.ToString(CultureInfo.InvariantCulture)}/{slow.ToString(CultureInfo.InvariantCulture)}");
                push.HitResistance = resistance;
                push.SlowPercentage = slow;
            }

            if (!bounded) continue;
            float cx = Math.Clamp(e.SpawnCenterX, minX, maxX), cz = Math.Clamp(e.SpawnCenterZ, minZ, maxZ);
            float sx = Math.Clamp(e.SpawnAreaSizeX, 0f, maxSizeX), sz = Math.Clamp(e.SpawnAreaSizeZ, 0f, maxSizeZ);
            if (cx != e.SpawnCenterX || cz != e.SpawnCenterZ || sx != e.SpawnAreaSizeX || sz != e.SpawnAreaSizeZ)
            {
                problems.Add($"{what} lies outside the level's spawn areas; moved inside");
                e.SpawnCenterX = cx; e.SpawnCenterZ = cz; e.SpawnAreaSizeX = sx; e.SpawnAreaSizeZ = sz;
            }
        }
    }

    private static string Kind(NPCType t) => Enum.IsDefined(t) ? t.ToString() : "kind " + ((int)t).ToString(CultureInfo.InvariantCulture);
}
