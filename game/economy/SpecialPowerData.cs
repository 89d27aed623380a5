using System.Collections;

namespace Wormfeed.Game.Economy;

/// <summary>Keeps the weapon's special fully charged for the power's duration; ignores the set type.</summary>
public class SpecialPowerData : PowerData
{
    internal SharedVariable<bool>? _specialAlwaysActive;
    internal SharedVariable<float>? _humansToChargeSpecial;
    internal SharedVariable<float>? _specialValue;
    [RuntimeOnly] internal float _previousSpecialValue;

    public override void StartPower(Component caller)
    {
        base.StartPower(caller);
        bool first = BeginRun();
        if (_specialAlwaysActive != null) _specialAlwaysActive.Value = true;
        if (_specialValue == null) return;
        if (first) _previousSpecialValue = _specialValue.Value;
        if (_humansToChargeSpecial != null) _specialValue.Value = _humansToChargeSpecial.Value;
    }

    // Its own routine: the variables are put back before the end is announced.
    public override IEnumerator EndPower()
    {
        yield return new WaitSeconds(_powerDuration);
        if (EndRun())
        {
            if (_specialAlwaysActive != null) _specialAlwaysActive.Value = false;
            if (_specialValue != null) _specialValue.Value = _previousSpecialValue;
        }
        _onEndPower?.Raise(this);
    }
}
