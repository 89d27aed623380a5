using System.Collections;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A timed boost. Starting it announces the start and runs the end routine on the caller, so the
/// duration is scaled game time and stops with the caller's object. The kinds change one variable
/// and put it back at the end.
/// </summary>
public class PowerData : DataAsset
{
    internal ValueSetType _setType;
    internal float _powerDuration;
    internal PowerEvent? _onStartPower;
    internal PowerEvent? _onEndPower;

    // Runs of this power that have not ended yet. Only the first run saves the variable and only
    // the last end restores it, so overlapping runs cannot leave a boost behind for good.
    [RuntimeOnly] private int _running;

    public ValueSetType SetType => _setType;
    public float PowerDuration => _powerDuration;
    public bool IsRunning => _running > 0;

    public virtual void StartPower(Component caller)
    {
        _onStartPower?.Raise(this);
        caller.StartRoutine(EndPower());
    }

    /// <summary>The timed routine: waits the duration, then announces the end.</summary>
    public virtual IEnumerator EndPower()
    {
        yield return new WaitSeconds(_powerDuration);
        _onEndPower?.Raise(this);
    }

    /// <summary>Counts a run in; true when it is the only one (the caller saves the variable then).</summary>
    protected bool BeginRun() => _running++ == 0;

    /// <summary>Counts a run out; true when it was the last one (the caller restores the variable then).</summary>
    protected bool EndRun()
    {
        if (_running > 0) _running--;
        return _running == 0;
    }
}
