using System.Collections;
using Vellix.Utility;
using Tessel.Physics;

namespace Vellix.Economy;

/// <summary>
/// A hop to the side in a random direction, growing from nothing, shortened in front of obstacles.
/// </summary>
public class VX_DropAnimationBounce : VX_DropAnimation
{
    public enum SpaceDimensions { _2D = 0, _3D = 1 }

    public const float FullTurn = 6.2831855f;
    /// <summary>Layers 0 to 30.</summary>
    public const int DefaultCollisionMask = 0x7FFFFFFF;

    public SpaceDimensions movementSpace = SpaceDimensions._3D;
    public VX_Curve bounceCurve = new(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0f));
    public float bounceHeight = 0.2f;
    public float bounceDuration = 0.5f;
    public float sideMovement = 0.5f;
    /// <summary>Share of the hop over which the drop grows from scale 0 to 1.</summary>
    public float growthDuration = 0.2f;
    public bool avoidCollisions = true;
    public SpaceDimensions physicsMode = SpaceDimensions._3D;
    /// <summary>Layer bits the obstacle probe hits.</summary>
    public int collisionMask = DefaultCollisionMask;
    public float collisionRadius = 0.5f;

    public override IEnumerator Routine(Component caller, VX_Drop drop)
    {
        var tr = drop.Transform;
        Vector3 start = tr.Position;
        float angle = caller.Host.Random.Range(0f, FullTurn);
        Vector3 dir = movementSpace == SpaceDimensions._3D
            ? new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle))
            : new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        float side = SideDistance(start, dir);
        Vector3 end = start + dir * side;

        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / bounceDuration;
            float h = Math.Clamp(t, 0f, 1f);
            h = h * h * (3f - 2f * h);
            Vector3 p = start + (end - start) * h;
            p.Y += bounceHeight * bounceCurve.Evaluate(t);
            tr.Position = p;
            float grow = growthDuration > 0f ? Math.Clamp(t / growthDuration, 0f, 1f) : 1f;
            tr.LocalScale = new Vector3(grow);
            yield return null;
        }
    }

    /// <summary>How far the hop goes along <paramref name="dir"/>: short of the first obstacle by the radius.</summary>
    public float SideDistance(Vector3 start, Vector3 dir)
    {
        float side = sideMovement;
        if (!avoidCollisions) return side;
        float reach = sideMovement + collisionRadius;
        // The engine has one physics world: the flat probe runs in the x-y plane of that world.
        Vector3 probe = physicsMode == SpaceDimensions._3D ? dir : new Vector3(dir.X, dir.Y, 0f);
        if (probe.LengthSquared() < 1e-10f) return side;
        probe = Vector3.Normalize(probe);
        if (!Physics.Raycast(start, probe, reach, out var hit, collisionMask, includeTriggers: false)) return side;
        Vector3 d = hit.Point - start;
        float dist = physicsMode == SpaceDimensions._3D ? new Vector2(d.X, d.Z).Length() : new Vector2(d.X, d.Y).Length();
        // An obstacle closer than the radius keeps the drop in place rather than sending it backwards.
        return MathF.Max(0f, dist - collisionRadius);
    }
}
