using System.Numerics;
using Tessel.Data;

namespace Tessel.Animation;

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
