using System.Collections;

namespace Vellix.Utility;

/// <summary>
/// A routine authored as a data asset over an argument of type T. The asset holds no per-run
/// state, so one asset may run on many objects at once.
/// </summary>
public abstract class VX_RoutineObject<T> : DataAsset
{
    /// <summary>The kind's own routine.</summary>
    public virtual IEnumerator Routine(Component caller, T arg) { yield break; }

    /// <summary>The kind's routine to its end, then <paramref name="onComplete"/>.</summary>
    public IEnumerator Routine(Component caller, T arg, Action? onComplete)
    {
        yield return Routine(caller, arg);
        onComplete?.Invoke();
    }

    /// <summary>Starts the routine on <paramref name="runner"/>; it stops with the runner's routines.</summary>
    public Routine? PlayRoutine(Component runner, T arg, Action? onComplete)
        => runner.StartRoutine(Routine(runner, arg, onComplete));
}
