using System.Collections;

namespace Vellix.UI;

/// <summary>
/// An ordered list of steps run by one routine on this component: events, nested sequences,
/// delays, waits for <see cref="Continue"/> and an end. Delays count scaled game time, so a
/// positive delay does not elapse while the game is paused; a zero delay still waits one frame.
/// </summary>
public class VX_Sequence : Component
{
    [Serializable]
    public class Step
    {
        public enum Type { Event = 0, Sequence = 1, Delay = 2, WaitForContinue = 3, End = 4 }

        public Type type;
        public bool conditional;
        public bool invertCondition;
        public BoolReference condition = new();
        public FloatReference delay = new();
        public CallbackList onStep = new();
        public VX_Sequence? sequence;

        public bool Condition => invertCondition ? !condition.Value : condition.Value;
    }

    public Step[] steps = Array.Empty<Step>();
    [RuntimeOnly] public bool waitForContinue;
    /// <summary>Plays the steps once at the first frame (screens leave it off and are played by their panel).</summary>
    public bool playOnStart;

    [RuntimeOnly] private Routine? _run;

    /// <summary>True while a run started by <see cref="Play"/> has not finished or been stopped.</summary>
    public bool IsPlaying => _run != null && _run.IsRunning;

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    /// <summary>Stops every run of this component and starts a new one from the first step.</summary>
    public void Play()
    {
        StopAllRoutines();
        _run = StartRoutine(Run(this));
    }

    /// <summary>Stops every run of this component, nested sequences run inside it included.</summary>
    public void Stop()
    {
        StopAllRoutines();
        _run = null;
    }

    /// <summary>Releases a wait-for-continue step; called before the run reaches one, it has no effect on it.</summary>
    public void Continue() => waitForContinue = false;

    // A nested sequence's steps are walked inside the caller's enumerator, not as a routine of their
    // own: stopping the outer run then stops them too, and the inner component's Stop does not.
    private static IEnumerator Run(VX_Sequence owner)
    {
        var steps = owner.steps ?? Array.Empty<Step>();
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step == null) continue;
            if (step.conditional && !step.Condition) continue;
            switch (step.type)
            {
                case Step.Type.WaitForContinue:
                    owner.waitForContinue = true;
                    do yield return null; while (owner.waitForContinue);
                    continue;
                case Step.Type.End:
                    yield break;
            }
            float d = step.delay.Value;
            if (d > 0f) yield return new WaitSeconds(d);
            else yield return null;
            switch (step.type)
            {
                case Step.Type.Event:
                    step.onStep.Invoke();
                    break;
                case Step.Type.Sequence:
                    if (step.sequence != null && step.sequence != owner)
                    {
                        var inner = Run(step.sequence);
                        while (inner.MoveNext()) yield return inner.Current;
                    }
                    break;
            }
        }
    }
}
