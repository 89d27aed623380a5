using Vellix.LevelManagement;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Development aid of the traps test level: puts the game in Playing shortly after the start (so the
/// crowd gets its speed) and fires all its traps every period, as pads would when the player steps on them.
/// It may also walk a body (the player) along waypoints, so a run without input reaches the chest.
/// </summary>
public class TrapTestDriver : Component
{
    internal VX_GameStateVariable? _gameState;
    internal float _playDelay = 0.3f;
    internal Trap[] _traps = Array.Empty<Trap>();
    internal float _period = 2f;
    internal Transform? _walker;
    internal Vector3[] _waypoints = Array.Empty<Vector3>();
    internal float _walkSpeed = 2f;
    [RuntimeOnly] private float _clock, _nextFire;
    [RuntimeOnly] private int _waypoint;
    [RuntimeOnly] private bool _playing;

    protected override void OnStart() => _nextFire = _period;

    protected override void OnUpdate()
    {
        _clock += Time.DeltaTime;
        if (!_playing && _clock >= _playDelay)
        {
            _playing = true;
            if (_gameState != null) _gameState.Value = VX_GameState.Playing;
        }
        Walk();
        if (_traps.Length == 0 || _clock < _nextFire) return;
        _nextFire += _period;
        for (int i = 0; i < _traps.Length; i++)
            if (_traps[i] != null && _traps[i].Unlocked) _traps[i].Activate();
    }

    private void Walk()
    {
        if (_walker == null || _waypoint >= _waypoints.Length) return;
        var target = _waypoints[_waypoint];
        var p = _walker.Position;
        target.Y = p.Y;
        _walker.Position = VMath.MoveTowards(p, target, _walkSpeed * Time.DeltaTime);
        if (Vector3.DistanceSquared(_walker.Position, target) < 1e-4f) _waypoint++;
    }
}
