using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>Turns a transform through Euler angles, the shortest way per axis or by exactly end − start.</summary>
internal sealed class RotationTween : TweenCore
{
    internal Transform Transform = null!;
    internal bool World;
    internal RotateMode Mode;
    internal Vector3 End;
    /// <summary>Start angles given by the caller (written when the tween starts) instead of read back, which would wrap them to 0..360.</summary>
    internal bool HasFrom;
    internal Vector3 From;
    private Vector3 _start, _delta;

    protected override void Capture()
    {
        if (HasFrom)
        {
            _start = From;
            if (World) Transform.Rotation = VMath.Euler(From); else Transform.LocalRotation = VMath.Euler(From);
        }
        else _start = World ? Transform.EulerAngles : Transform.LocalEulerAngles;
        if (Relative) _delta = End;
        else if (Mode == RotateMode.Beyond360) _delta = End - _start;
        else _delta = new Vector3(VMath.DeltaAngle(_start.X, End.X), VMath.DeltaAngle(_start.Y, End.Y), VMath.DeltaAngle(_start.Z, End.Z));
    }

    protected override void Apply(float u)
    {
        float e = Easing.Evaluate(Ease, u);
        Vector3 euler = e == 1f && !Relative ? End : _start + _delta * e;
        Quaternion q = VMath.Euler(euler);
        if (World) Transform.Rotation = q; else Transform.LocalRotation = q;
    }

    protected override void Clear() => Transform = null!;
}
