using Tessel.Core;

namespace Tessel.Physics;

/// <summary>
/// The 32 layers of the current host: names registered by content, looked up by name when content
/// is loaded (never per frame). Layer 0 is "Default".
/// </summary>
public static class Layers
{
    private static LayerTable T => Host.Current.Local<LayerTable>();

    /// <summary>Names layer <paramref name="index"/> (0 to 31); an empty name clears it.</summary>
    public static void SetName(int index, string name)
    {
        if ((uint)index > 31) throw new ArgumentOutOfRangeException(nameof(index), "Layers are 0 to 31.");
        var names = T.names;
        name ??= "";
        if (name.Length > 0)
            for (int i = 0; i < 32; i++)
                if (i != index && names[i] == name)
                    throw new ArgumentException($"Layer name '{name}' is already used by layer {i}.");
        names[index] = name;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int index) => (uint)index > 31 ? "" : T.names[index];

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        var names = T.names;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers. An unknown name is an error naming it (content is checked strictly).</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i < 0) throw new ArgumentException($"Unknown layer name '{n}'.");
            mask |= 1 << i;
        }
        return new LayerMask(mask);
    }
}
