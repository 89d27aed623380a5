using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// An image for materials: a file (PNG and the like) or pixels made in code (RGBA, top row
/// first). Uploaded by the window backend on first draw, repeating and mipmapped; headless hosts
/// never load it. A file that cannot be read draws untextured with one warning.
/// </summary>
public sealed class Texture : ISharedAsset
{
    public string Name { get; }
    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[]? Pixels { get; }
    internal object? Gpu;
    internal bool Failed;

    public Texture(string path) { Path = path; Name = System.IO.Path.GetFileNameWithoutExtension(path); }

    public Texture(string name, int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}': {pixels.Length} pixels do not make {width} x {height}.");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public override string ToString() => $"Texture({Path ?? Name})";
}
