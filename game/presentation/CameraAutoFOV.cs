using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Gives the main camera the vertical field of view that shows, at the screen's shape, the width
/// of level that <see cref="referenceVerticalFOV"/> shows at <see cref="referenceAspectRatio"/>
/// (width over height). Applied once, when created. The camera rig's brain gives the camera the
/// live virtual camera's field of view every frame, so a virtual camera on this component's
/// object takes the same angle.
/// </summary>
public class CameraAutoFOV : Component
{
    public float referenceVerticalFOV = 60f;
    public float referenceAspectRatio = 0.5625f;

    [RuntimeOnly] private bool _applied;

    protected override void OnCreate() => Apply();

    // The main camera may be enabled after this component in the same activation.
    protected override void OnStart() { if (!_applied) Apply(); }

    private void Apply()
    {
        var cam = Camera.Main ?? GetComponent<Camera>();
        if (cam == null) return;
        float fov = VerticalFov(referenceVerticalFOV, referenceAspectRatio, cam.Aspect);
        cam.FieldOfView = fov;
        var rig = GetComponent<VirtualCamera>();
        if (rig != null) rig.FieldOfView = fov;
        _applied = true;
    }

    /// <summary>The vertical angle that gives, at <paramref name="aspect"/>, the horizontal angle of <paramref name="referenceVertical"/> at <paramref name="referenceAspect"/>.</summary>
    public static float VerticalFov(float referenceVertical, float referenceAspect, float aspect)
    {
        float h = 2f * MathF.Atan(MathF.Tan(referenceVertical * VMath.Deg2Rad / 2f) * referenceAspect);
        return 2f * MathF.Atan(MathF.Tan(h / 2f) / aspect) * VMath.Rad2Deg;
    }
}
