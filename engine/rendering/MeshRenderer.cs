using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>Draws one mesh at its object's transform with material slot 0.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    internal override void Collect(RenderQueue queue)
    {
        if (Mesh == null) return;
        queue.Add(Mesh, Transform.LocalToWorld, DrawMaterial(0));
    }
}
