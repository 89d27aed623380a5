using System.Collections;
using Vellix.Utility;

namespace Vellix.Economy;

/// <summary>Scales a drop along a curve over a fixed time (a shrink on collection, a pop on spawn).</summary>
public class VX_DropAnimationScale : VX_DropAnimation
{
    public float duration = 0.5f;
    /// <summary>Scale factor over normalised time.</summary>
    public VX_Curve scaleCurve = new(new Vector2(0f, 1f), new Vector2(1f, 0f)) { linear = true };

    public override IEnumerator Routine(Component caller, VX_Drop drop)
    {
        var tr = drop.Transform;
        float t = 0f;
        while (t < 1f)
        {
            t += duration > 0f ? Time.DeltaTime / duration : 1f;
            tr.LocalScale = new Vector3(scaleCurve.Evaluate(t));
            yield return null;
        }
    }
}
