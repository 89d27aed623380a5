using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>What the window backend does with a frame.</summary>
internal interface IRenderBackend
{
    void Draw(RenderSystem system, Camera camera, RenderQueue queue);
    void Release();
}
