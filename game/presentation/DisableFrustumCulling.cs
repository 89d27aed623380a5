using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Keeps the main camera's frustum culling off, checked before every frame is drawn, so nothing
/// in the level is skipped for lying outside the view (the engine's switch stands in for an
/// all-enclosing culling box).
/// </summary>
public class DisableFrustumCulling : Component
{
    protected override void OnLateUpdate()
    {
        var cam = Camera.Main ?? GetComponent<Camera>();
        if (cam != null) cam.FrustumCulling = false;
    }
}
