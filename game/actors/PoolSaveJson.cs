using System.Buffers;
using System.Text;
using System.Text.Json;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The stored text of a level's crowd. Written compact, members in declaration order, enums as
/// integers, records inline:
/// {"SaveDataList":[{"NpcType":0,"CurrentCount":12,"SpawnCenterX":1.5,"SpawnCenterZ":-2,
/// "SpawnAreaSizeX":4,"SpawnAreaSizeZ":4,"NpcData":{"SellingValue":1,
/// "WeaponPushEventData":{"HitResistance":1,"SlowPercentage":0}}}]}.
/// Numbers are the shortest text that reads back to the same float. The reader takes any JSON
/// number for any field (integers are rounded to the nearest), ignores members it does not know,
/// and refuses text that is not this shape. Values are kept as read: <see cref="SavedCrowdBounds"/>
/// mends them against the level's spawn list.
/// </summary>
public static class PoolSaveJson
{
    public static string Write(PoolSaveData data)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer)) WriteTo(w, data);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes the same text into buffers it keeps: the crowd is stored every frame a human leaves
    /// it, and nothing of that is allocated once the buffers have grown to the crowd's longest text.
    /// </summary>
    public sealed class Writer
    {
        private readonly ArrayBufferWriter<byte> _bytes = new(1024);
        private readonly Utf8JsonWriter _json;
        private char[] _chars = new char[1024];

        public Writer() => _json = new Utf8JsonWriter(_bytes);

        public ReadOnlySpan<char> Write(PoolSaveData data)
        {
            _bytes.ResetWrittenCount();
            _json.Reset(_bytes);
            WriteTo(_json, data);
            _json.Flush();
            var utf8 = _bytes.WrittenSpan;
            int n = Encoding.UTF8.GetMaxCharCount(utf8.Length);
            if (_chars.Length < n) _chars = new char[Math.Max(n, _chars.Length * 2)];
            int written = Encoding.UTF8.GetChars(utf8, _chars);
            return _chars.AsSpan(0, written);
        }
    }

    private static void WriteTo(Utf8JsonWriter w, PoolSaveData data)
    {
        {
            w.WriteStartObject();
            w.WriteStartArray("SaveDataList");
            var list = data.SaveDataList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                w.WriteStartObject();
                w.WriteNumber("NpcType", (int)e.NpcType);
                w.WriteNumber("CurrentCount", e.CurrentCount);
                w.WriteNumber("SpawnCenterX", Finite(e.SpawnCenterX));
                w.WriteNumber("SpawnCenterZ", Finite(e.SpawnCenterZ));
                w.WriteNumber("SpawnAreaSizeX", Finite(e.SpawnAreaSizeX));
                w.WriteNumber("SpawnAreaSizeZ", Finite(e.SpawnAreaSizeZ));
                var npc = e.NpcData;
                var push = npc?.WeaponPushEventData;
                w.WriteStartObject("NpcData");
                w.WriteNumber("SellingValue", npc?.SellingValue ?? 0);
                w.WriteStartObject("WeaponPushEventData");
                w.WriteNumber("HitResistance", Finite(push?.HitResistance ?? 0f));
                w.WriteNumber("SlowPercentage", Finite(push?.SlowPercentage ?? 0f));
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
    }

    // JSON has no NaN or infinity; a broken number must not cost the whole crowd.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Reads a stored text; false with a reason when it is not a saved crowd.</summary>
    public static bool TryRead(string text, out PoolSaveData? data, out string error)
    {
        data = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the text is not a JSON object"; return false; }
            if (!root.TryGetProperty("SaveDataList", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "\"SaveDataList\" is missing or not an array";
                return false;
            }
            var result = new PoolSaveData();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (!ReadEntry(item, out var entry, out error)) { error = $"entry {index}: {error}"; return false; }
                result.SaveDataList.Add(entry!);
                index++;
            }
            data = result;
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    private static bool ReadEntry(JsonElement e, out NPCPoolSaveDAta? entry, out string error)
    {
        entry = null;
        if (e.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
        if (!Int(e, "NpcType", out int type, out error) || !Int(e, "CurrentCount", out int count, out error)
            || !Float(e, "SpawnCenterX", out float cx, out error) || !Float(e, "SpawnCenterZ", out float cz, out error)
            || !Float(e, "SpawnAreaSizeX", out float sx, out error) || !Float(e, "SpawnAreaSizeZ", out float sz, out error))
            return false;
        if (!e.TryGetProperty("NpcData", out var npc) || npc.ValueKind != JsonValueKind.Object) { error = "\"NpcData\" is missing or not an object"; return false; }
        if (!Int(npc, "SellingValue", out int value, out error)) return false;
        if (!npc.TryGetProperty("WeaponPushEventData", out var push) || push.ValueKind != JsonValueKind.Object)
        {
            error = "\"WeaponPushEventData\" is missing or not an object";
            return false;
        }
        if (!Float(push, "HitResistance", out float resistance, out error) || !Float(push, "SlowPercentage", out float slow, out error)) return false;
        entry = new NPCPoolSaveDAta
        {
            NpcType = (NPCType)type,
            CurrentCount = count,
            SpawnCenterX = cx,
            SpawnCenterZ = cz,
            SpawnAreaSizeX = sx,
            SpawnAreaSizeZ = sz,
            NpcData = new NPCData
            {
                SellingValue = value,
                WeaponPushEventData = new WeaponPushEventData { HitResistance = resistance, SlowPercentage = slow },
            },
        };
        return true;
    }

    private static bool Number(JsonElement o, string name, out double v, out string error)
    {
        v = 0;
        if (!o.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number) { error = $"\"{name}\" is missing or not a number"; return false; }
        if (!p.TryGetDouble(out v) || !double.IsFinite(v)) { error = $"\"{name}\" is out of range"; return false; }
        error = "";
        return true;
    }

    private static bool Float(JsonElement o, string name, out float v, out string error)
    {
        v = 0f;
        if (!Number(o, name, out double d, out error)) return false;
        if (Math.Abs(d) > float.MaxValue) { error = $"\"{name}\" is out of range"; return false; }
        v = (float)d;
        return true;
    }

    private static bool Int(JsonElement o, string name, out int v, out string error)
    {
        v = 0;
        if (!Number(o, name, out double d, out error)) return false;
        d = Math.Round(d, MidpointRounding.ToEven);
        if (d < int.MinValue || d > int.MaxValue) { error = $"\"{name}\" is out of range"; return false; }
        v = (int)d;
        return true;
    }
}
