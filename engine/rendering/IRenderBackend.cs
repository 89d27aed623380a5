using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>What the window backend does with a frame.</summary>
internal interface IRenderBackend
{
    void Draw(RenderSystem system, Camera camera, RenderQueue queue);
    /// <summary>Whether the queue's big opaque meshes may be drawn after the rest (<see cref="RenderQueue.BigLast"/>).</summary>
    bool CanDrawBigLast { get; }
    void Release();
}
