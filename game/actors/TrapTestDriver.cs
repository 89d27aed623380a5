using Vellix.LevelManagement;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Development aid of the traps test level: puts the game in Playing shortly after the start (so the
/// crowd gets its speed) and fires its traps in turn, as a pad would when the player steps on it.
/// </summary>
public class TrapTestDriver : Component
{
    internal VX_GameStateVariable? _gameState;
    internal float _playDelay = 0.3f;
    internal Trap[] _traps = Array.Empty<Trap>();
    internal float _period = 2f;
    [RuntimeOnly] private float _clock, _nextFire;
    [RuntimeOnly] private int _next;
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
        if (_traps.Length == 0 || _clock < _nextFire) return;
        _nextFire += _period;
        var trap = _traps[_next++ % _traps.Length];
        if (trap != null && trap.Unlocked) trap.Activate();
    }
}
