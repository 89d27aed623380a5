using Raylib_cs;
using Tessel.Core;

namespace Tessel.Audio;

/// <summary>
/// A sound: mono samples made in code, or a file (wav, ogg, mp3) read when first played with an
/// audio device. Shared, never copied, by templates.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public string Name { get; }
    /// <summary>Samples in −1..1 when made in code; null for file clips.</summary>
    public float[]? Samples { get; }
    public int SampleRate { get; }
    public string? Path { get; }
    /// <summary>Length in seconds (file clips: known once loaded, else 0).</summary>
    public float Length { get; internal set; }

    // Backend state: the sound and its aliases, so one-shots of the same clip overlap.
    internal Sound[]? Voices;
    internal int NextVoice;
    internal bool LoadFailed;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Length = samples.Length / (float)sampleRate;
    }

    private AudioClip(string name, string path) { Name = name; Path = path; }

    public static AudioClip FromFile(string path, string? name = null) => new(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path);

    public override string ToString() => $"AudioClip({Name})";
}
