namespace Wormfeed.Game.Actors;

/// <summary>
/// Keeps the bar's beam spanning its two pieces: centred between them and as long as they are apart
/// (the beam's model is one unit long across X). Runs after the width tweens of the frame.
/// </summary>
public class WeaponBarStretch : Component
{
    internal Transform? _left;
    internal Transform? _right;

    protected override void OnLateUpdate()
    {
        if (_left == null || _right == null) return;
        float l = _left.LocalPosition.X, r = _right.LocalPosition.X;
        var t = Transform;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        float mid = (l + r) * 0.5f, span = MathF.Max(MathF.Abs(r - l), 1e-4f);
        if (p.X != mid) t.LocalPosition = new Vector3(mid, p.Y, p.Z);
        if (s.X != span) t.LocalScale = new Vector3(span, s.Y, s.Z);
    }
}
