using System.Numerics;
using Raylib_cs;
using Tessel.Core;
using Color = Tessel.Core.Color;

namespace Tessel.UI;

/// <summary>
/// Emits textured quads straight into the 2-D render batch, so rotated and scaled rects, slices
/// and fills cost no allocation and no per-call marshalling. Texture coordinates: (0,0) top-left.
/// </summary>
internal static class UiBatch
{
    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    public static void BeginPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();   // mirrored (negative scale) UI must still show
    }

    public static void EndPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A local-space rect (y up) with the texture sub-rect (u0,v0 top-left … u1,v1 bottom-right).</summary>
    public static void Quad(uint texture, in Matrix3x2 toWindow, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color c)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Vertex(toWindow, new Vector2(min.X, max.Y), uv0.X, uv0.Y);
        Vertex(toWindow, min, uv0.X, uv1.Y);
        Vertex(toWindow, new Vector2(max.X, min.Y), uv1.X, uv1.Y);
        Vertex(toWindow, max, uv1.X, uv0.Y);
        Rlgl.End();
    }

    /// <summary>A local-space triangle, drawn as a quad with a repeated corner; texture coordinates given per corner.</summary>
    public static void Triangle(uint texture, in Matrix3x2 toWindow, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
        Vertex(toWindow, a, uvA.X, uvA.Y);
        Vertex(toWindow, b, uvB.X, uvB.Y);
        Vertex(toWindow, c, uvC.X, uvC.Y);
        Vertex(toWindow, c, uvC.X, uvC.Y);
        Rlgl.End();
    }

    private static void Vertex(in Matrix3x2 m, Vector2 p, float u, float v)
    {
        Vector2 w = Vector2.Transform(p, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(w.X, w.Y);
    }
}
