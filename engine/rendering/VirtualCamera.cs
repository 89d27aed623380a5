using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// A camera position the rig can look through. With a <see cref="Follow"/> target it keeps at
/// target + <see cref="Offset"/>, closing each frame the fraction 1 − 0.01^(dt / damping) of the
/// remaining gap on each axis (damping 0 snaps; its first live frame snaps); with a
/// <see cref="LookAt"/> target it turns to face it, else it keeps its own rotation. The
/// <see cref="CameraBrain"/> on the real camera shows the enabled one with the highest priority.
/// Moves on scaled time, after the late hooks.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? Follow;
    public Vector3 Offset = new(0, 15f, -10.5f);
    /// <summary>Seconds, per axis, to close 99 % of the gap to the follow point.</summary>
    public Vector3 Damping = new(0.25f, 0.25f, 0.25f);
    public Transform? LookAt;
    public float FieldOfView = 60f;
    public int Priority = 10;

    [RuntimeOnly] internal bool Live;
    [RuntimeOnly] internal long EnabledOrder;
    [RuntimeOnly] private bool _snapped;

    /// <summary>Where the camera stands this frame (noise not included).</summary>
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    protected override void OnEnable()
    {
        var rig = Host.GetSystem<CameraRigSystem>();
        EnabledOrder = rig.NextOrder();
        rig.Add(this);
        _snapped = false;
    }

    protected override void OnDisable() => Host.GetSystem<CameraRigSystem>().Remove(this);

    /// <summary>Jumps to the follow point at once (next frame's damping starts from there).</summary>
    public void Snap()
    {
        if (Follow != null && Follow.GameObject.IsAlive) Transform.Position = Follow.Position + Offset;
        _snapped = true;
    }

    internal void Advance(float dt)
    {
        if (Follow != null && Follow.GameObject.IsAlive)
        {
            var goal = Follow.Position + Offset;
            if (!_snapped) { Transform.Position = goal; _snapped = true; }
            else
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(Close(p.X, goal.X, Damping.X, dt), Close(p.Y, goal.Y, Damping.Y, dt), Close(p.Z, goal.Z, Damping.Z, dt));
            }
        }
        if (LookAt != null && LookAt.GameObject.IsAlive)
            Transform.Rotation = VMath.LookRotation(LookAt.Position - Transform.Position, VMath.Up);
    }

    private static float Close(float from, float to, float damping, float dt)
    {
        if (damping <= 0f) return to;
        float k = 1f - MathF.Pow(0.01f, dt / damping);
        return from + (to - from) * k;
    }

    /// <summary>Makes the next live frame snap again (a cut).</summary>
    internal void ResetSnap() => _snapped = false;
}
