using System.Numerics;
using System.Text.Json;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// The host's sprites by name: the generated set (see <see cref="BuiltInNames"/>), image files
/// under content/sprites/ (name.png, with an optional name.json holding {"border": [l, b, r, t]}),
/// sprites made by factories registered with <see cref="Assets.Makers{T}"/>, and sprites
/// registered on this library. A file of the same name replaces a generated sprite.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private Host? _host;

    /// <summary>The engine's generated sprites and those of the registered factories.</summary>
    public static string[] BuiltInNames => [.. SpriteArt.Names, .. Assets.Makers<Sprite>.Names()];

    public static SpriteLibrary Of(Host host)
    {
        var lib = host.Local<SpriteLibrary>();
        lib._host ??= host;
        return lib;
    }

    public void Register(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite of that name, or null (with one warning per name) when there is none.</summary>
    public Sprite? Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        if (_missingReported.Add(name)) _host?.Log.Warning($"No sprite named '{name}' (built in: {string.Join(", ", BuiltInNames)}; or content/sprites/{name}.png).");
        return null;
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!)) return true;
        var made = FromFile(name) ?? SpriteArt.Make(name);
        if (made == null && !Assets.Makers<Sprite>.TryMake(name, out made)) return false;
        _sprites[name] = made;
        sprite = made;
        return true;
    }

    private Sprite? FromFile(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..")) return null;
        string? root = UiContent.Root(_host);
        if (root == null) return null;
        string path = Path.Combine(root, "sprites", name + ".png");
        if (!File.Exists(path)) return null;
        if (!TryReadPngSize(path, out int w, out int h))
        {
            _host?.Log.Error($"Sprite file '{path}' is not a readable PNG image.");
            return null;
        }
        return Sprite.FromFile(name, path, w, h, ReadBorder(Path.ChangeExtension(path, ".json")));
    }

    private Vector4 ReadBorder(string path)
    {
        if (!File.Exists(path)) return Vector4.Zero;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                return new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            _host?.Log.Error($"'{path}': expected {{\"border\": [left, bottom, right, top]}}; border ignored.");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _host?.Log.Error($"'{path}': {ex.Message}; border ignored.");
        }
        return Vector4.Zero;
    }

    /// <summary>Width and height from a PNG header, without decoding the image.</summary>
    internal static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
            if (f.Read(head) < 24) return false;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig)) return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return width > 0 && height > 0;
    }

    internal void UnloadTextures()
    {
        foreach (var s in _sprites.Values) s.Unload();
    }
}
