using Tessel.Physics;
using Tessel.Tweening;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The bar: a centre pole carrying a left and a right piece whose spread is the bar's width. The
/// pieces and the bar's own collider (the knocking edge) live in a frame 50 times wider than the
/// pushing zone's, so they take the width over 50. The special thrusts the pole forward while the
/// bar widens, then brings both back; catching stays off until the pole is home.
/// </summary>
public class Weapon01 : WeaponHandler
{
    public const float PieceScale = 50f;

    // ---- authored ----
    internal BoxCollider? _boxCollider;
    internal BoxCollider? _resistanceHitCollider;
    /// <summary>Thrust of the centre pole, in hundredths of its local unit.</summary>
    internal float _forwardLength;
    internal ValueSetType _widthIncreaseSetType;
    internal float _specialWidthIncrease;
    internal float _upgradeHorizontalSpeed;
    internal Transform? _centerPoleTransform;
    internal Transform? _leftPartTransform;
    internal Transform? _rightPartTransform;

    // ---- state ----
    [RuntimeOnly] internal float _startingCenterPolePos;
    // Made with the weapon: its first special comes in the middle of play.
    [RuntimeOnly] private readonly Action _thrustDone, _returnDone;

    public Weapon01()
    {
        _thrustDone = OnThrustDone;
        _returnDone = OnReturnDone;
    }

    public float StartingCenterPolePos => _startingCenterPolePos;

    protected override void OnStart()
    {
        base.OnStart();
        if (_centerPoleTransform != null) _startingCenterPolePos = _centerPoleTransform.LocalPosition.Z;
    }

    public override void OnWeaponWidthChanged(float newWidth)
    {
        Host.Log.Info("Weapon01 - OnWeaponWidthChanged - New width: " + newWidth.ToString(System.Globalization.CultureInfo.InvariantCulture));
        HandleWidthUpdate(newWidth, _upgradeHorizontalSpeed);
    }

    /// <summary>Spreads the pieces to the width over <paramref name="updateSpeed"/> seconds; both colliders take it at once.</summary>
    public void HandleWidthUpdate(float width, float updateSpeed)
    {
        float a = width / PieceScale;
        // The latest width wins: an older, longer width tween must not finish later at a stale width.
        if (_leftPartTransform != null)
        {
            _leftPartTransform.KillTweens();
            _leftPartTransform.TweenLocalMoveX(-a / 2f, updateSpeed);
        }
        if (_rightPartTransform != null)
        {
            _rightPartTransform.KillTweens();
            _rightPartTransform.TweenLocalMoveX(a / 2f, updateSpeed);
        }
        if (_boxCollider != null) { var s = _boxCollider.Size; _boxCollider.Size = new Vector3(a, s.Y, s.Z); }
        if (_resistanceHitCollider != null) { var s = _resistanceHitCollider.Size; _resistanceHitCollider.Size = new Vector3(width, s.Y, s.Z); }
    }

    public override void HandleSpecial()
    {
        base.HandleSpecial();
        float width = _weaponWidth != null ? _weaponWidth.Value : 0f;
        // "set" (or any other rule) leaves the width as it is during a special.
        if (_widthIncreaseSetType == ValueSetType.multiply) HandleWidthUpdate(width * _specialWidthIncrease, _specialAnimationDuration);
        else if (_widthIncreaseSetType == ValueSetType.add) HandleWidthUpdate(width + _specialWidthIncrease, _specialAnimationDuration);

        if (_centerPoleTransform != null)
            _centerPoleTransform.TweenLocalMoveZ(_startingCenterPolePos + _forwardLength / 100f, _specialAnimationDuration).OnComplete(_thrustDone);
        else
            OnThrustDone();
    }

    private void OnThrustDone()
    {
        if (_boxCollider != null) _boxCollider.Enabled = false;
        if (!(_specialAlwaysActive != null && _specialAlwaysActive.Value)) UpdateSpecialMatValue(_emptyFillValue);
        if (_centerPoleTransform != null)
            _centerPoleTransform.TweenLocalMoveZ(_startingCenterPolePos, _specialResetDuration).OnComplete(_returnDone);
        HandleWidthUpdate(_weaponWidth != null ? _weaponWidth.Value : 0f, _specialResetDuration);
        if (_centerPoleTransform == null) OnReturnDone();
    }

    private void OnReturnDone()
    {
        if (_resistanceHitColliderScript != null) _resistanceHitColliderScript.stopAttach = false;
        if (_boxCollider != null) _boxCollider.Enabled = true;
        _specialActive = false;
    }
}
