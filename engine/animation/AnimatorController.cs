using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

public enum AnimatorParameterType { Bool, Trigger, Float }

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

/// <summary>The procedural motions a state can play on a model's named parts.</summary>
public enum Motion
{
    /// <summary>The rest pose.</summary>
    None,
    Idle, Run, LieDown, Fall, Dance, Bite, Chew, Open, Press, Punch, Bump,
}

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

public enum ConditionMode { If, IfNot, Greater, Less }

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

/// <summary>
/// An animator's rules as data: parameters, states (the first is the entry state) and transitions,
/// tried in order each frame; the first that holds is taken. Authored per template or taken from
/// <see cref="AnimatorControllers"/>.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public AnimatorParameter[] Parameters = Array.Empty<AnimatorParameter>();
    public AnimatorState[] States = Array.Empty<AnimatorState>();
    public AnimatorTransition[] Transitions = Array.Empty<AnimatorTransition>();

    /// <summary>Names resolved to indices once, so animators compare no strings per frame.</summary>
    internal sealed class Compiled
    {
        public int[] From = Array.Empty<int>(), To = Array.Empty<int>();
        public int[][] CondParam = Array.Empty<int[]>();
        public int[] SpeedParam = Array.Empty<int>();
    }

    [NonSerialized] private Compiled? _compiled;

    internal Compiled Compile()
    {
        if (_compiled != null) return _compiled;
        var c = new Compiled
        {
            From = new int[Transitions.Length],
            To = new int[Transitions.Length],
            CondParam = new int[Transitions.Length][],
            SpeedParam = new int[States.Length],
        };
        for (int i = 0; i < Transitions.Length; i++)
        {
            var t = Transitions[i];
            c.From[i] = t.From == AnimatorTransition.AnyState ? -1 : StateIndex(t.From);
            c.To[i] = StateIndex(t.To);
            c.CondParam[i] = new int[t.Conditions.Length];
            for (int k = 0; k < t.Conditions.Length; k++) c.CondParam[i][k] = ParameterIndex(t.Conditions[k].Parameter);
        }
        for (int i = 0; i < States.Length; i++) c.SpeedParam[i] = States[i].SpeedParameter.Length > 0 ? ParameterIndex(States[i].SpeedParameter) : -1;
        return _compiled = c;
    }

    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].Name == name) return i;
        return -1;
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Length; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Problems that make the rules unusable (unknown names in transitions), one line each.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        if (States.Length == 0) errors.Add($"animator '{Name}' has no states");
        foreach (var t in Transitions)
        {
            if (t.From != AnimatorTransition.AnyState && StateIndex(t.From) < 0) errors.Add($"animator '{Name}': transition from unknown state '{t.From}'");
            if (StateIndex(t.To) < 0) errors.Add($"animator '{Name}': transition to unknown state '{t.To}'");
            foreach (var c in t.Conditions)
                if (ParameterIndex(c.Parameter) < 0) errors.Add($"animator '{Name}': transition {t.From} -> {t.To} tests unknown parameter '{c.Parameter}'");
        }
        foreach (var s in States)
            if (s.SpeedParameter.Length > 0 && ParameterIndex(s.SpeedParameter) < 0) errors.Add($"animator '{Name}': state '{s.Name}' is sped by unknown parameter '{s.SpeedParameter}'");
        return errors;
    }
}
