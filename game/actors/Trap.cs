using Tessel.Animation;
using Tessel.Physics;
using Tessel.Rendering;
using Tessel.Tweening;
using Wormfeed.Game.Economy;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Level furniture bought at an unlock pad. Locked, its model is scaled to nothing; once unlocked it
/// fires every time the pad calls <see cref="Activate"/> and shoves the humans standing in its volume
/// in a fixed direction. The kinds decide how (<see cref="GloveTrap"/>, <see cref="PlatformTrap"/>).
/// </summary>
public class Trap : Unlockable
{
    public const float ShowDuration = 0.15f;

    internal Direction _direction;
    internal Animator? _animator;
    internal ForceMode _forceMode = ForceMode.VelocityChange;
    internal float _horizontalPushForce;
    internal float _verticalPushForce;
    internal ParticleSystem? _unlockVFX;
    internal Transform? _trapMesh;
    internal TrapCollider? _trapCollider;

    public Direction Direction => _direction;
    public TrapCollider? TrapCollider => _trapCollider;

    /// <summary>A trap unlocked before its first frame (restored early, or placed unlocked) keeps its model.</summary>
    protected override void OnStart()
    {
        if (Unlocked) ShowMesh(true);
        else ShowMesh(false);
    }

    public override void Unlock(bool loaded)
    {
        base.Unlock(loaded);
        ShowMesh(true);
        if (!loaded) _unlockVFX?.Play();
    }

    public void ShowMesh(bool show)
    {
        if (_trapMesh == null) return;
        if (show)
        {
            _trapMesh.TweenScale(1f, ShowDuration);
            return;
        }
        // A show still running would grow the model back.
        _trapMesh.KillTweens(false);
        _trapMesh.LocalScale = Vector3.Zero;
    }

    /// <summary>The push for a direction: h sideways or forwards, v upwards.</summary>
    public static Vector3 PushVector(Direction direction, float h, float v) => direction switch
    {
        Direction.right => new Vector3(h, v, 0f),
        Direction.left => new Vector3(-h, v, 0f),
        Direction.up => new Vector3(0f, v, h),
        Direction.down => new Vector3(0f, v, -h),
        _ => Vector3.Zero,
    };

    /// <summary>Pushes every human on the trap, in list order, with a force in the trap's mode.</summary>
    public virtual void Push()
    {
        if (_trapCollider == null) return;
        _trapCollider.Refresh();
        var push = PushVector(_direction, _horizontalPushForce, _verticalPushForce);
        var list = _trapCollider.NpcsOnTrap;
        for (int i = 0; i < list.Count; i++) list[i].TrapPush(push, _forceMode);
    }
}
