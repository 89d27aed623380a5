using Tessel.Tweening;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>
/// A bumper platform: it bumps the humans on it up and drops each at a random point of its landing
/// area with a jump tween, without any force.
/// </summary>
public class PlatformTrap : Trap
{
    internal string _leftAnimParm = "Left Bump";
    internal string _rightAnimParm = "Right Bump";
    internal string _backAnimParm = "Back Bump";
    internal string _frontAnimParm = "Front Bump";
    internal GizmoArea? _landingArea;
    internal float _pushForce = 3f;
    internal float _jumpDuration = 0.6f;

    public override void Activate()
    {
        string? trigger = _direction switch
        {
            Direction.right => _rightAnimParm,
            Direction.left => _leftAnimParm,
            Direction.up => _frontAnimParm,
            Direction.down => _backAnimParm,
            _ => null,
        };
        if (trigger != null) _animator?.SetTrigger(trigger);
        Push();
    }

    public override void Push()
    {
        if (_trapCollider == null) return;
        _trapCollider.Refresh();
        var list = _trapCollider.NpcsOnTrap;
        for (int i = 0; i < list.Count; i++)
        {
            var npc = list[i];
            npc.TrapPush();
            var land = _landingArea != null ? _landingArea.GetRandomPositionInArea() : npc.Transform.Position;
            npc.Transform.TweenJump(land, _pushForce, 1, _jumpDuration);
        }
    }
}
