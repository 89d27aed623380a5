/*
 * Plays short tweens on the object's transform, canvas group or graphic. The convenience methods
 * funnel into timed overloads, where a duration of zero or less selects the default. A pop picks
 * scaling, Fade or PlayCustomAnimation by its PopOptions. Pop-in and activation can each trigger
 * the other, and _pendingOnComplete and _activating keep that to a single run. Sequences such as
 * PopInAndOut are chained through completion callbacks, so a tween killed midway also ends its
 * chain.
 */
using Tessel.Tweening;
using Tessel.UI;

namespace Vellix.Utility;

/// <summary>
/// Small tweened effects for any interface or scene object: pop in and out, punch, shake, fades and
/// authored move, rotate and scale animations. Every tween runs on unscaled time, so effects play
/// while the game is paused. With <see cref="disableOnPopOut"/> a pop-out leaves the object inactive
/// and non-interactive; with <see cref="popInOnEnable"/> activating it pops it in again.
/// </summary>
public class VX_UtilityAnimations : Component
{
    public enum PopOptions { DefaultScale = 0, Fade = 1, CustomAnimation = 2 }
    public enum AnimationType { Move = 0, Rotate = 1, Scale = 2 }
    public enum AnimationMode { Absolute = 0, Relative = 1 }

    /// <summary>
    /// Flags combine: X | Z is 5 and leaves Y at its current value.
    /// </summary>
    [Flags]
    public enum Axis { None = 0, X = 1, Y = 2, Z = 4, All = 7 }

    /// <summary>One tweened step of a custom animation.</summary>
    [Serializable]
    public class AnimationElement
    {
        public AnimationType type;
        public AnimationMode mode;
        public Axis axis = Axis.All;
        public Vector3 startValue;
        public bool startFromCurrent = true;
        public Vector3 endValue;
        public bool endToCurrent;
        public Ease ease = Ease.OutQuad;

        /// <summary>
        /// Start and end are both worked out from the same current value, so a relative end is an
        /// offset from the current pose and not from the start. With current X 10, relative mode,
        /// start -5 and end 5, the tween runs from 5 to 15.
        /// </summary>
        public Vector3 GetEndValue(Vector3 current) => endToCurrent ? current : Combine(current, endValue);
        public Vector3 GetStartValue(Vector3 current) => startFromCurrent ? current : Combine(current, startValue);

        /// <summary>
        /// Changes only the axes in the mask, on a by-value copy of current. With current (1, 2,
        /// 3), v (10, 10, 10) and axes X | Z, absolute mode gives (10, 2, 10) and relative mode
        /// (11, 2, 13).
        /// </summary>
        private Vector3 Combine(Vector3 current, Vector3 v)
        {
            bool rel = mode == AnimationMode.Relative;
            if ((axis & Axis.X) != 0) current.X = rel ? current.X + v.X : v.X;
            if ((axis & Axis.Y) != 0) current.Y = rel ? current.Y + v.Y : v.Y;
            if ((axis & Axis.Z) != 0) current.Z = rel ? current.Z + v.Z : v.Z;
            return current;
        }
    }

    /// <summary>Elements tweened together over one duration.</summary>
    [Serializable]
    public class Animation
    {
        public float duration = 0.3f;
        public AnimationElement[] elements = Array.Empty<AnimationElement>();
    }

    public bool resetValuesOnPopIn = true;
    /// <summary>
    /// When off, a new effect first kills the tweens on its own target without completing them.
    /// Transform effects and fades have different targets, so a fade and a punch can overlap either
    /// way.
    /// </summary>
    public bool allowCombiningAnimations;
    public Animation[] customAnimations = Array.Empty<Animation>();
    public PopOptions popInAnimation = PopOptions.DefaultScale;
    public bool popInOnEnable = true;
    public Ease popInEase = Ease.OutBack;
    public int popInAnimationIndex;
    public float popInTargetFade = 1f;
    public PopOptions popOutAnimation = PopOptions.DefaultScale;
    public bool disableOnPopOut = true;
    public Ease popOutEase = Ease.InBack;
    public int popOutAnimationIndex;
    public float popOutTargetFade;
    public FloatReference duration = new(0.3f);
    public FloatReference punchIntensity = new(0.1f);
    public FloatReference shakeIntensity = new(0.2f);

