using System.Collections.Concurrent;
using System.Reflection;
using Tessel.Core;
using Tessel.Data;

namespace Tessel.Assets;

/// <summary>
/// The fields content may set on a type: exactly those instantiation copies (non-readonly instance
/// fields minus delegates, [NonSerialized] and [RuntimeOnly]), by name; an auto-property's backing
/// field goes by the property's name. Name and path of assets are the loader's.
/// </summary>
internal static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Plans = new();

    public static Dictionary<string, FieldInfo> For(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Cloner.Plan(type))
        {
            if (f.DeclaringType == typeof(DataAsset)) continue;
            string name = f.Name;
            if (name.StartsWith('<'))
            {
                int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                if (end < 0) continue;
                name = name[1..end];
            }
            // A field hidden by a derived one of the same name: the derived one wins (it comes first).
            map.TryAdd(name, f);
        }
        return map;
    });
}
