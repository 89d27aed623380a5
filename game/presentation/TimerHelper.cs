using System.Collections;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Invokes <see cref="callback"/> <see cref="duration"/> seconds after <see cref="StartTimer"/>
/// (unscaled when <see cref="isRealtime"/>). Starting again runs a second timer; only the latest
/// can be cancelled. Destroying the component ends its timers.
/// </summary>
public class TimerHelper : Component
{
    public float duration = 1f;
    public bool isRealtime;
    public CallbackList callback = new();
    [RuntimeOnly] private Routine? _timer;

    public bool IsRunning => _timer != null && _timer.IsRunning;

    public void StartTimer() => _timer = StartRoutine(Run());

    public void CancelTimer() => StopTimerRoutine();

    public void StopTimerRoutine()
    {
        if (_timer != null) StopRoutine(_timer);
        _timer = null;
    }

    private IEnumerator Run()
    {
        if (isRealtime) yield return new WaitUnscaledSeconds(duration);
        else yield return new WaitSeconds(duration);
        callback?.Invoke();
    }
}
