using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Late in each frame, points its forward axis at the main camera (up towards <see cref="worldUp"/>),
/// optionally composed with the rotation it had at its first frame, then with <see cref="additionalRotation"/>.
/// </summary>
public class LookAtCamera : Component
{
    public Vector3 worldUp = new(0f, 1f, 0f);
    public bool KeepOriginalRotation;
    public Vector3 additionalRotation;
    [RuntimeOnly] private Quaternion _original = Quaternion.Identity;

    protected override void OnStart() => _original = Transform.Rotation;

    protected override void OnLateUpdate()
    {
        var camera = Host.GetSystem<RenderSystem>().MainCamera;
        if (camera == null) return;
        var up = worldUp.LengthSquared() == 0f ? VMath.Up : worldUp;
        var rotation = VMath.LookRotation(camera.Transform.Position - Transform.Position, up);
        if (KeepOriginalRotation) rotation *= _original;
        Transform.Rotation = rotation * VMath.Euler(additionalRotation);
    }
}
