using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessel.Core;

namespace Tessel.Audio;

/// <summary>
/// Plays clips on the audio device when the window opened one. Without a device (headless, or a
/// machine with no sound card) every call still works and is silent; one log line says so.
/// One-shots of the same clip overlap through a few voices per clip.
/// </summary>
public sealed unsafe class AudioSystem : EngineSystem
{
    private const int VoicesPerClip = 4;
    private bool _opened;
    private bool _toldSilent;
    private readonly List<AudioClip> _loaded = new();
    private readonly List<AudioSource> _loops = new();
    private readonly Dictionary<string, AudioClip> _library = new(StringComparer.Ordinal);

    public bool DeviceReady { get; private set; }
    /// <summary>Volume of everything, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Plays asked for since start, heard or not (headless checks count them).</summary>
    public long PlayCount { get; private set; }
    /// <summary>The clip of the latest play asked for.</summary>
    public AudioClip? LastPlayed { get; private set; }

    internal void OpenDevice()
    {
        if (_opened) return;
        _opened = true;
        QuietAlsa();
        // Our own line below says it better than the backend's warning.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) { TellSilent("no audio device was found"); return; }
        // Make and upload the synthesised clips now, so a first play never stalls a frame.
        foreach (var name in ClipSynth.Names) EnsureLoaded(Clip(name));
        foreach (var name in Assets.Makers<AudioClip>.Names()) EnsureLoaded(Clip(name));
    }

    // ALSA prints its configuration complaints to stderr on machines without a sound card; route them nowhere.
    private static bool _alsaQuieted;

    private static void QuietAlsa()
    {
        if (_alsaQuieted || !OperatingSystem.IsLinux()) return;
        _alsaQuieted = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    internal void CloseDevice()
    {
        if (!_opened) return;
        foreach (var c in _loaded)
        {
            if (c.Voices == null) continue;
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Voices[0]);
            c.Voices = null;
        }
        _loaded.Clear();
        if (DeviceReady) Raylib.CloseAudioDevice();
        DeviceReady = false;
        _opened = false;
    }

    private void TellSilent(string why)
    {
        if (_toldSilent) return;
        _toldSilent = true;
        Host.Log.Info($"<color=#4cff99>Audio: {why}; the game runs silent.</color>");
    }

    /// <summary>A named clip: registered on this system, synthesised ("blip", "pop", "click", "whoosh", "thud") or made by a factory registered with <see cref="Assets.Makers{T}"/>.</summary>
    public AudioClip Clip(string name)
    {
        if (_library.TryGetValue(name, out var c)) return c;
        c = ClipSynth.TryMake(name) ?? (Assets.Makers<AudioClip>.TryMake(name, out var made) ? made
            : throw new ArgumentException($"No clip named '{name}' (known: {string.Join(", ", [.. ClipSynth.Names, .. Assets.Makers<AudioClip>.Names()])})."));
        _library[name] = c;
        return c;
    }

    public void Register(AudioClip clip) => _library[clip.Name] = clip;
    public bool TryGetRegistered(string name, out AudioClip clip) => _library.TryGetValue(name, out clip!);
    public bool HasClip(string name) => _library.ContainsKey(name) || Array.IndexOf(ClipSynth.Names, name) >= 0 || Assets.Makers<AudioClip>.Has(name);

    /// <summary>Plays a clip once at a volume, over whatever else plays. Returns the voice (−1 when silent).</summary>
    internal int PlayOnce(AudioClip clip, float volume, float pitch = 1f)
    {
        PlayCount++;
        LastPlayed = clip;
        if (!DeviceReady) { TellSilent(_opened ? "no audio device was found" : "no audio device in headless mode"); return -1; }
        if (!EnsureLoaded(clip)) return -1;
        var voices = clip.Voices!;
        int v = clip.NextVoice;
        clip.NextVoice = (v + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[v], Math.Clamp(volume * MasterVolume, 0f, 1f));
        Raylib.SetSoundPitch(voices[v], pitch);
        Raylib.PlaySound(voices[v]);
        return v;
    }

    internal bool IsVoicePlaying(AudioClip clip, int voice)
        => DeviceReady && clip.Voices != null && voice >= 0 && voice < clip.Voices.Length && Raylib.IsSoundPlaying(clip.Voices[voice]);

    internal void StopVoice(AudioClip clip, int voice)
    {
        if (DeviceReady && clip.Voices != null && voice >= 0 && voice < clip.Voices.Length) Raylib.StopSound(clip.Voices[voice]);
    }

    internal void SetVoiceVolume(AudioClip clip, int voice, float volume)
    {
        if (DeviceReady && clip.Voices != null && voice >= 0 && voice < clip.Voices.Length)
            Raylib.SetSoundVolume(clip.Voices[voice], Math.Clamp(volume * MasterVolume, 0f, 1f));
    }

    internal void AddLoop(AudioSource s) { if (!_loops.Contains(s)) _loops.Add(s); }
    internal void RemoveLoop(AudioSource s) => _loops.Remove(s);

    protected internal override void OnFrameEnd()
    {
        for (int i = 0; i < _loops.Count; i++) _loops[i].KeepLooping();
    }

    private bool EnsureLoaded(AudioClip clip)
    {
        if (clip.Voices != null) return true;
        if (clip.LoadFailed) return false;
        Sound sound;
        if (clip.Samples != null)
        {
            var pcm = new short[clip.Samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else
        {
            if (clip.Path == null || !File.Exists(clip.Path))
            {
                clip.LoadFailed = true;
                Host.Log.Warning($"<color=#4cff99>Audio: the sound file '{clip.Path}' of clip '{clip.Name}' was not found; it plays silent.</color>");
                return false;
            }
            sound = Raylib.LoadSound(clip.Path);
            clip.Length = sound.FrameCount / 44100f;
        }
        if (sound.FrameCount == 0)
        {
            clip.LoadFailed = true;
            Host.Log.Warning($"<color=#4cff99>Audio: clip '{clip.Name}' could not be decoded; it plays silent.</color>");
            return false;
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        clip.Voices = voices;
        _loaded.Add(clip);
        return true;
    }

    protected internal override void OnShutdown() { }
}
