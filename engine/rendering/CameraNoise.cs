using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Shakes a virtual camera: a smooth random offset (sums of slow sines with random phases) of
/// <see cref="Amplitude"/> × <see cref="AmplitudeGain"/>. Gain 0 mutes it at once.
/// </summary>
public sealed class CameraNoise : Component
{
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;
    /// <summary>Largest offset per axis at gain 1, world units.</summary>
    public Vector3 Amplitude = new(0.25f, 0.25f, 0.1f);
    /// <summary>Base frequency, hertz.</summary>
    public float Frequency = 6f;

    [RuntimeOnly] private float _time;
    [RuntimeOnly] private Vector3 _phase;
    [RuntimeOnly] private bool _seeded;

    /// <summary>The offset this frame (world units, in the camera's frame).</summary>
    public Vector3 CurrentOffset { get; private set; }

    internal void Advance(float dt)
    {
        if (!_seeded)
        {
            var rng = Host.GetSystem<CameraRigSystem>().NoiseRandom;
            _phase = new Vector3(rng.Range(0f, 100f), rng.Range(0f, 100f), rng.Range(0f, 100f));
            _seeded = true;
        }
        _time += dt * Frequency * FrequencyGain;
        if (AmplitudeGain == 0f) { CurrentOffset = Vector3.Zero; return; }
        CurrentOffset = new Vector3(Wave(_time + _phase.X), Wave(_time * 1.13f + _phase.Y), Wave(_time * 0.87f + _phase.Z)) * Amplitude * AmplitudeGain;
    }

    // Two incommensurate sines: smooth, never quite repeating, within −1..1.
    private static float Wave(float t) => 0.6f * MathF.Sin(t * MathF.Tau) + 0.4f * MathF.Sin(t * MathF.Tau * 2.31f + 1.7f);
}
