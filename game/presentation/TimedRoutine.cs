using System.Collections;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// A routine run on a host component for a given time: a start callback, an action with the
/// elapsed game time every frame (or every <c>step</c> seconds), a last action with exactly the
/// total time, then an end callback. Values may be replaced while it runs.
/// </summary>
public sealed class TimedRoutine
{
    private Routine? _routine;
    private bool _running;
    private Component? _behaviour;
    private float _delay;
    private float _time;
    private float _step;
    private Action? _startCallback;
    private Action<float>? _actionCallback;
    private Action? _endCallback;
    private int _generation;

    public float Duration => _delay;
    public bool IsRunning => _running;
    /// <summary>Game time elapsed since the routine started.</summary>
    public float Elapsed => _time;

    public TimedRoutine(Component behaviour, float delay, float step, Action? start, Action<float>? action, Action? end)
    {
        _behaviour = behaviour;
        _delay = delay;
        _step = step;
        _startCallback = start;
        _actionCallback = action;
        _endCallback = end;
    }

    public static TimedRoutine CreateRoutine(Component behaviour, float delay, float step, Action? start, Action<float>? action, Action? end)
    {
        var r = new TimedRoutine(behaviour, delay, step, start, action, end);
        r.Start();
        return r;
    }

    public static TimedRoutine CreateRoutine(Component behaviour, float delay, Action? callback) => CreateRoutine(behaviour, delay, 0f, null, null, callback);

    /// <summary>Starts (or restarts) the routine on its host component.</summary>
    public void Start()
    {
        if (_behaviour == null || !_behaviour.IsAlive) return;
        // Two bodies sharing one set of fields would corrupt each other's timing.
        Stop();
        _routine = _behaviour.StartRoutine(Run(++_generation));
    }

    public void Stop()
    {
        if (_routine != null && _behaviour != null && _behaviour.IsAlive) _behaviour.StopRoutine(_routine);
        _routine = null;
        _running = false;
    }

    public void UpdateTiming(float delay, float step) { _delay = delay; _step = step; }
    public void SetStartCallback(Action? start) => _startCallback = start;
    public void SetActionCallback(Action<float>? action) => _actionCallback = action;
    public void SetEndCallback(Action? end) => _endCallback = end;

    private IEnumerator Run(int generation)
    {
        _running = true;
        _time = 0f;
        _startCallback?.Invoke();
        float counter = 0f;
        while (_delay >= _time)
        {
            yield return null;
            float dt = Time.DeltaTime;
            _time += dt;
            if (_step <= 0f) _actionCallback?.Invoke(_time);
            else
            {
                counter += dt;
                if (counter >= _step)
                {
                    counter = 0f;
                    _actionCallback?.Invoke(_time);
                }
            }
        }
        _actionCallback?.Invoke(_delay);
        _endCallback?.Invoke();
        // The end callback may have started the routine again.
        if (generation != _generation) yield break;
        _running = false;
        _routine = null;
    }
}
