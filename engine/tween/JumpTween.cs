using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>
/// Jumps to a point: x and z follow the eased progress p linearly; y rises in <c>Jumps</c> arcs of
/// <c>Height</c> on top of an out-quad climb to the end height.
/// </summary>
internal sealed class JumpTween : TweenCore
{
    internal Transform Transform = null!;
    internal bool Local;
    internal Vector3 End;
    internal float Height;
    internal int Jumps = 1;
    private Vector3 _start;

    protected override void Capture()
    {
        _start = Local ? Transform.LocalPosition : Transform.Position;
        if (Relative) End += _start;
    }

    protected override void Apply(float u)
    {
        float p = Easing.Evaluate(Ease, u);
        Vector3 v;
        if (p == 1f) v = End;
        else
        {
            float np = Jumps * p;
            float s = np - MathF.Floor(np);
            v = new Vector3(
                _start.X + (End.X - _start.X) * p,
                _start.Y + Height * 4f * s * (1f - s) + (End.Y - _start.Y) * Easing.OutQuad(p),
                _start.Z + (End.Z - _start.Z) * p);
        }
        if (Local) Transform.LocalPosition = v; else Transform.Position = v;
    }

    protected override void Clear() => Transform = null!;
}
