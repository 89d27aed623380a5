using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>An 8-bit RGBA colour as stored in meshes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 From(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    /// <summary>A vertex colour that takes the material colour (white, tint 1).</summary>
    public static readonly Color32 Tinted = new(255, 255, 255, 255);
    /// <summary>A fixed vertex colour that ignores the material colour (tint 0).</summary>
    public static Color32 Fixed(Color c) => new(c.R8, c.G8, c.B8, 0);
}
