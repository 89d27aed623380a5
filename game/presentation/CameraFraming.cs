using Tessel.Navigation;
using Tessel.Rendering;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Frames the play around the follow target that <see cref="CameraHandler"/> puts on the player:
/// the follow camera backs off along its own offset (up to <see cref="_maxZoom"/> times) until the
/// head of the worm the player heads for shows below the HUD band, and comes back in when it does
/// not need to; sideways the target keeps off the yard's walls so that they never fill the view,
/// without ever leaving the player off centre by more than <see cref="_maxSideShift"/>. Runs late
/// in the frame, after the handler, and allocates nothing.
/// </summary>
public class CameraFraming : Component
{
    internal CameraHandler? _handler;
    internal VirtualCamera? _followCamera;
    /// <summary>Each worm announces itself here when it starts (the worm markers' channel).</summary>
    internal EventChannel<Worm>? _onWormSpawned;
    /// <summary>Height of the HUD band at the top of the screen, in canvas units of a 1080 x 1920 reference.</summary>
    internal float _hudBandUnits = 260f;
    /// <summary>Optional: the band's height as the HUD lays itself out (one row on a wide screen); read in place of <see cref="_hudBandUnits"/>.</summary>
    internal SharedVariable<float>? _hudBandHeight;
    /// <summary>Lowest screen share (from the bottom) the player may sit at when the camera backs off.</summary>
    internal float _playerFloor = 0.22f;
    internal float _maxZoom = 1.5f;
    /// <summary>Zoom change per second (exponential approach).</summary>
    internal float _zoomRate = 2f;
    /// <summary>A worm counts as headed for within this angle of the player's facing (degrees).</summary>
    internal float _headingAngle = 70f;
    internal float _wormHeadHeight = 3.2f;
    /// <summary>How far inside the walkable ground's box the walls stand (metres).</summary>
    internal float _yardInset = 4f;
    /// <summary>Half the width of ground the view shows at the start zoom (metres): the target keeps this far from a wall.</summary>
    internal float _halfViewWidth = 5.5f;
    internal float _maxSideShift = 3f;

    [RuntimeOnly] private Vector3 _baseOffset;
    [RuntimeOnly] private float _zoom = 1f;
    [RuntimeOnly] private bool _ready;
    [RuntimeOnly] private readonly List<Worm> _worms = new();
    [RuntimeOnly] private float _nextLook;
    [RuntimeOnly] private NavMeshSurface? _yard;

    public float Zoom => _zoom;

    // Listening from creation: the worms of a level that starts in the same frame announce themselves at their first frame.
    protected override void OnCreate() => ListenUntilDestroyed<Worm>(_onWormSpawned, OnWormSpawned);

    private void OnWormSpawned(Worm worm)
    {
        if (worm != null && !_worms.Contains(worm)) _worms.Add(worm);
    }

    protected override void OnStart()
    {
        if (_followCamera != null) { _baseOffset = _followCamera.Offset; _ready = true; }
    }

    protected override void OnLateUpdate()
    {
        if (!_ready || _handler == null || _followCamera == null) return;
        var player = _handler.player;
        var target = _followCamera.Follow;
        if (player == null || !player.GameObject.IsAlive || target == null) return;
        if ((_yard == null || !_yard.GameObject.IsAlive) && Time.Now >= _nextLook) Look();

        var p = player.Position;
        target.Position = new Vector3(SideClamp(p.X), p.Y, p.Z);

        float want = WantedZoom(player, target.Position);
        float k = 1f - MathF.Exp(-_zoomRate * Time.DeltaTime);
        _zoom += (want - _zoom) * k;
        _followCamera.Offset = _baseOffset * _zoom;
    }

    // The walkable ground of the level on screen, looked up again (at most twice a second) once its level has gone.
    private void Look()
    {
        _nextLook = Time.Now + 0.5f;
        _yard = Host.Scenes.FindFirst<NavMeshSurface>();
        for (int i = _worms.Count - 1; i >= 0; i--)
            if (_worms[i] == null || !_worms[i].GameObject.IsAlive) _worms.RemoveAt(i);
    }

    private float SideClamp(float x)
    {
        if (_yard == null) return x;
        // The ground the paths were baked on; a surface on an unscaled level root (baked from the
        // level's own colliders) has no size of its own to read from its transform.
        float cx, halfGround;
        if (_yard.Surface is { } baked)
        {
            cx = (baked.BoundsMin.X + baked.BoundsMax.X) * 0.5f;
            halfGround = (baked.BoundsMax.X - baked.BoundsMin.X) * 0.5f;
        }
        else
        {
            cx = _yard.Transform.Position.X;
            halfGround = MathF.Abs(_yard.Transform.LossyScale.X) * 0.5f;
        }
        float half = halfGround - _yardInset - _halfViewWidth;
        float clamped = half <= 0f ? cx : Math.Clamp(x, cx - half, cx + half);
        // Whatever the yard, the player never sits more than the side shift off centre.
        return Math.Clamp(clamped, x - _maxSideShift, x + _maxSideShift);
    }

    // The least zoom at which every worm ahead of the player (within the heading angle) shows below
    // the HUD band, as far as the player's floor allows.
    private float WantedZoom(Transform player, Vector3 target)
    {
        var fwd = player.Forward;
        var f2 = new Vector2(fwd.X, fwd.Z);
        if (f2.LengthSquared() < 1e-6f) return 1f;
        f2 = Vector2.Normalize(f2);
        float cosLimit = MathF.Cos(_headingAngle * VMath.Deg2Rad);
        float top = 1f - BandShare();
        var pp = player.Position;
        float want = 1f;
        for (int i = 0; i < _worms.Count; i++)
        {
            var w = _worms[i];
            if (w == null || !w.GameObject.IsAlive || !w.IsActiveAndEnabled) continue;
            var wp = w.Transform.Position;
            var d = new Vector2(wp.X - pp.X, wp.Z - pp.Z);
            float len = d.Length();
            if (len < 1e-3f || Vector2.Dot(d / len, f2) < cosLimit) continue;
            var head = wp + new Vector3(0, _wormHeadHeight, 0);
            float z = want;
            while (z < _maxZoom && ShareUp(head, target, z) > top && ShareUp(pp, target, z) >= _playerFloor) z += 0.05f;
            want = MathF.Min(z, _maxZoom);
        }
        return want;
    }

    /// <summary>Share of the screen height (from the bottom) at which a world point shows with the camera at the given zoom.</summary>
    private float ShareUp(Vector3 world, Vector3 target, float zoom)
    {
        var cam = _followCamera!;
        var pos = target + _baseOffset * zoom;
        var local = Vector3.Transform(world - pos, Quaternion.Inverse(cam.Transform.Rotation));
        if (local.Z <= 0.01f) return 2f;
        float f = 1f / MathF.Tan(cam.FieldOfView * VMath.Deg2Rad * 0.5f);
        return 0.5f + 0.5f * local.Y * f / local.Z;
    }

    private float BandShare()
    {
        var s = Host.Input.ScreenSize;
        if (s.X <= 0 || s.Y <= 0) return 0f;
        float scale = MathF.Sqrt(s.X / 1080f * (s.Y / 1920f));
        float band = _hudBandHeight != null ? _hudBandHeight.Value : _hudBandUnits;
        return Math.Clamp(band * scale / s.Y, 0f, 0.5f);
    }
}
