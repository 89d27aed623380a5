using System.Numerics;

namespace Tessel.Animation;

/// <summary>A change to a part's rest pose: an offset, a turn (applied in the model's frame) and a scale factor.</summary>
public struct PartPose
{
    public Vector3 Offset;
    public Quaternion Rotation;
    public Vector3 Scale;

    public static readonly PartPose Rest = new() { Rotation = Quaternion.Identity, Scale = Vector3.One };

    public static PartPose Lerp(in PartPose a, in PartPose b, float t) => new()
    {
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}
