using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

/// <summary>
/// Leaves <see cref="From"/> (a state name, or "*" for any state other than the target) for
/// <see cref="To"/> when every condition holds (and, with <see cref="HasExitTime"/>, once the
/// state's one-shot motion has played), cross-fading over <see cref="FadeTime"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public const string AnyState = "*";
    public string From = AnyState;
    public string To = "";
    public AnimatorCondition[] Conditions = Array.Empty<AnimatorCondition>();
    public bool HasExitTime;
    public float FadeTime = 0.15f;

    public AnimatorTransition() { }
    public AnimatorTransition(string from, string to, params AnimatorCondition[] conditions) { From = from; To = to; Conditions = conditions; }
}
