/*
 * Computes poses purely from time, with no state kept between calls. Evaluate resets the caller's
 * buffer and root to rest, then runs the chosen motion, which writes only the parts it moves
 * through Set and SetScale. Those two ignore an index of −1, so the motions need no checks for
 * missing parts. Length and IsOneShot tell Animator when exit-time transitions may leave and where
 * to stop the clock.
 */
using System.Numerics;

namespace Tessel.Animation;

/// <summary>
/// The procedural motions: each writes a pose change per part (and for the whole model) from the
/// time spent in the state. Parts a model lacks are skipped, so one motion serves any model.
/// Models face +Z and stand on their origin; limbs hang down from their pivots.
/// </summary>
internal static class Motions
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Seconds a one-shot motion takes; 0 for motions that loop or hold.</summary>
    public static float Length(Motion m) => m switch
    {
        Motion.Bite => 0.55f,
        Motion.Punch => 0.5f,
        Motion.Bump => 0.45f,
        Motion.Open => 0.5f,
        Motion.Press => 0.15f,
        _ => 0f,
    };

    /// <summary>
    /// Marks the motions whose time Animator stops at the state's length. Open and Press are left
    /// out; their curves level off by themselves.
    /// </summary>
    public static bool IsOneShot(Motion m) => m is Motion.Bite or Motion.Punch or Motion.Bump;

    private static Quaternion RotX(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Deg);
    private static Quaternion RotY(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * Deg);
    private static Quaternion RotZ(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Deg);
    /// <summary>
    /// The clamp lets motions chain phases: Smooth((u - 0.45f) / 0.2f) stays 0 before u = 0.45 and
    /// 1 after u = 0.65.
    /// </summary>
    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }
    /// <summary>0 → 1 → 0 over x in 0..1.</summary>
    private static float Bell(float x) { x = Math.Clamp(x, 0f, 1f); return MathF.Sin(x * MathF.PI); }

    /// <summary>
    /// Replaces offset and turn but leaves the scale, so Set and SetScale can be called in either
    /// order.
    /// </summary>
    private static void Set(Span<PartPose> pose, int part, Vector3 offset, Quaternion rot)
    {
        if (part < 0) return;
        pose[part].Offset = offset;
        pose[part].Rotation = rot;
    }

    private static void SetScale(Span<PartPose> pose, int part, Vector3 scale)
    {
        if (part >= 0) pose[part].Scale = scale;
    }

    /// <summary>Writes the motion's pose at time <paramref name="t"/> (seconds, already scaled by the state's speed).</summary>
    public static void Evaluate(Motion m, MotionRig rig, float t, Vector3 direction, Span<PartPose> pose, ref PartPose root)
    {
        // Buffers are reused between frames and states, so parts the motion does not touch must go
        // back to rest. A default PartPose would not do, as its scale is zero.
        for (int i = 0; i < pose.Length; i++) pose[i] = PartPose.Rest;
        root = PartPose.Rest;
        switch (m)
        {
            case Motion.Idle: Idle(rig, t, pose, ref root); break;
            case Motion.Run: Run(rig, t, pose, ref root); break;
            case Motion.LieDown: LieDown(rig, t, pose, ref root); break;
            case Motion.Fall: Fall(rig, t, pose, ref root); break;
            case Motion.Dance: Dance(rig, t, pose, ref root); break;
            case Motion.Bite: Bite(rig, t, pose, ref root); break;
            case Motion.Chew: Chew(rig, t, pose, ref root); break;
            case Motion.Open: Open(rig, t, pose); break;
            // Reaches the full 0.1 drop at 0.15 s and stays there; halfway, at 0.075 s, the button
            // is 0.05 down.
            case Motion.Press: Set(pose, rig.Button, new Vector3(0, -0.1f * Smooth(t / 0.15f), 0), Quaternion.Identity); break;
            case Motion.Punch: Punch(rig, t, pose); break;
            case Motion.Bump: Bump(t, direction, ref root); break;
        }
    }

    private static void Idle(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        // One breath takes 1 / 0.6, about 1.67 seconds.
        float breathe = MathF.Sin(t * MathF.Tau * 0.6f);
        Set(pose, rig.Body, new Vector3(0, 0.012f * breathe, 0), Quaternion.Identity);
        Set(pose, rig.ArmL, new Vector3(0, 0.012f * breathe, 0), RotZ(-6f - 2f * breathe));
        Set(pose, rig.ArmR, new Vector3(0, 0.012f * breathe, 0), RotZ(6f + 2f * breathe));
        // A segmented body sways from its base up, more at the top.
        var segs = rig.Segments;
        float sway = 0;
        for (int i = 0; i < segs.Length; i++)
        {
            // Counts from i + 1, so four segments get 0.25, 0.5, 0.75 and 1, and the top one sways
            // fully.
            float k = (i + 1f) / segs.Length;
            sway = MathF.Sin(t * 1.8f - i * 0.5f) * 0.1f * k;
            Set(pose, segs[i], new Vector3(sway, 0.03f * MathF.Sin(t * 2.4f - i * 0.7f), 0), Quaternion.Identity);
        }
        // After the loop, sway holds the top segment's value, so head and jaw ride on it with
        // equal offsets and stay together. Without segments it is 0 and they only breathe.
        Set(pose, rig.Head, new Vector3(sway * 1.3f, 0.04f * breathe, 0), RotZ(-sway * 40f) * RotX(4f * breathe));
        Set(pose, rig.Jaw, new Vector3(sway * 1.3f, 0.04f * breathe, 0), RotZ(-sway * 40f) * RotX(8f + 4f * breathe));
    }

    private static void Run(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        float phase = t * MathF.Tau * 2.2f;
        float s = MathF.Sin(phase);
        // The absolute value gives two rises per stride, highest as the legs pass each other and
        // lowest when they are furthest apart.
        float bob = MathF.Abs(MathF.Cos(phase));
        // Negative turns about X swing a hanging limb forward (+Z).
        Set(pose, rig.LegL, Vector3.Zero, RotX(-42f * s));
        Set(pose, rig.LegR, Vector3.Zero, RotX(42f * s));
        // Each arm turns against the leg on its own side, as in a natural stride.
        Set(pose, rig.ArmL, Vector3.Zero, RotX(38f * s) * RotZ(-10f));
        Set(pose, rig.ArmR, Vector3.Zero, RotX(-38f * s) * RotZ(10f));
        Set(pose, rig.Body, Vector3.Zero, RotY(6f * s));
        root.Offset = new Vector3(0, 0.07f * bob, 0);
        root.Rotation = RotX(9f);
    }

    private static void LieDown(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        // On the back, arms and legs spread, a slow twitch.
        float w = MathF.Sin(t * 3f) * 3f;
        Set(pose, rig.ArmL, Vector3.Zero, RotZ(-70f - w));
        Set(pose, rig.ArmR, Vector3.Zero, RotZ(70f + w));
        Set(pose, rig.LegL, Vector3.Zero, RotZ(-14f));
        Set(pose, rig.LegR, Vector3.Zero, RotZ(14f));
        // Turns the model face up with its head toward −Z; the offset below moves it toward +Z and
        // lifts it.
        root.Rotation = RotX(-90f);
        root.Offset = new Vector3(0, 0.22f, 0.75f);
    }

    private static void Fall(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        float f = MathF.Sin(t * MathF.Tau * 3f);
        Set(pose, rig.ArmL, Vector3.Zero, RotZ(-150f - 15f * f));
        Set(pose, rig.ArmR, Vector3.Zero, RotZ(150f + 15f * f));
        Set(pose, rig.LegL, Vector3.Zero, RotX(-25f * f));
        Set(pose, rig.LegR, Vector3.Zero, RotX(25f * f));
        root.Rotation = RotX(-10f);
    }

    private static void Dance(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        float beat = t * MathF.Tau * 1.6f;
        float s = MathF.Sin(beat);
        // Both arms add the same signed swing, so they sway to one side together instead of
        // mirroring each other.
        Set(pose, rig.ArmL, Vector3.Zero, RotZ(-140f + 25f * s));
        Set(pose, rig.ArmR, Vector3.Zero, RotZ(140f + 25f * s));
        // Max lets one leg swing out at a time: the left while s is positive, the right while it
        // is negative.
        Set(pose, rig.LegL, Vector3.Zero, RotZ(-8f * MathF.Max(0, s)));
        Set(pose, rig.LegR, Vector3.Zero, RotZ(8f * MathF.Max(0, -s)));
        // Doubling the beat and taking the absolute value gives four hops per sway cycle.
        root.Offset = new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(beat * 2f)), 0);
        root.Rotation = RotY(25f * s) * RotZ(6f * s);
    }

    private static void Bite(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        // Runs from 0 to 1 over 0.55 s. The jaw is widest at u = 0.45 and shut by 0.65. The lunge
        // pulls back to −0.3 by 0.35, reaches 1 at 0.65, and returns to 0 between 0.7 and 1, so
        // the held last pose is the rest pose.
        float u = t / Length(Motion.Bite);
        // Rear up and open, then snap down and shut.
        float open = u < 0.45f ? Smooth(u / 0.45f) : 1f - Smooth((u - 0.45f) / 0.2f);
        float lunge = u < 0.35f ? -0.3f * Smooth(u / 0.35f) : -0.3f + 1.3f * Smooth((u - 0.35f) / 0.3f) - Smooth((u - 0.7f) / 0.3f);
        var segs = rig.Segments;
        for (int i = 0; i < segs.Length; i++)
        {
            float k = (i + 1f) / segs.Length;
            // Squaring k bends the body in a curve: at full lunge the top of four segments moves
            // 0.5 forward and the lowest about 0.03.
            Set(pose, segs[i], new Vector3(0, 0, lunge * 0.5f * k * k), RotX(lunge * 12f * k));
        }
        var head = new Vector3(0, -0.25f * MathF.Max(0, lunge), lunge * 0.7f);
        Set(pose, rig.Head, head, RotX(22f * MathF.Max(0, lunge) - 15f * open));
        Set(pose, rig.Jaw, head + new Vector3(0, -0.1f * open, 0), RotX(22f * MathF.Max(0, lunge) + 40f * open));
    }

    private static void Chew(MotionRig rig, float t, Span<PartPose> pose, ref PartPose root)
    {
        // Starts at 0, so the chew begins with the body unsquashed, and peaks three times a
        // second.
        float c = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau * 3f);
        var segs = rig.Segments;
        for (int i = 0; i < segs.Length; i++)
        {
            float wave = MathF.Sin(t * MathF.Tau * 3f - i * 0.9f);
            // The sag adds up along the body: with four segments at c = 1 they sink 0, 0.03, 0.06
            // and 0.09, and the head 0.12, so the stack closes up evenly.
            Set(pose, segs[i], new Vector3(0, -0.03f * i * c, 0), Quaternion.Identity);
            SetScale(pose, segs[i], new Vector3(1f + 0.08f * wave, 1f - 0.06f * wave, 1f + 0.08f * wave));
        }
        var head = new Vector3(0, -0.03f * segs.Length * c, 0);
        Set(pose, rig.Head, head, RotX(-6f * c));
        Set(pose, rig.Jaw, head, RotX(6f + 24f * c));
    }

    private static void Open(MotionRig rig, float t, Span<PartPose> pose)
    {
        // The overshoot joins after 0.3 s and is gone by 0.8 s. At 0.5 s k is about 1.055, which
        // puts the doors near 105 degrees before they settle at 100.
        float k = Smooth(t / Length(Motion.Open));
        // A little overshoot makes doors feel sprung.
        k += 0.06f * MathF.Sin(MathF.Min(1f, t / 0.8f) * MathF.PI) * (t > Length(Motion.Open) * 0.6f ? 1f : 0f);
        Set(pose, rig.DoorL, Vector3.Zero, RotY(-100f * k));
        Set(pose, rig.DoorR, Vector3.Zero, RotY(100f * k));
        Set(pose, rig.Lid, Vector3.Zero, RotX(-110f * k));
    }

    private static void Punch(MotionRig rig, float t, Span<PartPose> pose)
    {
        float u = t / Length(Motion.Punch);
        // Fully out at u = 0.25, held until 0.4 because Smooth clamps negative input to 0, then
        // drawn back by 1.
        float reach = u < 0.25f ? Smooth(u / 0.25f) : 1f - Smooth((u - 0.4f) / 0.6f);
        Set(pose, rig.Glove, new Vector3(0, 0, 1.2f * reach), Quaternion.Identity);
        SetScale(pose, rig.Glove, new Vector3(1f + 0.15f * reach));
        Set(pose, rig.ArmR, Vector3.Zero, RotX(-90f * reach));
    }

    private static void Bump(float t, Vector3 direction, ref PartPose root)
    {
        float u = t / Length(Motion.Bump);
        float b = Bell(u);
        // Normalizing a zero vector gives NaN, so a missing direction falls back to forward.
        var d = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        root.Offset = d * 0.45f * b;
        // Swaps between squash and stretch while dying away: at u = 0.25 it is 0.09, so height is
        // 0.91 and width 1.09. At u = 1 offset and squash are both back to about 0.
        float squash = MathF.Sin(u * MathF.PI * 2f) * 0.12f * (1f - u);
        root.Scale = new Vector3(1f + squash, 1f - squash, 1f + squash);
    }
}