    [RuntimeOnly] private Vector3 _startPosition, _startRotation, _startScale = Vector3.One;
    [RuntimeOnly] private bool _captured;
    /// <summary>
    /// Carries the completion from PopIn(Action) through SetActive to OnEnable, which clears it
    /// before use so that a later activation cannot run it again.
    /// </summary>
    [RuntimeOnly] private Action? _pendingOnComplete;
    /// <summary>
    /// True only while the timed PopIn activates the object; it tells OnEnable not to start a
    /// pop-in of its own.
    /// </summary>
    [RuntimeOnly] private bool _activating;

    /// <summary>The default length of every effect; never below 0.01 s.</summary>
    public float Duration
    {
        get => duration.Value;
        set => duration.Value = MathF.Max(0.01f, value);
    }

    protected override void OnCreate() => Capture();

    /// <summary>
    /// Records the rest pose once. Later calls return early, so a pose from the middle of a tween
    /// cannot replace it.
    /// </summary>
    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        var t = Transform;
        _startPosition = t.LocalPosition;
        _startRotation = t.LocalEulerAngles;
        _startScale = t.LocalScale;
    }

    protected override void OnEnable()
    {
        if (!popInOnEnable || _activating) return;
        var pending = _pendingOnComplete;
        _pendingOnComplete = null;
        PopIn(pending);
    }

    /// <summary>
    /// Zero or a negative override means the default: D(0) gives Duration, D(1.5) gives 1.5. Custom
    /// animations do not use this and fall back to their own duration.
    /// </summary>
    private float D(float durationOverride) => durationOverride > 0f ? durationOverride : Duration;

    // ---- pop in ----

    public void PopIn() => PopIn((Action?)null);

    public void PopIn(Action? onComplete)
    {
        if (popInOnEnable && !GameObject.ActiveSelf)
        {
            // Activation runs the pop-in (once) with this completion.
            _pendingOnComplete = onComplete;
            GameObject.SetActive(true);
            return;
        }
        // Must come before the effect starts, because it kills the transform's tweens and rewrites
        // the pose.
        if (resetValuesOnPopIn) ResetValues();
        Action? completion = onComplete;
        // Turns interaction back on after PopOut(Action) switched it off, but only once the pop-in
        // has ended and the caller's callback has run.
        if (popInOnEnable)
            completion = () =>
            {
                onComplete?.Invoke();
                SetInteractable(true);
            };
        // The scaling case goes through the timed overload; the object is normally active by now,
        // so that overload goes straight to its tween.
        switch (popInAnimation)
        {
            case PopOptions.CustomAnimation: PlayCustomAnimation(popInAnimationIndex, 0f, 0f, completion); break;
            case PopOptions.Fade: Fade(popInTargetFade, popInEase, 0f, 0f, completion); break;
            default: PopIn(0f, 0f, completion); break;
        }
    }

    /// <summary>
    /// The timed pop-in. An inactive object is activated first (without a second pop-in from the
    /// activation), so a pop-out and in on a self-disabling object ends visible.
    /// </summary>
    public void PopIn(float durationOverride, float delay, Action? onComplete)
    {
        if (!GameObject.ActiveSelf)
        {
            // OnEnable reads this flag during SetActive; the finally clears it even if activation
            // throws, or later activations would skip their pop-in.
            _activating = true;
            try { GameObject.SetActive(true); }
            finally { _activating = false; }
        }
        switch (popInAnimation)
        {
            case PopOptions.CustomAnimation: PlayCustomAnimation(popInAnimationIndex, durationOverride, delay, onComplete); return;
            case PopOptions.Fade: Fade(popInTargetFade, popInEase, durationOverride, delay, onComplete); return;
        }
        var t = Transform;
        if (!allowCombiningAnimations) t.KillTweens(false);
        // Applied at once and not after the delay, so the object stays shrunk to nothing while the
        // delay runs.
        t.LocalScale = Vector3.Zero;
        t.TweenScale(Vector3.One, D(durationOverride)).SetEase(popInEase).SetDelay(delay).SetUnscaledTime().OnComplete(onComplete);
    }

    private void ResetValues()
    {
        // Makes sure a rest pose exists even when the reset comes before OnCreate has captured
        // one.
        Capture();
        var t = Transform;
        // Kills even when combining is allowed, since a tween still running would overwrite the
        // restored pose.
        t.KillTweens(false);
        t.LocalPosition = _startPosition;
        t.LocalEulerAngles = _startRotation;
        t.LocalScale = _startScale;
        // After a fading pop-out the object is see-through: a fading pop-in starts from there, any
        // other pop-in must show it at full opacity or it would pop in invisible.
        if (popOutAnimation == PopOptions.Fade)
            SetOpacity(popInAnimation == PopOptions.Fade ? popOutTargetFade : 1f);
    }

    // ---- pop out ----

    public void PopOut() => PopOut((Action?)null);

    /// <summary>
    /// Blocks input from the first moment of the pop-out; the timed overload leaves interaction as
    /// it is.
    /// </summary>
    public void PopOut(Action? onComplete)
    {
        if (disableOnPopOut) SetInteractable(false);
        PopOut(0f, 0f, onComplete);
    }

    public void PopOut(float durationOverride, float delay, Action? onComplete)
    {
        // Deactivates first and calls back second. PopOutAndIn relies on this order: its callback
        // pops the object in again, and a deactivation after that would hide it.
        Action done = () =>
        {
            DisableIfRequested();
            onComplete?.Invoke();
        };
        switch (popOutAnimation)
        {
            case PopOptions.Fade: Fade(popOutTargetFade, popOutEase, durationOverride, delay, done); return;
            case PopOptions.CustomAnimation: PlayCustomAnimation(popOutAnimationIndex, durationOverride, delay, done); return;
        }
        var t = Transform;
        if (!allowCombiningAnimations) t.KillTweens(false);
        // Shrinks from whatever scale the object has now, so a pop-out that interrupts a pop-in
        // continues without a jump.
        t.TweenScale(Vector3.Zero, D(durationOverride)).SetEase(popOutEase).SetDelay(delay).SetUnscaledTime().OnComplete(done);
    }

    private void DisableIfRequested()
    {
        // The callback may arrive after the component has been destroyed, hence the IsAlive check.
        if (disableOnPopOut && IsAlive) GameObject.SetActive(false);
    }

    /// <summary>
    /// The show time becomes the delay of the pop-out, and a negative one counts as zero. An
    /// override of 0.5 and a show time of 2 take 0.5 + 2 + 0.5 = 3 seconds.
    /// </summary>
    public void PopInAndOut(float durationOverride, float showTime, Action? onPopIn, Action? onComplete)
        => PopIn(durationOverride, 0f, () =>
        {
            onPopIn?.Invoke();
            PopOut(durationOverride, MathF.Max(showTime, 0f), onComplete);
        });

    /// <summary>
    /// The hide time becomes the delay of the pop-in, which activates the object before that delay
    /// starts. With the scaling pop-in the object is therefore active but at zero scale while
    /// hidden.
    /// </summary>
    public void PopOutAndIn(float durationOverride, float hideTime, Action? onPopOut, Action? onComplete)
        => PopOut(durationOverride, 0f, () =>
        {
            onPopOut?.Invoke();
            PopIn(durationOverride, MathF.Max(hideTime, 0f), onComplete);
        });

    // ---- punch and shake ----

    public void Punch() => Punch(0f, 0f, null);

    public void Punch(float durationOverride, float delay, Action? onComplete)
    {
        var t = Transform;
        if (!allowCombiningAnimations) t.KillTweens(false);
        // Brings back full scale first, so that repeated punches do not build on the distorted
        // scale of one cut short.
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(punchIntensity.Value), D(durationOverride), 10, 1f).SetDelay(delay).SetUnscaledTime().OnComplete(onComplete);
    }

    public void Shake() => Shake(0f, 0f, null);

    /// <summary>
    /// Sets no pose beforehand, unlike Punch: the shake starts from where the object stands.
    /// </summary>
    public void Shake(float durationOverride, float delay, Action? onComplete)
    {
        var t = Transform;
        if (!allowCombiningAnimations) t.KillTweens(false);
        t.TweenShakePosition(D(durationOverride), shakeIntensity.Value, 10, 90f, true).SetDelay(delay).SetUnscaledTime().OnComplete(onComplete);
    }

    // ---- fades ----

    public void FadeIn() => Fade(1f, popInEase, 0f, 0f, null);
    /// <summary>
    /// These shortcuts fade fully to 1 or 0, not to the pop target fades, and borrow only the pop
    /// easings. They neither activate nor deactivate the object.
    /// </summary>
    public void FadeOut() => Fade(0f, popOutEase, 0f, 0f, null);
    public void FadeIn(float durationOverride) => Fade(1f, popInEase, durationOverride, 0f, null);
    public void FadeOut(float durationOverride) => Fade(0f, popOutEase, durationOverride, 0f, null);
    public void FadeIn(Action? onComplete) => Fade(1f, popInEase, 0f, 0f, onComplete);
    public void FadeOut(Action? onComplete) => Fade(0f, popOutEase, 0f, 0f, onComplete);

    /// <summary>Tweens the canvas group's alpha, else the graphic's; an object with neither gets no fade and no completion.</summary>
    public void Fade(float endValue, Ease ease, float durationOverride, float delay, Action? onComplete)
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            // Finds earlier fades by the target that SetTarget gives them below; tweens on the
            // transform keep running.
            if (!allowCombiningAnimations) Tweens.Kill(group);
            Tweens.To(() => group.alpha, v => group.alpha = v, endValue, D(durationOverride))
                .SetTarget(group).SetEase(ease).SetDelay(delay).SetUnscaledTime().OnComplete(onComplete);
            return;
        }
        var graphic = GetComponent<Graphic>();
        if (graphic == null) return;
        if (!allowCombiningAnimations) Tweens.Kill(graphic);
        // Each step reads the colour again and replaces only its alpha, so a change of hue made
        // during the fade survives.
        Tweens.To(() => graphic.color.A, v => graphic.color = graphic.color with { A = v }, endValue, D(durationOverride))
            .SetTarget(graphic).SetEase(ease).SetDelay(delay).SetUnscaledTime().OnComplete(onComplete);
    }

    /// <summary>
    /// The second fade starts from the completion of the first, so delayInBetween counts from the
    /// moment maxValue is reached. The duration applies to each fade: delay 0.2, duration 0.5 and a
    /// pause of 1 take 2.2 seconds in all.
    /// </summary>
    public void FadeInAndOut(float minValue, float maxValue, Ease ease, float durationOverride, float delay, float delayInBetween, Action? onComplete)
        => Fade(maxValue, ease, durationOverride, delay, () => Fade(minValue, ease, durationOverride, delayInBetween, onComplete));

    /// <summary>
    /// Sets the alpha at once, choosing the canvas group before the graphic as Fade does, so a
    /// following fade starts from this value.
    /// </summary>
    private void SetOpacity(float a)
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) { group.alpha = a; return; }
        var graphic = GetComponent<Graphic>();
        if (graphic != null) graphic.color = graphic.color with { A = a };
    }

    /// <summary>On the object's canvas group if it has one, else on its push-button.</summary>
    public void SetInteractable(bool value)
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) { group.interactable = value; return; }
        var button = GetComponent<Button>();
        if (button != null) button.interactable = value;
    }

    /// <summary>Stops the transform's tweens, then the canvas group's or else the graphic's, without completing them.</summary>
    public void Stop()
    {
        // Completions do not run for killed tweens, so a pop-out stopped here leaves the object
        // active at the scale or opacity it had reached.
        Transform.KillTweens(false);
        var group = GetComponent<CanvasGroup>();
        if (group != null) { Tweens.Kill(group); return; }
        var graphic = GetComponent<Graphic>();
        if (graphic != null) Tweens.Kill(graphic);
    }

    // ---- custom animations ----

    public void PlayCustomAnimation(int index)
    {
        if (index < 0 || index >= customAnimations.Length) return;
        PlayCustomAnimation(customAnimations[index], 0f, 0f, null);
    }

    public void PlayCustomAnimation(int index, float durationOverride, float delay, Action? onComplete)
    {
        // An index out of range plays nothing and does not call onComplete, so nothing chained to
        // it runs.
        if (index < 0 || index >= customAnimations.Length) return;
        PlayCustomAnimation(customAnimations[index], durationOverride, delay, onComplete);
    }

    /// <summary>
    /// Starts every element's tween at once. They share one duration and delay and end together, so
    /// the completion is attached to one of them and runs once per animation.
    /// </summary>
    public void PlayCustomAnimation(Animation? a, float durationOverride, float delay, Action? onComplete)
    {
        var t = Transform;
        // Comes before the check for an empty animation, so even one without elements stops the
        // transform's running tweens.
        if (!allowCombiningAnimations) t.KillTweens(false);
        if (a == null || a.elements == null || a.elements.Length == 0) return;
        float d = durationOverride > 0f ? durationOverride : a.duration;
        // Finds the last element that is not null, as the completion needs a real tween to sit on.
        // For a move followed by two nulls, last is 0; if all are null it is -1 and the loop does
        // not run.
        int last = a.elements.Length - 1;
        while (last >= 0 && a.elements[last] == null) last--;
        for (int i = 0; i <= last; i++)
        {
            var e = a.elements[i];
            if (e == null) continue;
            Tween tween;
            switch (e.type)
            {
                case AnimationType.Rotate:
                {
                    // Read anew for each element, after earlier ones have applied their start
                    // values. A second rotation element therefore takes the first one's start as
                    // its current value.
                    var current = t.LocalEulerAngles;
                    var start = e.GetStartValue(current);
                    var end = e.GetEndValue(current);
                    // The start pose shows immediately, even when the tween itself waits for a
                    // delay.
                    t.LocalEulerAngles = start;
                    // Rotation gets its computed start passed in, while scale and move tweens
                    // begin from the pose just written to the transform.
                    tween = t.TweenLocalRotate(start, end, d, RotateMode.Beyond360);
                    break;
                }
                case AnimationType.Scale:
                {
                    var current = t.LocalScale;
                    var end = e.GetEndValue(current);
                    t.LocalScale = e.GetStartValue(current);
                    tween = t.TweenScale(end, d);
                    break;
                }
                // Handles Move and also any type value not listed above.
                default:
                {
                    var current = t.LocalPosition;
                    var end = e.GetEndValue(current);
                    t.LocalPosition = e.GetStartValue(current);
                    tween = t.TweenLocalMove(end, d);
                    break;
                }
            }
            tween.SetEase(e.ease).SetDelay(delay).SetUnscaledTime();
            // One shared duration and delay mean this tween ends with the others, so a single
            // callback stands for the whole animation.
            if (i == last) tween.OnComplete(onComplete);
        }
    }
}
