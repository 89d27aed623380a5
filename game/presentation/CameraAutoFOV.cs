using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Gives the main camera the vertical field of view that shows, at the screen's shape, the width
/// of level that <see cref="referenceVerticalFOV"/> shows at <see cref="referenceAspectRatio"/>
/// (width over height). Applied when created, and again whenever the screen's shape changes (a
/// window resized or turned). The camera rig's brain gives the camera the live virtual camera's
/// field of view every frame, so a virtual camera on this component's object takes the same angle.
/// On screens much wider than the reference (a landscape window) the same width would leave a
/// sliver of the level in view: <see cref="minVerticalFOV"/>, when above 0, is the least vertical
/// angle kept there.
/// </summary>
public class CameraAutoFOV : Component
{
    public float referenceVerticalFOV = 60f;
    public float referenceAspectRatio = 0.5625f;
    public float minVerticalFOV;

    [RuntimeOnly] private bool _applied;
    [RuntimeOnly] private float _aspect;

    protected override void OnCreate() => Apply();

    // The main camera may be enabled after this component in the same activation.
    protected override void OnStart() { if (!_applied) Apply(); }

    protected override void OnUpdate()
    {
        var cam = Camera.Main ?? GetComponent<Camera>();
        if (cam != null && cam.Aspect != _aspect) Apply();
    }

    private void Apply()
    {
        var cam = Camera.Main ?? GetComponent<Camera>();
        if (cam == null) return;
        _aspect = cam.Aspect;
        float fov = MathF.Max(VerticalFov(referenceVerticalFOV, referenceAspectRatio, cam.Aspect), minVerticalFOV);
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
