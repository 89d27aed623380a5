/*
 * Applies the set type to the player's current speed at a start, and restores the speed saved by
 * the first run once no run is left.
 */
using Wormfeed.Game.Records;

using System.Collections;

namespace Wormfeed.Game.Economy;

/// <summary>Boosts the player's movement speed for the power's duration.</summary>
public class SpeedPowerData : PowerData
{
    internal float _boostedMovementSpeed;
    internal SharedVariable<float>? _playerMovementSpeed;
    [RuntimeOnly] internal float _previousMovementSpeed;

    public override void StartPower(Component caller)
    {
        base.StartPower(caller);
        if (_playerMovementSpeed == null) return;
        // A second start during a run finds the count at 1 and skips the save, which would
        // otherwise store an already boosted speed.
        if (BeginRun()) _previousMovementSpeed = _playerMovementSpeed.Value;
        _playerMovementSpeed.Value = _setType.Applied(_playerMovementSpeed.Value, _boostedMovementSpeed);
    }

    public override IEnumerator EndPower()
    {
        yield return base.EndPower();
        if (_playerMovementSpeed != null && EndRun()) _playerMovementSpeed.Value = _previousMovementSpeed;
    }
}
