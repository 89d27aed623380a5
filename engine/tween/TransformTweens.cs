/*
 * Extension methods that start tweens on a transform and hand back a handle for chaining options.
 * Each one finds the tween system through S, then passes it a channel or space flag, an axis index
 * or the shape settings; no state is kept here. The rotation, punch and shake kinds read their
 * start in Capture, when the tween first plays, so a delay set on the returned handle also
 * postpones that reading. The kill and query methods go through the same lookup.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>
/// Tweens of a transform, made on the transform's own host and targeted at it (so
/// <c>Tweens.Kill(transform)</c> or <see cref="KillTweens"/> stops them). Angles in degrees.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// A null transform throws here, at the call, before the host is looked up, so the methods that
    /// use S need no null check of their own.
    /// </summary>
    private static TweenSystem S(Transform t) => (t ?? throw new ArgumentNullException(nameof(t))).GameObject.Host.GetSystem<TweenSystem>();

    // ---- position ----
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => S(t).Vector(t, TransformChannel.Position, -1, end, duration);
    /// <summary>
    /// The axis index and the filled slot of the vector must agree: 0 goes with X, 1 with Y, 2 with
    /// Z. The whole-vector forms pass -1 instead.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) => S(t).Vector(t, TransformChannel.Position, 0, new Vector3(x, 0, 0), duration);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => S(t).Vector(t, TransformChannel.Position, 1, new Vector3(0, y, 0), duration);
    public static Tween TweenMoveZ(this Transform t, float z, float duration) => S(t).Vector(t, TransformChannel.Position, 2, new Vector3(0, 0, z), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => S(t).Vector(t, TransformChannel.LocalPosition, -1, end, duration);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => S(t).Vector(t, TransformChannel.LocalPosition, 0, new Vector3(x, 0, 0), duration);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => S(t).Vector(t, TransformChannel.LocalPosition, 1, new Vector3(0, y, 0), duration);
    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) => S(t).Vector(t, TransformChannel.LocalPosition, 2, new Vector3(0, 0, z), duration);

    // ---- scale (local) ----
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => S(t).Vector(t, TransformChannel.LocalScale, -1, end, duration);
    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2) and goes in as a whole vector, hence -1.
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => S(t).Vector(t, TransformChannel.LocalScale, -1, new Vector3(end), duration);
    public static Tween TweenScaleX(this Transform t, float x, float duration) => S(t).Vector(t, TransformChannel.LocalScale, 0, new Vector3(x, 0, 0), duration);
    public static Tween TweenScaleY(this Transform t, float y, float duration) => S(t).Vector(t, TransformChannel.LocalScale, 1, new Vector3(0, y, 0), duration);
    public static Tween TweenScaleZ(this Transform t, float z, float duration) => S(t).Vector(t, TransformChannel.LocalScale, 2, new Vector3(0, 0, z), duration);

    // ---- rotation (Euler angles) ----
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) => S(t).Rotation(t, true, null, endEuler, duration, mode);
    /// <summary>
    /// False selects the local angles, and null means the start is read back when the tween begins.
    /// From 350 to 10 degrees, Shortest turns by +20, while Beyond360 turns by 10 − 350 = −340.
    /// With SetRelative the end is the turn itself and the mode has no effect.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) => S(t).Rotation(t, false, null, endEuler, duration, mode);

    /// <summary>Sets the local angles <paramref name="fromEuler"/> when the tween starts and turns from them as given (not as read back, which wraps to 0..360).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 fromEuler, Vector3 endEuler, float duration, RotateMode mode) => S(t).Rotation(t, false, fromEuler, endEuler, duration, mode);

    // ---- jump ----
    /// <summary>Jumps to the world point <paramref name="end"/> in <paramref name="jumps"/> arcs of <paramref name="height"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float height, int jumps, float duration) => S(t).Jump(t, false, end, height, jumps, duration);
    /// <summary>
    /// The flag has the opposite sense to the one Rotation takes: here true means local, there it
    /// means world.
    /// </summary>
    public static Tween TweenLocalJump(this Transform t, Vector3 end, float height, int jumps, float duration) => S(t).Jump(t, true, end, height, jumps, duration);

    // ---- punch (local values; ends exactly where it started) ----
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => S(t).Punch(t, OffsetChannel.LocalPosition, punch, duration, vibrato, elasticity);
    /// <summary>
    /// Vibrato counts segments per second, with at least two in all: 10 over 0.5 s gives 5, whose
    /// offsets at elasticity 1 are P, −0.8P, 0.6P, −0.4P and 0.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => S(t).Punch(t, OffsetChannel.LocalScale, punch, duration, vibrato, elasticity);
    /// <summary>
    /// Elasticity scales only the swings to the opposite side: 0 stops them at the start value, and
    /// above 1 they are still capped at the full punch. SetEase has no effect on a punch.
    /// </summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f)
        => S(t).Punch(t, OffsetChannel.LocalRotation, punchEuler, duration, vibrato, elasticity);

    // ---- shake (local values; random from the host's generator; ends where it started) ----
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => S(t).Shake(t, OffsetChannel.LocalPosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);
    /// <summary>
    /// Strength multiplies a random unit direction per component, so a zero component keeps that
    /// axis still. With 5 segments and fading, the magnitudes are 1, 0.75, 0.5, 0.25 and 0; without
    /// fading the last is still 0, which brings the shake back to its start.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => S(t).Shake(t, OffsetChannel.LocalPosition, duration, strength, vibrato, randomness, fadeOut);
    /// <summary>
    /// Randomness is in degrees around a full reversal: 90 turns each new direction by 90 to 270,
    /// and 0 flips it exactly. The targets are drawn once, when the tween starts, so further loops
    /// repeat the same shake.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => S(t).Shake(t, OffsetChannel.LocalRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => S(t).Shake(t, OffsetChannel.LocalRotation, duration, strength, vibrato, randomness, fadeOut);

    // ---- kills ----
    /// <summary>Kills the tweens made on this transform (or its object); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => S(t).Kill(t, complete);
    /// <summary>
    /// The transform is the key because SetTarget stores a GameObject target as its Transform. A
    /// tween given another target through SetTarget no longer carries this key.
    /// </summary>
    public static bool IsTweening(this Transform t) => S(t).IsTweening(t);
}
