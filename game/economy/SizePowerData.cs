/*
 * Saves the weapon width when the first of any overlapping runs starts, boosts it, and writes the
 * saved width back when the last run ends.
 */
using Wormfeed.Game.Records;

using System.Collections;

namespace Wormfeed.Game.Economy;

/// <summary>Boosts the weapon's width for the power's duration.</summary>
public class SizePowerData : PowerData
{
    internal float _boostedWidth;
    internal SharedVariable<float>? _weaponWidth;
    [RuntimeOnly] internal float _previousWidth;

    public override void StartPower(Component caller)
    {
        base.StartPower(caller);
        if (_weaponWidth == null) return;
        if (BeginRun()) _previousWidth = _weaponWidth.Value;
        _weaponWidth.Value = _setType.Applied(_weaponWidth.Value, _boostedWidth);
    }

    public override IEnumerator EndPower()
    {
        yield return base.EndPower();
        // The base routine has announced the end by now, so listeners to that event still read the
        // boosted width.
        if (_weaponWidth != null && EndRun()) _weaponWidth.Value = _previousWidth;
    }
}
