/*
 * Runs a state machine over a controller's data and turns the current state into part poses.
 * Ensure resolves the controller on first use and fills _values with one float per parameter; the
 * setters write there and the transitions read it. AnimationSystem calls Tick, where Decide may
 * change the state, the clocks and fade advance, and Apply evaluates the motion, blends it with
 * the outgoing state and writes to the renderer. Play and the transitions both switch through
 * Enter. ControllerCache supplies controllers that are named rather than authored.
 */
using System.Numerics;
using Tessel.Core;
using Tessel.Rendering;

namespace Tessel.Animation;

/// <summary>
/// Plays a controller's states on a <see cref="ModelRenderer"/> (its own, or the first in its
/// children): parameters set by game code pick states through the transitions, tried once per
/// frame after the late hooks; the chosen state's motion moves the model's parts, cross-fading
/// from the previous state. Scaled time; runs the same headless (it only moves part poses).
/// Unknown parameter names are reported once each as a warning and otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The rules (authored); when null, <see cref="ControllerName"/> picks a default set.</summary>
    public AnimatorController? Controller;
    /// <summary>The name of a set registered with <see cref="Assets.Makers{T}"/> of <see cref="AnimatorController"/>.</summary>
    public string ControllerName = "";
    public ModelRenderer? Renderer;
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed = 1f;

    [RuntimeOnly] private AnimatorController? _ctrl;
    [RuntimeOnly] private AnimatorController.Compiled? _compiled;
    /// <summary>
    /// Latches a failed lookup, so the warning is logged once and not on each later call.
    /// </summary>
    [RuntimeOnly] private bool _failed;
    /// <summary>
    /// One slot per controller parameter, in the same order; bools and triggers are stored as 0 or
    /// 1.
    /// </summary>
    [RuntimeOnly] private float[] _values = Array.Empty<float>();
    /// <summary>
    /// Indices into the controller's States; −1 means no state, or no outgoing state to fade from.
    /// </summary>
    [RuntimeOnly] private int _state = -1, _prevState = -1;
    [RuntimeOnly] private float _stateTime, _prevTime, _fade, _fadeTime;
    [RuntimeOnly] private MotionRig? _rig;
    [RuntimeOnly] private Model? _rigModel;
    [RuntimeOnly] private PartPose[] _a = Array.Empty<PartPose>(), _b = Array.Empty<PartPose>();
    [RuntimeOnly] private HashSet<string>? _warned;
    [RuntimeOnly] private int _registryIndex = -1;

    internal int RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    public AnimatorController? ActiveController => Ensure();
    public string CurrentStateName => Ensure() != null && _state >= 0 ? _ctrl!.States[_state].Name : "";
    /// <summary>Seconds spent in the current state (scaled by its speed).</summary>
    public float StateTime => _stateTime;
    public bool IsInTransition => _prevState >= 0 && _fade < _fadeTime;
    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>
    /// Resolves the controller once and sets up the run state. Public members call it too, so
    /// parameters can be set before the first Tick. Controller and ControllerName are not read
    /// again after that first attempt.
    /// </summary>
    private AnimatorController? Ensure()
    {
        if (_ctrl != null || _failed) return _ctrl;
        _ctrl = Controller ?? Host.Local<ControllerCache>().Get(ControllerName);
        if (_ctrl == null)
        {
            _failed = true;
            Host.Log.Warning($"Animator on '{Name}': no controller named '{ControllerName}' (known: {string.Join(", ", Assets.Makers<AnimatorController>.Names())}).");
            return null;
        }
        // Problems are only logged. Unknown names compile to −1, which later skips the transition,
        // fails the condition or leaves the state's speed unmultiplied.
        foreach (var e in _ctrl.Validate()) Host.Log.Warning($"Animator on '{Name}': {e}.");
        _compiled = _ctrl.Compile();
        _values = new float[_ctrl.Parameters.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = _ctrl.Parameters[i].Default;
        _state = _ctrl.States.Length > 0 ? 0 : -1;
        _prevState = -1;
        _stateTime = 0;
        return _ctrl;
    }

    // ---- parameters ----

    /// <summary>Index of a parameter for the by-index setters (−1 when unknown).</summary>
    public int ParameterId(string name) => Ensure()?.ParameterIndex(name) ?? -1;
    public bool HasParameter(string name) => ParameterId(name) >= 0;

    public void SetBool(string name, bool value) => SetValue(Find(name, AnimatorParameterType.Bool), value ? 1f : 0f);
    public bool GetBool(string name) => Get(Find(name, AnimatorParameterType.Bool)) != 0f;
    public void SetFloat(string name, float value) => SetValue(Find(name, AnimatorParameterType.Float), value);
    public float GetFloat(string name) => Get(Find(name, AnimatorParameterType.Float));
    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(Find(name, AnimatorParameterType.Trigger), 1f);
    public void ResetTrigger(string name) => SetValue(Find(name, AnimatorParameterType.Trigger), 0f);

    /// <summary>
    /// The by-index setters check neither type nor name and do not resolve the controller. Ids from
    /// ParameterId are ready to use, since asking for one has already sized _values.
    /// </summary>
    public void SetBool(int id, bool value) => SetValue(id, value ? 1f : 0f);
    public void SetFloat(int id, float value) => SetValue(id, value);
    public void SetTrigger(int id) => SetValue(id, 1f);

    private void SetValue(int id, float v) { if (id >= 0 && id < _values.Length) _values[id] = v; }
    private float Get(int id) => id >= 0 && id < _values.Length ? _values[id] : 0f;

    private int Find(string name, AnimatorParameterType type)
    {
        var c = Ensure();
        int i = c?.ParameterIndex(name) ?? -1;
        if (i >= 0 && c!.Parameters[i].Type == type) return i;
        // The set is keyed by name alone, so a name warns once even if it is later used with
        // another wrong type.
        if (c != null && (_warned ??= new HashSet<string>()).Add(name))
            Host.Log.Warning(i < 0
                ? $"Animator on '{Name}': parameter '{name}' does not exist."
                : $"Animator on '{Name}': parameter '{name}' is a {c.Parameters[i].Type}, not a {type}.");
        return -1;
    }

    /// <summary>Cross-fades to a state now, whatever the transitions say.</summary>
    public void Play(string state, float fadeTime = 0.15f)
    {
        var c = Ensure();
        int s = c?.StateIndex(state) ?? -1;
        if (s < 0) { Host.Log.Warning($"Animator on '{Name}': no state named '{state}'."); return; }
        Enter(s, fadeTime);
    }

    /// <summary>
    /// Makes the current state the outgoing one and restarts the clocks. Only one outgoing state is
    /// kept, so a switch during a fade drops the older one. A fade time of 0 or less cuts straight
    /// over.
    /// </summary>
    private void Enter(int state, float fadeTime)
    {
        _prevState = fadeTime > 0 ? _state : -1;
        _prevTime = _stateTime;
        _state = state;
        _stateTime = 0;
        _fade = 0;
        _fadeTime = fadeTime;
    }

    // ---- per frame ----

    protected override void OnEnable() => Host.GetSystem<AnimationSystem>().Add(this);
    protected override void OnDisable() => Host.GetSystem<AnimationSystem>().Remove(this);

    internal void Tick(float dt)
    {
        var c = Ensure();
        if (c == null || _state < 0) return;
        // Decides before the clocks advance, so exit times are tested against the time reached
        // last frame, and a newly entered state already gets this frame's delta.
        Decide(c);
        float speed = StateSpeed(c, _state) * Speed;
        _stateTime += dt * speed;
        // The outgoing state keeps moving while it fades. The fade itself counts plain delta time,
        // so state speeds and Speed do not change how long it lasts.
        if (_prevState >= 0)
        {
            _prevTime += dt * StateSpeed(c, _prevState) * Speed;
            _fade += dt;
            if (_fade >= _fadeTime) _prevState = -1;
        }
        Apply(c);
    }

    private float StateSpeed(AnimatorController c, int s)
    {
        float k = c.States[s].Speed;
        int p = _compiled!.SpeedParam[s];
        // The parameter's live value is read each tick: a state speed of 2 with a parameter of 0.5
        // plays at 1, and a parameter of 0 freezes the state.
        if (p >= 0) k *= _values[p];
        return k;
    }

    /// <summary>
    /// An authored length wins over the motion's own. Looping motions give 0, so an exit-time
    /// transition can leave them at once.
    /// </summary>
    private float StateLength(AnimatorController c, int s)
    {
        var st = c.States[s];
        return st.Length > 0 ? st.Length : Motions.Length(st.Motion);
    }

    /// <summary>
    /// Takes at most one transition per tick, the first in array order that passes, so order is
    /// priority.
    /// </summary>
    private void Decide(AnimatorController c)
    {
        var k = _compiled!;
        var ts = c.Transitions;
        for (int i = 0; i < ts.Length; i++)
        {
            var t = ts[i];
            int from = k.From[i], to = k.To[i];
            if (to < 0) continue;
            // A compiled From of −1 means either "*" or an unknown name, so the text is checked to
            // tell them apart. "*" is refused when the target is already playing, or it would
            // restart that state each frame while its conditions hold.
            if (from < 0 ? t.From != AnimatorTransition.AnyState || to == _state : from != _state) continue;
            if (t.HasExitTime && _stateTime < StateLength(c, _state)) continue;
            var conds = k.CondParam[i];
            if (!Holds(t.Conditions, conds)) continue;
            // Triggers tested by the transition are used up.
            for (int j = 0; j < conds.Length; j++)
            {
                int p = conds[j];
                // Only triggers tested with If are cleared, and only for the transition taken; p
                // is valid here because Holds rejects −1.
                if (c.Parameters[p].Type == AnimatorParameterType.Trigger && t.Conditions[j].Mode == ConditionMode.If) _values[p] = 0f;
            }
            Enter(to, t.FadeTime);
            return;
        }
    }

    /// <summary>
    /// An empty condition list holds, so such a transition depends only on its source state and
    /// exit time.
    /// </summary>
    private bool Holds(AnimatorCondition[] conds, int[] param)
    {
        for (int i = 0; i < conds.Length; i++)
        {
            var cond = conds[i];
            int p = param[i];
            if (p < 0) return false;
            float v = _values[p];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Apply(AnimatorController c)
    {
        var r = Renderer;
        // Looks the renderer up again when it is unset or no longer alive, so a replaced one is
        // picked up.
        if (r == null || !r.IsAlive)
        {
            r = Renderer = GetComponent<ModelRenderer>() ?? GetComponentInChildren<ModelRenderer>();
            if (r == null) return;
        }
        var model = r.Model;
        if (model == null) return;
        // Part indices and buffer sizes belong to one model, so both are rebuilt when the
        // renderer's model changes.
        if (_rigModel != model)
        {
            _rigModel = model;
            _rig = new MotionRig(model);
            _a = new PartPose[model.Parts.Count];
            _b = new PartPose[model.Parts.Count];
        }
        var rig = _rig!;
        var cur = c.States[_state];
        PartPose rootA = default, rootB = default;
        Motions.Evaluate(cur.Motion, rig, HoldTime(c, _state, _stateTime), cur.Direction, _a, ref rootA);
        if (_prevState >= 0 && _fadeTime > 0)
        {
            var prev = c.States[_prevState];
            Motions.Evaluate(prev.Motion, rig, HoldTime(c, _prevState, _prevTime), prev.Direction, _b, ref rootB);
            float w = VMath.Clamp01(_fade / _fadeTime);
            // Eases the blend at both ends: 0.0375 s into a 0.15 s fade, w goes from 0.25 to about
            // 0.16. The blend then runs from the outgoing pose in _b to the current one in _a.
            w = w * w * (3f - 2f * w);
            for (int i = 0; i < _a.Length; i++) _a[i] = PartPose.Lerp(_b[i], _a[i], w);
            rootA = PartPose.Lerp(rootB, rootA, w);
        }
        var parts = model.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var rest = parts[i];
            ref var p = ref _a[i];
            // The right-hand rotation applies first, so the part takes its rest turn and then the
            // motion's turn about the model's axes.
            r.SetPartPose(i, rest.Position + p.Offset, Quaternion.Normalize(p.Rotation * rest.Rotation), rest.Scale * p.Scale);
        }
        r.RootPosition = rootA.Offset;
        r.RootRotation = Quaternion.Normalize(rootA.Rotation);
        r.RootScale = rootA.Scale;
    }

    // One-shots stop at their last pose once played.
    private float HoldTime(AnimatorController c, int s, float t)
    {
        var m = c.States[s].Motion;
        // Other motions get unclamped time. Open needs this although it has a length, because its
        // overshoot settles only after that length has passed.
        if (!Motions.IsOneShot(m)) return t;
        float len = StateLength(c, s);
        return len > 0 ? MathF.Min(t, len) : t;
    }
}

/// <summary>The host's default controllers by name, made once and shared by the animators that name them.</summary>
internal sealed class ControllerCache
{
    private readonly Dictionary<string, AnimatorController?> _byName = new(StringComparer.Ordinal);

    public AnimatorController? Get(string name)
    {
        // Failed names are stored as null too, so each name is tried once. Callers share the
        // instance, so a change to it reaches the other animators using that name.
        if (!_byName.TryGetValue(name, out var c)) _byName[name] = c = Assets.Makers<AnimatorController>.TryMake(name, out var made) ? made : null;
        return c;
    }
}
