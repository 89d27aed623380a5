using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Bobs its object's local Y around where it was created: startY + amplitude × sin(2π × frequency × game time).
/// It moves only while its position lies in the main camera's view (with a small margin), so
/// markers off screen cost one projection a frame.
/// </summary>
public class FloatingObject : Component
{
    public float amplitude = 1f;
    public float frequency = 1f;
    [RuntimeOnly] public float startY;

    private const float ViewMargin = 0.1f;

    protected override void OnCreate() => startY = Transform.LocalPosition.Y;

    public bool IsVisible
    {
        get
        {
            var camera = Host.GetSystem<RenderSystem>().MainCamera;
            if (camera == null) return false;
            var v = camera.WorldToViewportPoint(Transform.Position);
            return v.Z > 0f && v.X >= -ViewMargin && v.X <= 1f + ViewMargin && v.Y >= -ViewMargin && v.Y <= 1f + ViewMargin;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsVisible) return;
        var p = Transform.LocalPosition;
        p.Y = startY + amplitude * MathF.Sin(MathF.Tau * frequency * Time.Now);
        Transform.LocalPosition = p;
    }
}
