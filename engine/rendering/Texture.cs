using Wormfeed.Engine.Core;

namespace Wormfeed.Engine.Rendering;

/// <summary>An image file used by materials; loaded by the window backend on first draw (headless: never).</summary>
public sealed class Texture : ISharedAsset
{
    public string Path { get; }
    internal object? Gpu;
    internal bool Failed;
    public Texture(string path) => Path = path;
    public override string ToString() => $"Texture({Path})";
}
