/*
 * Builds a draft-07 JSON schema by reflecting over the component and asset types. Generate writes
 * the fixed node and scene shapes by hand, then Tagged adds one definition per type and selects
 * among them by the "type" key. Builder maps each settable field to a schema fragment, and adds
 * record types it meets on the way to the same definitions object. Fragments point at each other
 * by "$ref", which lets nodes and records nest without end.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessel.Core;
using Tessel.Data;

namespace Tessel.Assets;

/// <summary>
/// A JSON schema of the content format, made from the component and asset types content can name,
/// so an editor can complete keys and type names. The loader stays the authority: the schema is
/// looser where the loader decides by context (references, shorthands) and says nothing of lines.
/// Definitions: "node" (a template or a scene object), "scene", "asset".
/// </summary>
public static class ContentSchema
{
    private static readonly string[] PlacementKeys = { "position", "rotation", "scale", "active" };

    public static string Generate()
    {
        var defs = new JsonObject();
        var components = ContentTypes.AllOf(typeof(Component));
        var assets = ContentTypes.AllOf(typeof(DataAsset));
        // Shares defs with Generate, so records found while the component and asset definitions
        // are made land beside them.
        var b = new Builder(defs);

        defs["node"] = Node();
        // Mirrors the two forms ContentLoader.TryBuild reads: a bare array, or an object whose
        // only key is "objects".
        defs["scene"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "array", ["items"] = Ref("node") },
                new JsonObject { ["type"] = "object", ["properties"] = new JsonObject { ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") } }, ["additionalProperties"] = false }),
        };
        defs["component"] = Tagged(components, b, "c", extra: new() { ["enabled"] = Type("boolean"), ["id"] = Type("string") });
        defs["asset"] = Tagged(assets, b, "a", extra: new());

        var root = new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["title"] = "Content",
            ["description"] = "Generated from the component and asset types; the loader is the authority.",
            ["definitions"] = defs,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Unknown keys are refused on the node itself, so an editor flags a misspelt one. Keys inside
    /// "set" are left open, because they are made of type names and ids chosen in the content; only
    /// their values must be objects.
    /// </summary>
    private static JsonObject Node()
    {
        var set = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "\"ComponentType\" or \"#innerId/ComponentType\": { field: value }; \"#innerId\": { position, rotation, scale, active }",
            ["additionalProperties"] = new JsonObject { ["type"] = "object" },
        };
        var props = new JsonObject
        {
            ["name"] = Type("string"),
            ["id"] = Type("string"),
            ["tag"] = Type("string"),
            ["layer"] = new JsonObject { ["type"] = new JsonArray("integer", "string") },
            ["active"] = Type("boolean"),
            ["position"] = Numbers(3, 3),
            ["rotation"] = Numbers(3, 4),
            ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(Type("number"), Numbers(3, 3)) },
            ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") },
            ["template"] = Type("string"),
            ["set"] = set,
        };
        return new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
    }

    // An object whose "type" names one of the types; the fields of the one named follow.
    private static JsonObject Tagged(List<Type> types, Builder b, string prefix, Dictionary<string, JsonNode> extra)
    {
        // Builds an enum of the simple names for completion, plus one if/then pair per type. For a
        // type Game.Mover with prefix "c", "type": "Mover" makes the condition hold and applies
        // "c.Game.Mover"; the conditions for other names fail and add nothing.
        var names = new JsonArray();
        var cases = new JsonArray();
        foreach (var t in types)
        {
            names.Add(t.Name);
            var props = b.Fields(t);
            // "type" and the extras must be listed among the properties, since
            // additionalProperties is false. They are written after the fields, so they replace a
            // field of the same name.
            props["type"] = new JsonObject { ["const"] = t.Name };
            // A JsonNode can have only one parent, so each type needs its own clone.
            foreach (var (k, v) in extra) props[k] = v.DeepClone();
            b.Defs[prefix + "." + t.FullName] = new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
            cases.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = t.Name } } },
                ["then"] = Ref(prefix + "." + t.FullName),
            });
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = names } },
            ["allOf"] = cases,
        };
    }

    /// <summary>
    /// These helpers make new nodes on each call, because adding a node that already has a parent
    /// throws.
    /// </summary>
    private static JsonObject Type(string name) => new() { ["type"] = name };
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/definitions/" + def };
    private static JsonObject Numbers(int min, int max) => new() { ["type"] = "array", ["items"] = Type("number"), ["minItems"] = min, ["maxItems"] = max };

    private sealed class Builder(JsonObject defs)
    {
        public readonly JsonObject Defs = defs;
        /// <summary>
        /// Record types already defined or being defined; it is what ends the recursion in Record.
        /// </summary>
        private readonly HashSet<Type> _records = new();

        /// <summary>
        /// The keys come from ContentFields, so fields that content may not set are absent and get
        /// flagged by the editor.
        /// </summary>
        public JsonObject Fields(Type t)
        {
            var props = new JsonObject();
            foreach (var (name, f) in ContentFields.For(t)) props[name] = Field(f);
            return props;
        }

        private JsonNode Field(FieldInfo f)
        {
            // The type alone reads as a plain integer; the attribute is what also allows an array
            // of layer names or numbers.
            if (f.FieldType == typeof(int) && f.IsDefined(typeof(LayerBitsAttribute), false)) return Layers();
            var v = Value(f.FieldType);
            // Value returns a new object each time, so a limit set here stays on this one field.
            if (f.GetCustomAttribute<MinimumAttribute>() is { } min && v is JsonObject o) o["minimum"] = min.Value;
            if (f.GetCustomAttribute<MaximumAttribute>() is { } max && v is JsonObject m) m["maximum"] = max.Value;
            return v;
        }

        private static JsonObject Layers() => new()
        {
            ["anyOf"] = new JsonArray(Type("integer"), new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = new JsonArray("integer", "string") } }),
        };

        // Any written reference ("asset:...", "template:...", "ref:#id", "model:name").
        private static JsonObject Reference() => new() { ["type"] = "string", ["pattern"] = "^[a-z]+:" };

        /// <summary>
        /// The order of the tests matters. bool, char, float and double are primitives and must
        /// come before the integer case; the vector types are structs and would otherwise become
        /// records, as would abstract component types if IsRecord were asked first.
        /// </summary>
        private JsonNode Value(Type t)
        {
            t = Nullable.GetUnderlyingType(t) ?? t;
            if (t == typeof(string)) return Type("string");
            if (t == typeof(bool)) return Type("boolean");
            // Members of a flags enum can be combined, which a list of single names could not
            // express, so any string passes.
            if (t.IsEnum) return t.IsDefined(typeof(FlagsAttribute), false) ? new JsonObject { ["type"] = new JsonArray("string", "integer") } : Enum(t);
            if (t == typeof(char)) return new JsonObject { ["type"] = "string", ["minLength"] = 1, ["maxLength"] = 1 };
            if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return Type("number");
            if (t.IsPrimitive) return Type("integer");
            if (t == typeof(System.Numerics.Vector2)) return Numbers(2, 2);
            if (t == typeof(System.Numerics.Vector3)) return Numbers(3, 3);
            if (t == typeof(System.Numerics.Vector4)) return Numbers(4, 4);
            if (t == typeof(System.Numerics.Quaternion)) return Numbers(3, 4);
            if (t == typeof(Color)) return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" }, Numbers(3, 4)) };
            if (t == typeof(Physics.LayerMask)) return Layers();
            // An empty schema accepts any value.
            if (t == typeof(object)) return new JsonObject();
            if (t.IsArray) return new JsonObject { ["type"] = "array", ["items"] = Value(t.GetElementType()!) };
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return new JsonObject { ["type"] = "array", ["items"] = Value(t.GetGenericArguments()[0]) };
            // Objects, components and assets are always named by reference.
            if (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform)) return Reference();
            // A field of a type derived from ValueReference<float> accepts a plain number, a
            // reference string or an object with the type's own fields.
            if (IsValueReference(t, out var valueType))
                return new JsonObject { ["anyOf"] = new JsonArray(Value(valueType!), Reference(), Record(t)) };
            if (typeof(CallbackList).IsAssignableFrom(t) || t == typeof(CallbackEntry) || IsGeneric(t, typeof(CallbackList<>)))
                return new JsonObject { ["type"] = new JsonArray("array", "object") };
            if (IsRecord(t)) return new JsonObject { ["anyOf"] = new JsonArray(Record(t), Reference()) };
            return Reference();
        }

        private JsonObject Record(Type t)
        {
            string key = "r." + t.FullName;
            // Only the first visit builds the definition. A record holding a list of itself comes
            // back here from Fields, Add returns false, and just the reference is returned.
            if (_records.Add(t))
            {
                Defs[key] = new JsonObject();   // placeholder first: records may nest themselves
                var props = Fields(t);
                // "type" picks a derived kind of the record, unless the record has a field of that name.
                if (!ContentFields.For(t).ContainsKey("type")) props["type"] = Type("string");
                // An abstract type or interface cannot list the fields of its derived kinds, so
                // extra keys are let through there.
                Defs[key] = new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = t.IsAbstract || t.IsInterface };
            }
            return Ref(key);
        }

        private static JsonObject Enum(Type t)
        {
            var names = new JsonArray();
            // System.Enum is spelled out because Enum alone names this method here.
            foreach (var n in System.Enum.GetNames(t)) names.Add(n);
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = names }, Type("integer")) };
        }

        /// <summary>
        /// The attribute is looked up without inheritance, so a class derived from a [Serializable]
        /// one needs its own.
        /// </summary>
        private static bool IsRecord(Type t) =>
            (t.IsValueType && !t.IsPrimitive && !t.IsEnum) || t.IsDefined(typeof(SerializableAttribute), false) || t.IsAbstract || t.IsInterface;

        private static bool IsValueReference(Type t, out Type? valueType)
        {
            // Climbs the base classes, since the type argument sits on the closed generic base: a
            // class deriving from ValueReference<float> yields float.
            for (var b = t; b != null && b != typeof(object); b = b.BaseType)
                if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(ValueReference<>)) { valueType = b.GetGenericArguments()[0]; return true; }
            valueType = null;
            return false;
        }

        /// <summary>
        /// IsAssignableFrom does not match an open generic such as CallbackList&lt;&gt;, so each
        /// base's generic definition is compared instead.
        /// </summary>
        private static bool IsGeneric(Type t, Type generic)
        {
            for (var b = t; b != null && b != typeof(object); b = b.BaseType)
                if (b.IsGenericType && b.GetGenericTypeDefinition() == generic) return true;
            return false;
        }
    }
}
