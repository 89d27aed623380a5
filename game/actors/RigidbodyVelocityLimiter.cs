using System.Collections;
using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Caps the speed of the body on its object every physics step, keeping its direction. A temporary
/// override lasts real seconds, so it runs out while the game is paused; a second one replaces the
/// first and restarts the wait.
/// </summary>
public class RigidbodyVelocityLimiter : Component
{
    public float maxVelocity = 100f;
    public Rigidbody? rigidbody;
    [RuntimeOnly] public float currMaxVelocity;
    [RuntimeOnly] public float initialSpeedLimit;
    [RuntimeOnly] private Routine? tempVelocityRoutine;

    protected override void OnCreate()
    {
        if (rigidbody == null) rigidbody = GetComponent<Rigidbody>();
        currMaxVelocity = maxVelocity;
        initialSpeedLimit = maxVelocity;
    }

    protected override void OnFixedUpdate()
    {
        if (rigidbody == null) return;
        var v = rigidbody.Velocity;
        float max = MathF.Max(0f, currMaxVelocity);
        if (v.LengthSquared() <= max * max) return;
        rigidbody.Velocity = v * (max / v.Length());
    }

    public void OverrideMaxVelocity(float newMax) => currMaxVelocity = newMax;

    public void RestoreInitialLimit() => currMaxVelocity = initialSpeedLimit;

    public void TemporarilyOverrideMaxVelocity(float newMax, float duration)
    {
        currMaxVelocity = newMax;
        if (tempVelocityRoutine != null) StopRoutine(tempVelocityRoutine);
        tempVelocityRoutine = StartRoutine(RestoreAfter(duration));
    }

    /// <summary>True while a temporary override waits to be undone.</summary>
    public bool IsOverridden => tempVelocityRoutine != null && tempVelocityRoutine.IsRunning;

    private IEnumerator RestoreAfter(float duration)
    {
        yield return new WaitUnscaledSeconds(duration);
        currMaxVelocity = initialSpeedLimit;
        tempVelocityRoutine = null;
    }
}
