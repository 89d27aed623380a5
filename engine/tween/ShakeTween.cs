using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>
/// A shake: n segments as for a punch, of equal length, moving linearly between random targets.
/// Each target direction is the last one turned by 180° ± randomness; magnitudes fall from the
/// strength to 0 when fading out. Targets are drawn from the host's generator when the shake starts.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal Transform Transform = null!;
    internal OffsetChannel Channel;
    internal Vector3 Strength;
    internal int Vibrato = 10;
    internal float Randomness = 90f;
    internal bool FadeOut = true;
    private OffsetBase _base;
    private Vector3[] _targets = Array.Empty<Vector3>();
    private int _n;

    protected override void Capture()
    {
        _base.Capture(Transform, Channel);
        _n = PunchTween.Segments(Vibrato, Duration);
        if (_targets.Length < _n) _targets = new Vector3[_n];
        var rng = Sys.Host.Random;
        Vector3 dir = rng.OnUnitSphere();
        for (int i = 0; i < _n; i++)
        {
            if (i > 0)
            {
                Vector3 axis = Vector3.Cross(dir, rng.OnUnitSphere());
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? VMath.Right : VMath.Up);
                axis = Vector3.Normalize(axis);
                float angle = (180f + rng.Range(-Randomness, Randomness)) * VMath.Deg2Rad;
                dir = Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)));
            }
            float magnitude = i == _n - 1 ? 0f : FadeOut ? 1f - (float)i / (_n - 1) : 1f;
            _targets[i] = dir * Strength * magnitude;
        }
    }

    protected override void Apply(float u)
    {
        if (u <= 0f || u >= 1f) { _base.WriteStart(Transform, Channel); return; }
        float x = u * _n;
        int i = Math.Min(_n - 1, (int)x);
        float f = x - i;
        Vector3 from = i == 0 ? Vector3.Zero : _targets[i - 1];
        _base.Write(Transform, Channel, from + (_targets[i] - from) * f);
    }

    protected override void Clear() => Transform = null!;
}
