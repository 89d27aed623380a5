using Tessel.Tweening;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Moves its object up and back along world Y: start Y + curve(p) × magnitude (downwards when
/// reversed), p going 0 → 1 → 0 every 2 / speed seconds of game time. X and Z stay where it was created.
/// </summary>
public class PingPongMover : Component
{
    public float speed = 1f;
    public float magnitude = 0.5f;
    public bool isReverse;
    public bool randomReverse;
    public Ease easeCurve = Ease.Linear;
    [RuntimeOnly] public Vector3 startPos;
    [RuntimeOnly] public Vector3 lastPos;

    protected override void OnCreate()
    {
        startPos = Transform.Position;
        lastPos = startPos;
        if (randomReverse) isReverse = Host.Random.Value() > 0.5f;
    }

    /// <summary>t folded into 0..1..0 with period 2.</summary>
    public static float PingPong01(float t)
    {
        float m = t - 2f * MathF.Floor(t / 2f);
        return 1f - MathF.Abs(m - 1f);
    }

    protected override void OnUpdate()
    {
        float p = PingPong01(Time.Now * speed);
        float offset = Easing.Evaluate(easeCurve, p) * magnitude;
        if (isReverse) offset = -offset;
        lastPos = new Vector3(startPos.X, startPos.Y + offset, startPos.Z);
        Transform.Position = lastPos;
    }
}
