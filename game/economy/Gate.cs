using Tessel.Animation;
using Tessel.Navigation;
using Tessel.Physics;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A gate in front of a gate area. Locked, its closed doors hold the humans in the area; unlocked,
/// it opens, lets the humans go and puts up its walls (the open door leaves) for the paths and the
/// bodies to go round.
/// </summary>
public class Gate : Unlockable
{
    public const string LoadUnlockStateMethod = nameof(LoadUnlockState);
    public const float LoadUnlockStateDelay = 0.1f;

    internal GateArea? _gateArea;
    internal Animator? _animator;
    internal Transform? _wallsParent;
    internal ColorID _colorID;
    internal MaterialColorDataContainer? _colorContainer;
    internal Renderer? _renderer;
    [RuntimeOnly] internal ObstacleWall[] _walls = Array.Empty<ObstacleWall>();
    internal string _gateOpenAnimParam = "Open";
    /// <summary>
    /// The closed doors' solid body (a collider and a navigation obstacle, so that the bake leaves
    /// the opening free): it blocks the opening while the gate is locked and goes when it opens.
    /// </summary>
    internal GameObject? _closedDoors;

    [RuntimeOnly] private Collider[][] _wallColliders = Array.Empty<Collider[]>();

    public GateArea? GateArea => _gateArea;
    public IReadOnlyList<ObstacleWall> Walls => _walls;
    public GameObject? ClosedDoors => _closedDoors;

    protected override void OnCreate()
    {
        if (_wallsParent != null)
        {
            var found = new List<ObstacleWall>();
            _wallsParent.GameObject.GetComponentsInChildren(found);
            _walls = found.ToArray();
        }
        _wallColliders = new Collider[_walls.Length][];
        for (int i = 0; i < _walls.Length; i++) _wallColliders[i] = _walls[i].GameObject.GetComponents<Collider>();
        EnableWalls(false);
    }

    protected override void OnStart()
    {
        Schedule(LoadUnlockStateMethod, LoadUnlockStateDelay);
        InitColor();
    }

    /// <summary>Dresses the body in the gate's colour; a colour without materials keeps the authored look.</summary>
    public void InitColor()
    {
        if (_renderer == null || _colorContainer == null) return;
        var found = _colorContainer.GetMaterials(_colorID);
        int n = 0;
        foreach (var m in found) if (m != null) n++;
        if (n == 0)
        {
            Log.Warning($"Gate '{Name}': no materials for colour {_colorID}; it keeps its authored look.");
            return;
        }
        var materials = new Material[n];
        int k = 0;
        foreach (var m in found) if (m != null) materials[k++] = m;
        _renderer.SharedMaterials = materials;
    }

    /// <summary>Opens the gate, frees the area's humans and puts the walls up; a restored gate opens as a bought one.</summary>
    public override void Unlock(bool loaded)
    {
        _unlocked = true;
        _gateArea?.UnlockArea();
        _animator?.SetBool(_gateOpenAnimParam, true);
        _closedDoors?.SetActive(false);
        EnableWalls(true);
    }

    /// <summary>Frees once more the humans that reached the area after the first release.</summary>
    public void LoadUnlockState()
    {
        if (_unlocked) _gateArea?.UnlockArea();
    }

    /// <summary>Switches every wall's navigation obstacle and its colliders on or off.</summary>
    public void EnableWalls(bool enable)
    {
        for (int i = 0; i < _walls.Length; i++)
        {
            var wall = _walls[i];
            if (wall == null) continue;
            var obstacle = wall.ObstacleComponent ?? wall.GetComponent<NavMeshObstacle>();
            if (obstacle != null) obstacle.Enabled = enable;
            var colliders = _wallColliders[i];
            for (int c = 0; c < colliders.Length; c++) colliders[c].Enabled = enable;
        }
    }
}
