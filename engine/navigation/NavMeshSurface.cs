using System.Numerics;
using Tessel.Core;
using Tessel.Physics;

namespace Tessel.Navigation;

/// <summary>
/// Bakes the level's walkable surface from the scene's colliders on its first frame (or when
/// <see cref="Bake"/> is called): walkable ground is the static colliders on the walkable layers,
/// blockers the other static, non-trigger colliders. Colliders with a body are not baked, nor those
/// on an object that carries a <see cref="NavMeshObstacle"/> (the obstacle decides when that object
/// blocks). The most recently enabled surface of a host serves <see cref="Navigation"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private LayerMask _walkableLayers = LayerMask.Everything;
    private bool _childrenOnly;
    private bool _useBounds;
    private Vector3 _boundsCenter;
    private Vector3 _boundsSize = new(100, 100, 100);
    private bool _bakeOnStart = true;
    private float _cellSize = 0.25f;
    private float _agentRadius = 0.4f;
    private float _agentHeight = 2f;
    private float _maxClimb = 0.3f;
    private float _maxSlope = 45f;
    private float _snapDistance = 1f;

    [RuntimeOnly] private NavSurface? _surface;
    [RuntimeOnly] private bool _baked;

    public LayerMask WalkableLayers { get => _walkableLayers; set => _walkableLayers = value; }
    /// <summary>Collect only colliders on this object and its descendants (otherwise the whole loaded scene).</summary>
    public bool ChildrenOnly { get => _childrenOnly; set => _childrenOnly = value; }
    /// <summary>Limit the bake to a box around this object's position (X and Z are used).</summary>
    public bool UseBounds { get => _useBounds; set => _useBounds = value; }
    public Vector3 BoundsCenter { get => _boundsCenter; set => _boundsCenter = value; }
    public Vector3 BoundsSize { get => _boundsSize; set => _boundsSize = Vector3.Abs(value); }
    public bool BakeOnStart { get => _bakeOnStart; set => _bakeOnStart = value; }
    public float CellSize { get => _cellSize; set => _cellSize = value; }
    public float AgentRadius { get => _agentRadius; set => _agentRadius = value; }
    public float AgentHeight { get => _agentHeight; set => _agentHeight = value; }
    public float MaxClimb { get => _maxClimb; set => _maxClimb = value; }
    public float MaxSlope { get => _maxSlope; set => _maxSlope = value; }
    public float SnapDistance { get => _snapDistance; set => _snapDistance = value; }

    /// <summary>The baked data, or null before the bake (and after a failed one).</summary>
    public NavSurface? Surface => _surface;
    public bool IsBaked => _baked;

    private NavigationState State => Host.Local<NavigationState>();

    protected override void OnEnable()
    {
        var s = State;
        s.Surfaces.Remove(this);
        s.Surfaces.Add(this);
        // obstacles enabled while this surface was off carve it now
        if (_surface != null) s.Baked(_surface, _surface);
    }

    protected override void OnDisable() => State.Surfaces.Remove(this);

    protected override void OnStart()
    {
        if (_bakeOnStart && !_baked) Bake();
    }

    protected override void OnDestroyed()
    {
        var old = _surface;
        _surface = null;
        if (old != null) State.Baked(old, null);
    }

    /// <summary>The baked surface, baking first when the surface has not been baked yet.</summary>
    internal NavSurface? EnsureBaked()
    {
        if (!_baked) Bake();
        return _surface;
    }

    /// <summary>Bakes (again) from the colliders now in the scene; obstacles carve the new surface.</summary>
    public void Bake()
    {
        _baked = true;
        var input = new NavBakeInput();
        var colliders = new List<Collider>();
        if (_childrenOnly) GameObject.GetComponentsInChildren(colliders);
        else Host.Scenes.FindAll(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || !c.IsInWorld || c.AttachedRigidbody != null) continue;
            if (c.GetComponent<NavMeshObstacle>() != null) continue;
            var box = BoxOf(c);
            if (_walkableLayers.Contains(c.GameObject.Layer)) input.Walkable.Add(box);
            else input.Blockers.Add(box);
        }
        if (_useBounds)
        {
            var centre = Transform.Position + _boundsCenter;
            var half = new Vector2(_boundsSize.X, _boundsSize.Z) * 0.5f;
            input.SetBounds(new Vector2(centre.X, centre.Z) - half, new Vector2(centre.X, centre.Z) + half);
        }

        var old = _surface;
        NavSurface? fresh = null;
        if (input.Walkable.Count == 0)
            Host.Log.Warning($"{Name}: no walkable ground to bake (no static collider on the walkable layers); paths will not be found.");
        try
        {
            fresh = NavSurface.Bake(input, new NavSettings
            {
                CellSize = _cellSize, AgentRadius = _agentRadius, AgentHeight = _agentHeight,
                MaxClimb = _maxClimb, MaxSlope = _maxSlope, SnapDistance = _snapDistance,
            });
        }
        catch (ArgumentException e)
        {
            Host.Log.Error($"{Name}: navigation bake failed: {e.Message}");
        }
        _surface = fresh;
        State.Baked(old, fresh);
    }

    /// <summary>Boxes keep their orientation; other shapes count as their world bounds.</summary>
    private static NavBox BoxOf(Collider c)
    {
        if (c is BoxCollider b) return new NavBox(b.WorldCenter, b.WorldSize, b.WorldRotation);
        var bounds = c.WorldBounds;
        return new NavBox(bounds.Center, bounds.Size);
    }
}
