namespace Wormfeed.Game.Presentation;

/// <summary>
/// Pulses its local scale as 1 + intensity × sin(2π × frequency × t) on unscaled time while on.
/// <see cref="Stop"/> puts the scale back to exactly 1.
/// </summary>
public class PulsingObject : Component
{
    public float pulseIntensity = 0.1f;
    public float pulseFrequency = 1f;
    [RuntimeOnly] public float time;

    protected override void OnUpdate()
    {
        time += Time.UnscaledDeltaTime;
        Transform.LocalScale = new Vector3(1f + pulseIntensity * MathF.Sin(MathF.Tau * pulseFrequency * time));
    }

    public void Play() => Enabled = true;

    public void Stop()
    {
        CancelScheduled(nameof(Stop));
        Enabled = false;
        Transform.LocalScale = Vector3.One;
        time = 0f;
    }

    /// <summary>Pulses <paramref name="count"/> times, then stops (scaled time).</summary>
    public void DoPulsations(int count)
    {
        if (pulseFrequency <= 0f) return;
        // A pending stop from an earlier, shorter request would cut this one short.
        CancelScheduled(nameof(Stop));
        Enabled = true;
        Schedule(nameof(Stop), count / pulseFrequency);
    }
}
