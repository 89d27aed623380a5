using System.Numerics;
using Raylib_cs;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// A named picture for images: its size in pixels and a 9-slice border (left, bottom, right, top,
/// in pixels). The pixels come from a generator or an image file; the texture is made the first
/// time the sprite is drawn in a window, never headless. Shared, never copied by instantiation.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    private readonly Func<byte[]>? _generate;
    private readonly string? _path;
    private Texture2D _texture;
    private bool _textureTried;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;
    public Vector2 Size => new(Width, Height);

    private Sprite(string name, int width, int height, Vector4 border, Func<byte[]>? generate, string? path)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' needs a positive size.");
        Name = name; Width = width; Height = height; Border = border; _generate = generate; _path = path;
    }

    /// <summary>A sprite whose RGBA pixels (rows from the top) are made on first draw.</summary>
    public static Sprite FromPixels(string name, int width, int height, Func<byte[]> rgba, Vector4 border = default)
        => new(name, width, height, border, rgba, null);

    /// <summary>A sprite read from an image file of known size.</summary>
    public static Sprite FromFile(string name, string path, int width, int height, Vector4 border = default)
        => new(name, width, height, border, null, path);

    internal bool TextureReady => _texture.Id != 0;

    /// <summary>The generated RGBA pixels (rows from the top); null for file sprites.</summary>
    internal byte[]? GeneratePixels() => _generate?.Invoke();

    /// <summary>The texture id, made on first call; 0 when it cannot be made.</summary>
    internal unsafe uint TextureId(Host host)
    {
        if (_textureTried) return _texture.Id;
        _textureTried = true;
        if (!host.Windowed || !Raylib.IsWindowReady()) { _textureTried = false; return 0; }
        try
        {
            if (_path != null) _texture = Raylib.LoadTexture(_path);
            else if (_generate != null)
            {
                byte[] px = _generate();
                if (px.Length != Width * Height * 4) throw new InvalidDataException($"expected {Width * Height * 4} bytes, got {px.Length}");
                fixed (byte* p = px)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _texture = Raylib.LoadTextureFromImage(img);
                }
            }
            if (_texture.Id == 0) { host.Log.Error($"Sprite '{Name}': no texture could be made."); return 0; }
            Raylib.GenTextureMipmaps(ref _texture);
            Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
        catch (Exception ex)
        {
            host.Log.Error($"Sprite '{Name}': {ex.Message}");
            _texture = default;
        }
        return _texture.Id;
    }

    internal void Unload()
    {
        if (_texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(_texture);
        _texture = default;
        _textureTried = false;
    }

    public override string ToString() => $"sprite:{Name}";
}
