using Tessel.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Throws a body along a <see cref="Trajectory"/> every <see cref="interval"/> seconds: from the
/// arc's start, in the arc's facing, at <see cref="launchSpeed"/> (the arc's own speed when 0 or less).
/// </summary>
public class ArcLauncher : Component
{
    public Trajectory? trajectory;
    public Rigidbody? projectile;
    public float launchSpeed;
    public float interval = 2f;
    public float firstDelay = 0.5f;

    protected override void OnStart()
    {
        if (trajectory == null || projectile == null) { Host.Log.Warning($"ArcLauncher on '{Name}': needs a trajectory and a projectile."); return; }
        ScheduleRepeating(nameof(Launch), firstDelay, MathF.Max(0.1f, interval));
    }

    public void Launch()
    {
        if (trajectory == null || projectile == null) return;
        var v = trajectory.GetLaunchVelocity();
        if (launchSpeed > 0f && v != Vector3.Zero) v = Vector3.Normalize(v) * launchSpeed;
        projectile.Transform.Position = trajectory.Transform.Position;
        projectile.Velocity = Vector3.Transform(v, trajectory.Transform.Rotation);
        projectile.AngularVelocity = Vector3.Zero;
    }
}
