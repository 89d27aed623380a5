namespace Tessel.Audio;

/// <summary>The game's small sounds, synthesised at start-up (deterministic: the same samples every run).</summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    public static AudioClip Make(string name) => name switch
    {
        "blip" => new AudioClip(name, Tone(0.09f, t => 880f + 440f * t, 0.35f, Square)),
        "pop" => new AudioClip(name, Tone(0.12f, t => 520f * (1f - 0.6f * t), 0.5f, Sine, attack: 0.004f)),
        "coin" => new AudioClip(name, Coin()),
        "chomp" => new AudioClip(name, Chomp()),
        "click" => new AudioClip(name, Tone(0.03f, _ => 1400f, 0.3f, Square)),
        "whoosh" => new AudioClip(name, Noise(0.35f, 0.35f, swell: true)),
        "thud" => new AudioClip(name, Tone(0.18f, t => 140f * (1f - 0.5f * t), 0.7f, Sine)),
        _ => throw new ArgumentException($"No synthesised clip named '{name}' (known: blip, pop, coin, chomp, click, whoosh, thud)."),
    };

    public static readonly string[] Names = { "blip", "pop", "coin", "chomp", "click", "whoosh", "thud" };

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
            phase += freq(t) / Rate;
            float env = MathF.Min(1f, i / (attack * Rate)) * (1f - t) * (1f - t);
            s[i] = wave(phase) * env * volume;
        }
        return s;
    }

    // Two bell partials a fifth apart: the classic pickup ding.
    private static float[] Coin()
    {
        int n = (int)(0.4f * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.07f ? 988f : 1319f;
            float env = MathF.Exp(-t * (t < 0.07f ? 10f : 7f)) * MathF.Min(1f, i / 60f);
            s[i] = (MathF.Sin(t * f * MathF.Tau) + 0.3f * MathF.Sin(t * f * 2f * MathF.Tau)) * env * 0.35f;
        }
        return s;
    }

    // Two short bursts of filtered noise over a low thump: a bite.
    private static float[] Chomp()
    {
        int n = (int)(0.32f * Rate);
        var s = new float[n];
        uint seed = 12345;
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            seed = seed * 1664525u + 1013904223u;
            float noise = ((seed >> 9) / 4194304f) * 2f - 1f;
            lp += (noise - lp) * 0.25f;
            float bite = t < 0.12f ? MathF.Exp(-t * 30f) : MathF.Exp(-(t - 0.16f) * 28f) * (t > 0.16f ? 1f : 0f);
            float thump = MathF.Sin(t * MathF.Tau * (110f - 120f * t)) * MathF.Exp(-t * 12f);
            s[i] = (lp * 0.9f * bite + thump * 0.5f) * 0.6f;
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
            lp += (noise - lp) * (0.05f + 0.3f * t);
            float env = swell ? MathF.Sin(t * MathF.PI) : 1f - t;
            s[i] = lp * env * volume * 2f;
        }
        return s;
    }
}
