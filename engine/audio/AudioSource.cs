using Tessel.Core;

namespace Tessel.Audio;

/// <summary>
/// Plays clips: <see cref="PlayOneShot"/> overlaps whatever plays; <see cref="Play"/> plays the
/// source's own clip (looped when <see cref="Loop"/>), replacing its previous play. Silent, with
/// the same timing of <see cref="IsPlaying"/>, when there is no audio device.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnEnable;
    public bool Mute;

    [RuntimeOnly] private int _voice = -1;
    [RuntimeOnly] private AudioClip? _playing;
    [RuntimeOnly] private double _until;
    [RuntimeOnly] private bool _looping;

    private AudioSystem Audio => Host.GetSystem<AudioSystem>();

    /// <summary>True while the source's own clip plays (a loop until stopped).</summary>
    public bool IsPlaying => _looping || (_playing != null && Host.Clock.UnscaledTime < _until);

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _playing = Clip;
        _until = Host.Clock.UnscaledTime + Clip.Length / MathF.Max(0.01f, Pitch);
        _voice = Mute ? -1 : Audio.PlayOnce(Clip, Volume, Pitch);
        if (Loop) { _looping = true; Audio.AddLoop(this); }
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, overlapping other plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute) return;
        Audio.PlayOnce(clip, Volume * volumeScale, Pitch);
    }

    public void Stop()
    {
        if (_playing != null) Audio.StopVoice(_playing, _voice);
        if (_looping) Audio.RemoveLoop(this);
        _looping = false;
        _playing = null;
        _voice = -1;
    }

    /// <summary>Restarts a finished loop (called once per frame by the audio system).</summary>
    internal void KeepLooping()
    {
        if (!_looping || _playing == null) return;
        double now = Host.Clock.UnscaledTime;
        if (now < _until && (_voice < 0 || Audio.IsVoicePlaying(_playing, _voice))) return;
        if (now < _until) return;
        _until = now + _playing.Length / MathF.Max(0.01f, Pitch);
        _voice = Mute ? -1 : Audio.PlayOnce(_playing, Volume, Pitch);
    }

    protected override void OnEnable() { if (PlayOnEnable) Play(); }
    protected override void OnDisable() => Stop();
}
