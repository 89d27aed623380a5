/*
 * Queues one mesh each time it is collected and holds one reservation for it, which follows the
 * mesh field when that changes.
 */
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>Draws one mesh at its object's transform with material slot 0.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    [RuntimeOnly] private Mesh? _reserved;

    internal override void Collect(RenderQueue queue)
    {
        if (Mesh == null) return;
        Reserve(queue);
        queue.Add(Mesh, Transform.LocalToWorld, DrawMaterial(0));
    }

    internal override void Reserve(RenderQueue queue)
    {
        if (_reserved == Mesh) return;
        // Release the old mesh first, while _reserved still names it, so its +1 gets a matching
        // −1.
        Unreserve(queue);
        if (Mesh != null) queue.Reserve(Mesh, 1);
        _reserved = Mesh;
    }

    internal override void Unreserve(RenderQueue queue)
    {
        if (_reserved != null) queue.Reserve(_reserved, -1);
        _reserved = null;
    }
}
