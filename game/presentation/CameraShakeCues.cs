using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Asks the camera's shaker for a shake on the moments that should punch: a full shake when the
/// special push fires, a light one when a worm bites within reach of the player.
/// </summary>
public class CameraShakeCues : Component
{
    internal CameraRigShaker? _shaker;
    internal EventChannel? _onSpecialUsed;
    internal EventChannel<Vector3>? _onWormBite;
    internal SharedVariable<Vector3>? _playerPosition;
    /// <summary>How near (metres, on the ground) a bite must be to shake the camera.</summary>
    internal float _biteReach = 9f;


    protected override void OnEnable()
    {
        Listen(_onSpecialUsed, OnSpecialUsed);
        Listen<Vector3>(_onWormBite, OnWormBite);
    }

    private void OnSpecialUsed() => _shaker?.Shake();

    private void OnWormBite(Vector3 at)
    {
        if (_shaker == null || _playerPosition == null) return;
        var d = _playerPosition.Value - at;
        if (d.X * d.X + d.Z * d.Z <= _biteReach * _biteReach) _shaker.ShakeLight();
    }
}
