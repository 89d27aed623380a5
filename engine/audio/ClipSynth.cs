/*
 * Computes five short sounds as arrays of float samples at Rate. TryMake picks the recipe by exact
 * name and gives null for an unknown one; nothing is kept, so each call computes its samples
 * again. Tone builds the pitched sounds from a frequency curve and a waveform, and Noise builds
 * the whoosh.
 */
namespace Tessel.Audio;

/// <summary>
/// Small interface sounds, synthesised at start-up (deterministic: the same samples every run).
/// Game code adds its own through <see cref="Assets.Makers{T}"/> of <see cref="AudioClip"/>.
/// </summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    public static AudioClip? TryMake(string name) => name switch
    {
        "blip" => new AudioClip(name, Tone(0.09f, t => 880f + 440f * t, 0.35f, Square)),
        "pop" => new AudioClip(name, Tone(0.12f, t => 520f * (1f - 0.6f * t), 0.5f, Sine, attack: 0.004f)),
        "click" => new AudioClip(name, Tone(0.03f, _ => 1400f, 0.3f, Square)),
        "whoosh" => new AudioClip(name, Noise(0.35f, 0.35f, swell: true)),
        "thud" => new AudioClip(name, Tone(0.18f, t => 140f * (1f - 0.5f * t), 0.7f, Sine)),
        _ => null,
    };

    /// <summary>
    /// Repeats the names in TryMake's switch by hand, so a new sound must be added in both places.
    /// </summary>
    public static readonly string[] Names = { "blip", "pop", "click", "whoosh", "thud" };

    private static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);
    private static float Square(float phase) => (phase % 1f) < 0.5f ? 0.6f : -0.6f;

    private static float[] Tone(float seconds, Func<float, float> freq, float volume, Func<float, float> wave, float attack = 0.005f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Phase counts cycles and is summed sample by sample, so a gliding pitch bends the
            // wave without jumps. The curve gets t from 0 to just under 1, not seconds: "pop"
            // falls from 520 towards 208.
            phase += freq(t) / Rate;
            // A linear rise from 0 over the attack seconds, times a squared fall that nears 0 at
            // the end, avoids clicks at both edges.
            float env = MathF.Min(1f, i / (attack * Rate)) * (1f - t) * (1f - t);
            s[i] = wave(phase) * env * volume;
        }
        return s;
    }

    private static float[] Noise(float seconds, float volume, bool swell)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        uint seed = 777;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            seed = seed * 1664525u + 1013904223u;
            float noise = ((seed >> 9) / 4194304f) * 2f - 1f;
            // One-pole low-pass filter whose coefficient climbs from 0.05 towards 0.35, so the
            // noise starts dull and brightens.
            lp += (noise - lp) * (0.05f + 0.3f * t);
            float env = swell ? MathF.Sin(t * MathF.PI) : 1f - t;
            s[i] = lp * env * volume * 2f;
        }
        return s;
    }
}
