using Tessel.Input;
using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// A perspective camera looking along its object's +Z. The main camera is the enabled one tagged
/// "MainCamera", else the first enabled one. Screen points are pixels with the origin at the
/// bottom-left and y up; the aspect comes from the screen size (the window's, or the headless
/// host's virtual screen), so projection works the same headless.
/// </summary>
public sealed class Camera : Component, IRegistryItem
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 400f;
    public Color ClearColor = Color.Hex("#9fd8f2");
    /// <summary>Colour the world fades to with distance; alpha 0 takes the clear colour.</summary>
    public Color FogColor = Color.Clear;
    /// <summary>
    /// Fog grows with the distance along the ground from the point the camera looks at: it starts
    /// at <see cref="FogStart"/> and is full at <see cref="FogEnd"/>, both in multiples of the
    /// camera's distance to that point (so zooming out keeps the same look; start ≥ end: no fog).
    /// The edges of the view soften while the play area stays clear.
    /// </summary>
    public float FogStart = 0.7f;
    public float FogEnd = 1.65f;

    /// <summary>Where the camera's view centre meets the ground (y = 0), or a point 20 units ahead when it looks above the horizon.</summary>
    public Vector3 FocusPoint
    {
        get
        {
            var p = Transform.Position; var f = Transform.Forward;
            if (f.Y < -1e-3f) { float t = -p.Y / f.Y; if (t > 0) return p + f * t; }
            return p + f * 20f;
        }
    }

    /// <summary>Skip what lies outside the view (off: everything is drawn).</summary>
    public bool FrustumCulling = true;

    [RuntimeOnly] private int _registryIndex = -1;
    int IRegistryItem.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    /// <summary>The current host's main camera, or null.</summary>
    public static Camera? Main => Host.Current.GetSystem<RenderSystem>().MainCamera;

    public Vector2 ScreenSize
    {
        get
        {
            var s = Host.Input.ScreenSize;
            return new Vector2(MathF.Max(1, s.X), MathF.Max(1, s.Y));
        }
    }

    public float Aspect { get { var s = ScreenSize; return s.X / s.Y; } }

    /// <summary>World to camera space (left-handed: x right, y up, z the depth in front of the camera).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (depth −1 at near, 1 at far), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(FieldOfView, Aspect, Near, Far);

    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * VMath.Deg2Rad * 0.5f);
        float n = MathF.Max(1e-4f, near), fa = MathF.Max(n + 1e-3f, far);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>(x, y) in pixels from the bottom-left, z the distance in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        var s = ScreenSize;
        float f = 1f / MathF.Tan(FieldOfView * VMath.Deg2Rad * 0.5f);
        float depth = c.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float nx = c.X * f / Aspect / d, ny = c.Y * f / d;
        return new Vector3((nx * 0.5f + 0.5f) * s.X, (ny * 0.5f + 0.5f) * s.Y, depth);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = CameraSpaceDirection(new Vector2(screen.X, screen.Y));
        var local = dir * screen.Z;   // dir has z = 1
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = Vector3.Normalize(Vector3.Transform(CameraSpaceDirection(screen), Transform.Rotation));
        var origin = Transform.Position + dir * (Near / Vector3.Dot(dir, Transform.Forward));
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>(0, 0) bottom-left to (1, 1) top-right, z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        var s = ScreenSize;
        return new Vector3(p.X / s.X, p.Y / s.Y, p.Z);
    }

    private Vector3 CameraSpaceDirection(Vector2 screen)
    {
        var s = ScreenSize;
        float t = MathF.Tan(FieldOfView * VMath.Deg2Rad * 0.5f);
        float nx = screen.X / s.X * 2f - 1f, ny = screen.Y / s.Y * 2f - 1f;
        return new Vector3(nx * t * Aspect, ny * t, 1f);
    }

    protected override void OnEnable() => Host.GetSystem<RenderSystem>().AddCamera(this);
    protected override void OnDisable() => Host.GetSystem<RenderSystem>().RemoveCamera(this);
}
