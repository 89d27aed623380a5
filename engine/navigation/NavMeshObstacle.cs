using System.Numerics;
using Tessel.Core;

namespace Tessel.Navigation;

/// <summary>
/// A box (centre and size in the object's local space, scaled and turned with it) that carves the
/// host's baked surfaces while the component is enabled on an active object, and frees them when it
/// is disabled, deactivated or destroyed. The next path query sees the change. Moving the object
/// moves the carved area.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    [RuntimeOnly] private readonly List<(NavSurface surface, int id)> _handles = new();
    [RuntimeOnly] private bool _carving;
    [RuntimeOnly] private int _seenVersion;

    public Vector3 Center { get => _center; set { _center = value; Reshape(); } }
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); Reshape(); } }

    /// <summary>The box in world space, from the current transform.</summary>
    public NavBox WorldBox
    {
        get
        {
            var t = Transform;
            var s = Vector3.Abs(t.LossyScale);
            return new NavBox(t.TransformPoint(_center), _size * s, t.Rotation);
        }
    }

    private NavigationState State => Host.Local<NavigationState>();

    protected override void OnCreate() => State.Obstacles.Add(this);

    protected override void OnEnable()
    {
        _carving = true;
        _seenVersion = Transform.Version;
        var box = WorldBox;
        foreach (var s in State.Surfaces)
            if (s.Surface != null) Carve(s.Surface, box);
        // handles on surfaces that are not enabled right now (kept since a bake) switch on too
        foreach (var (surface, id) in _handles) surface.SetObstacleEnabled(id, true);
    }

    protected override void OnDisable()
    {
        _carving = false;
        foreach (var (surface, id) in _handles) surface.SetObstacleEnabled(id, false);
    }

    protected override void OnDestroyed()
    {
        foreach (var (surface, id) in _handles) surface.RemoveObstacle(id);
        _handles.Clear();
        State.Obstacles.Remove(this);
    }

    protected override void OnUpdate()
    {
        if (Transform.Version != _seenVersion) Reshape();
    }

    private void Reshape()
    {
        if (!IsAlive || _handles.Count == 0) return;
        _seenVersion = Transform.Version;
        var box = WorldBox;
        foreach (var (surface, id) in _handles) surface.MoveObstacle(id, box);
    }

    private void Carve(NavSurface surface, in NavBox box)
    {
        foreach (var h in _handles) if (h.surface == surface) return;
        _handles.Add((surface, surface.AddObstacle(box, _carving)));
    }

    /// <summary>A surface was baked again, dropped or enabled again: carve the current data once.</summary>
    internal void SurfaceReplaced(NavSurface? old, NavSurface? fresh)
    {
        if (old != fresh)
            for (int i = _handles.Count - 1; i >= 0; i--)
                if (_handles[i].surface == old) _handles.RemoveAt(i);
        if (fresh != null) Carve(fresh, WorldBox);
    }
}
