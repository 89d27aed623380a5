using Tessel.Audio;
using Tessel.Storage;

namespace Vellix.Audio;

/// <summary>
/// Plays requested sound sets on one audio source, behind the player's sound switch, at most once
/// per set per frame. The switch is read from the preference store ("audioON", absent means on,
/// anything but 1 reads as off; a stored value other than 0 or 1 is damage, dropped with a warning)
/// each time the manager is enabled and stored on every change.
/// </summary>
public class VX_AudioManager : Component
{
    public const string audioKey = "audioON";
    public bool showLogs;
    public SharedVariable<bool>? audioStatus;
    public AudioSource? audioSource;
    public EventChannel<bool>? onAudioStatusChange;
    public VX_Audio_SoundSetEvent? playSoundRequest;

    [RuntimeOnly] public List<VX_SoundSet> playedThisFrame = new();
    [RuntimeOnly] private List<VX_SoundSet>? _warnedEmpty;

    public bool AudioOn => audioStatus != null && audioStatus.Value;

    protected override void OnCreate()
    {
        if (audioSource == null) audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // Room for every set to play in one frame, made now: a frame with more sounds than ever
        // would grow the list in the middle of play.
        int sets = 0;
        foreach (var a in Host.LoadedAssets) if (a is VX_SoundSet) sets++;
        playedThisFrame = new List<VX_SoundSet>(Math.Max(16, sets));
        Prefs.RejectOutOfRange(audioKey, 0, 1);   // a switch stores 0 or 1: anything else is damage and reads as on
        if (audioStatus != null) audioStatus.Value = Prefs.GetInt(audioKey, 1) == 1;
        else Host.Log.Warning($"<color=#4cff99>Audio: no sound switch assigned on '{Name}'; nothing plays.</color>");
        Listen(onAudioStatusChange, Save);
        Listen<VX_SoundSet>(playSoundRequest, PlaySound);
    }

    public void Save()
    {
        if (audioStatus != null) Prefs.SetInt(audioKey, audioStatus.Value ? 1 : 0);
    }

    public void PlaySound(VX_SoundSet soundSet)
    {
        if (soundSet == null || !AudioOn || PlayedThisFrame(soundSet)) return;
        var clip = soundSet.GetSound();
        if (clip == null)
        {
            // An empty set is an authoring slip: say so once instead of failing every play.
            _warnedEmpty ??= new List<VX_SoundSet>();
            if (!_warnedEmpty.Contains(soundSet))
            {
                _warnedEmpty.Add(soundSet);
                Host.Log.Warning($"<color=#4cff99>Audio: sound set '{soundSet.Name}' has no clips; it plays nothing.</color>");
            }
            return;
        }
        playedThisFrame.Add(soundSet);
        if (audioSource != null)
        {
            if (soundSet.playOneShot) audioSource.PlayOneShot(clip, soundSet.volume);
            else
            {
                audioSource.Clip = clip;
                audioSource.Volume = soundSet.volume;
                audioSource.Play();
            }
        }
        if (showLogs) Host.Log.Info("<color=#4cff99>Audio: " + soundSet.Name + "</color>");
    }

    // By reference: the list's own search makes the type's default comparer at its first use in
    // the process, which is the first sound of play.
    private bool PlayedThisFrame(VX_SoundSet set)
    {
        var played = playedThisFrame;
        for (int i = 0; i < played.Count; i++) if (ReferenceEquals(played[i], set)) return true;
        return false;
    }

    /// <summary>Plays a clip once at a volume scale, whatever the switch says and however often.</summary>
    public void PlaySound(AudioClip? clip, float volumeScale)
    {
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip, volumeScale);
    }

    protected override void OnLateUpdate() => playedThisFrame.Clear();
}
