using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

/// <summary>One test of a transition: a bool or trigger is set (If) or not (IfNot), or a float is above or below a threshold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;

    public AnimatorCondition() { }
    public AnimatorCondition(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f) { Parameter = parameter; Mode = mode; Threshold = threshold; }
}
