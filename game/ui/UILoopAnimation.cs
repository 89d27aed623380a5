using Tessel.Tweening;

namespace Wormfeed.Game.UI;

/// <summary>
/// An attention loop for interface pieces, running only while the component is enabled: a scale
/// pulse, a spin about Z, or a vertical bob of its target. Disabling it puts the target back as it was.
/// </summary>
public class UILoopAnimation : Component
{
    public enum Kind { Pulse, Spin, Bob }

    internal Transform? _target;
    internal Kind _kind = Kind.Pulse;
    /// <summary>Pulse: scale added at the peak; spin: degrees per loop; bob: canvas units of rise.</summary>
    internal float _amount = 0.08f;
    internal float _duration = 0.6f;

    [RuntimeOnly] private Vector3 _restScale, _restPosition;
    [RuntimeOnly] private Quaternion _restRotation;
    [RuntimeOnly] private bool _running;

    private Transform Target => _target ?? Transform;

    protected override void OnEnable()
    {
        var t = Target;
        _restScale = t.LocalScale;
        _restPosition = t.LocalPosition;
        _restRotation = t.LocalRotation;
        _running = true;
        switch (_kind)
        {
            case Kind.Pulse:
                t.TweenScale(_restScale * (1f + _amount), _duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
                break;
            case Kind.Spin:
                var e = VMath.ToEuler(_restRotation);
                t.TweenLocalRotate(e, e + new Vector3(0, 0, _amount), _duration, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1).SetTarget(this);
                break;
            default:
                t.TweenLocalMoveY(_restPosition.Y + _amount, _duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
                break;
        }
    }

    protected override void OnDisable()
    {
        if (!_running) return;
        _running = false;
        Tweens.Kill(this);
        if (_target == null && !GameObject.IsAlive) return;
        var t = Target;
        switch (_kind)
        {
            case Kind.Pulse: t.LocalScale = _restScale; break;
            case Kind.Spin: t.LocalRotation = _restRotation; break;
            default: t.LocalPosition = _restPosition; break;
        }
    }
}
