using Tessel.Assets;
using Tessel.Audio;

namespace Wormfeed.Game.Art;

/// <summary>The game's own synthesised sounds: the coin pickup ding and the worm's bite.</summary>
internal static class GameSounds
{
    private const int Rate = ClipSynth.Rate;

    public static void Register()
    {
        Makers<AudioClip>.Register("coin", static n => new AudioClip(n, Coin()));
        Makers<AudioClip>.Register("chomp", static n => new AudioClip(n, Chomp()));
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
}
