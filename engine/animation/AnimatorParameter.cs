using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

/// <summary>A named input of an animator: a bool, a trigger (a bool that a transition consumes) or a float.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    /// <summary>Starting value (bools and triggers: 0 or 1).</summary>
    public float Default;

    public AnimatorParameter() { }
    public AnimatorParameter(string name, AnimatorParameterType type, float @default = 0f) { Name = name; Type = type; Default = @default; }
}
