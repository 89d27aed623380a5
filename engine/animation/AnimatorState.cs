using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

/// <summary>A state: the motion it plays, how fast, and whether it loops or plays once and holds its last pose.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public Motion Motion;
    public float Speed = 1f;
    /// <summary>A float parameter that multiplies the speed (empty: none).</summary>
    public string SpeedParameter = "";
    /// <summary>Seconds a one-shot motion lasts before exit-time transitions may leave (0: the motion's own length).</summary>
    public float Length;
    /// <summary>Direction of a bump, in the model's frame.</summary>
    public Vector3 Direction = new(0, 0, 1);

    public AnimatorState() { }
    public AnimatorState(string name, Motion motion, float speed = 1f) { Name = name; Motion = motion; Speed = speed; }
}
