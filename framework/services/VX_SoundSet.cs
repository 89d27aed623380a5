using Tessel.Audio;

namespace Vellix.Audio;

/// <summary>A named set of interchangeable clips; each play picks one at random from the host's generator.</summary>
public class VX_SoundSet : DataAsset
{
    public string description = "";
    public AudioClip?[] soundsElements = Array.Empty<AudioClip?>();
    /// <summary>True: overlapping one-shot plays; false: the source's clip is replaced and played.</summary>
    public bool playOneShot = true;
    public float volume = 1f;

    /// <summary>A clip drawn uniformly from the set; null when the set is empty.</summary>
    public AudioClip? GetSound()
    {
        if (soundsElements == null || soundsElements.Length == 0) return null;
        return soundsElements[Host.Current.Random.Range(0, soundsElements.Length)];
    }
}
