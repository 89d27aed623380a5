using Vellix.LevelManagement;
using Tessel.Input;
using Tessel.Rendering;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Development aid for the humans test level: raises the spawn request shortly after the level
/// starts, announces play so that the crowd gets its speed, and moves a target that the humans
/// chase: along its waypoints at a steady speed, or, while the pointer is held, to the ground point
/// under the pointer. The target's position is written to the player-position variable.
/// </summary>
public class HumansTestDriver : Component
{
    private SpawnEvent? _onNPCSpawn;
    private SpawnData[] _spawnList = Array.Empty<SpawnData>();
    private float _spawnDelay = 0.1f;
    private VX_GameStateVariable? _gameState;
    private VX_GameStateEvent? _onGameStateUpdate;
    private float _playDelay = 0.3f;
    private SharedVariable<Vector3>? _playerPosition;
    private Vector3[] _waypoints = Array.Empty<Vector3>();
    private float _targetSpeed = 3f;
    private bool _followPointer = true;
    [RuntimeOnly] private int _next;
    [RuntimeOnly] private bool _spawned, _playing;
    [RuntimeOnly] private float _clock;

    public SpawnData[] SpawnList => _spawnList;
    public bool Spawned => _spawned;
    public float TargetSpeed { get => _targetSpeed; set => _targetSpeed = value; }

    /// <summary>Fills the authored fields of a driver built in code.</summary>
    public void Configure(SpawnEvent? onNPCSpawn, SpawnData[] spawnList, SharedVariable<Vector3>? playerPosition, VX_GameStateVariable? gameState, VX_GameStateEvent? onGameStateUpdate, Vector3[] waypoints, float targetSpeed)
    {
        _gameState = gameState;
        _onNPCSpawn = onNPCSpawn;
        _spawnList = spawnList;
        _playerPosition = playerPosition;
        _onGameStateUpdate = onGameStateUpdate;
        _waypoints = waypoints;
        _targetSpeed = targetSpeed;
    }

    /// <summary>Scales every spawn count (rounded, at least 1) before the spawn request goes out.</summary>
    public void ScaleCrowd(float factor)
    {
        foreach (var e in _spawnList)
            if (e != null) e.SpawnCount = Math.Max(1, (int)MathF.Round(e.SpawnCount * factor));
    }

    protected override void OnStart()
    {
        if (_playerPosition != null) _playerPosition.Value = Transform.Position;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        _clock += dt;
        if (!_spawned && _clock >= _spawnDelay)
        {
            _spawned = true;
            _onNPCSpawn?.Raise(_spawnList);
        }
        if (!_playing && _clock >= _playDelay)
        {
            _playing = true;
            if (_gameState != null) _gameState.Value = VX_GameState.Playing;
            _onGameStateUpdate?.Raise(VX_GameState.Playing);
        }

        var pos = Transform.Position;
        if (_followPointer && Input.PointerHeld && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            if (ray.DistanceToHeight(0f) is float d) pos = VMath.MoveTowards(pos, ray.GetPoint(d), _targetSpeed * 2f * dt);
        }
        else if (_waypoints.Length > 0)
        {
            var goal = _waypoints[_next % _waypoints.Length];
            pos = VMath.MoveTowards(pos, goal, _targetSpeed * dt);
            if (Vector3.DistanceSquared(pos, goal) < 1e-4f) _next = (_next + 1) % _waypoints.Length;
        }
        Transform.Position = pos;
        if (_playerPosition != null) _playerPosition.Value = pos;
    }
}
