/*
 * Eases a transform's position, local position or scale from the value read in Capture to End.
 * Apply writes the whole vector when Axis is negative; otherwise it replaces one component of the
 * transform's present value. Read and Write must map each channel to the same property.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>Moves or scales a transform, on every axis or on one (then only that axis is written).</summary>
internal sealed class VectorTween : TweenCore
{
    internal Transform Transform = null!;
    internal TransformChannel Channel;
    /// <summary>-1: all axes; 0, 1, 2: X, Y or Z only.</summary>
    internal int Axis = -1;
    internal Vector3 Start, End;

    private Vector3 Read() => Channel switch
    {
        TransformChannel.Position => Transform.Position,
        TransformChannel.LocalPosition => Transform.LocalPosition,
        _ => Transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (Channel)
        {
            case TransformChannel.Position: Transform.Position = v; break;
            case TransformChannel.LocalPosition: Transform.LocalPosition = v; break;
            default: Transform.LocalScale = v; break;
        }
    }

    protected override void Capture()
    {
        Start = Read();
        // Adds all three components, though a single-axis tween later uses only its own.
        if (Relative) End += Start;
    }

    protected override void Apply(float u)
    {
        float e = Easing.Evaluate(Ease, u);
        if (Axis < 0)
        {
            Write(e == 1f ? End : Start + (End - Start) * e);
            return;
        }
        float s = Get(Start, Axis), en = Get(End, Axis);
        // Reads the transform afresh, not Start, so the other two axes keep what was written
        // meanwhile, such as by a second tween on Y while this one moves X.
        Write(With(Read(), Axis, e == 1f ? en : s + (en - s) * e));
    }

    protected override void Clear() => Transform = null!;

    internal static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    internal static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
