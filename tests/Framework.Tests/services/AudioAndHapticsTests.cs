/*
 * Runs the sound and vibration managers, their stored switches and the components that request
 * feedback on a real host with a private data folder. ServiceRig builds the host first, then the
 * event channels and switches, and enables both managers last. A test raises a channel, flips a
 * switch or clicks a button, then reads the result from the play counters, the log or the stored
 * preferences. Sound counts are taken relative to an earlier reading, and many tests step the host
 * between requests because a sound set plays once per frame at most.
 */
using Vellix.Audio;
using Vellix.Vibration;
using Tessel.Audio;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.services;

/// <summary>A host on a private data folder, so the stored switches start absent.</summary>
public sealed class ServiceRig : IDisposable
{
    public readonly string Folder = TestHost.NewFolder("wf-services");
    public Host Host { get; private set; }
    public readonly VX_Audio_SoundSetEvent PlaySound;
    public readonly VX_HapticTypeEvent Vibrate;
    public readonly BoolVariable AudioOn, VibrationOn;
    public VX_AudioManager Audio = null!;
    public VX_VibrationManager Vibration = null!;
    public readonly VX_DesktopHaptics Haptics;

    /// <summary>
    /// The callback runs when the host exists but neither manager is enabled yet, which is the
    /// moment to seed preferences that the managers read on being enabled.
    /// </summary>
    public ServiceRig(Action<Host>? beforeManagers = null)
    {
        Host = new Host(1, Folder) { RethrowHookExceptions = true };
        PlaySound = DataAsset.Create<VX_Audio_SoundSetEvent>("PlaySound");
        Vibrate = DataAsset.Create<VX_HapticTypeEvent>("Vibrate");
        AudioOn = DataAsset.Create<BoolVariable>("AudioOn");
        VibrationOn = DataAsset.Create<BoolVariable>("VibrationOn");
        Haptics = new VX_DesktopHaptics(Host);
        beforeManagers?.Invoke(Host);
        var go = new GameObject("Feedback");
        // The managers must not be enabled before their channels, switches and haptics are
        // assigned, so the object stays inactive until the last line.
        go.SetActive(false);
        Audio = go.AddComponent<VX_AudioManager>();
        Audio.audioStatus = AudioOn;
        // The manager gets the variable together with that variable's own Changed channel, so
        // assigning Value in a test both alters the state and notifies the manager.
        Audio.onAudioStatusChange = AudioOn.Changed;
        Audio.playSoundRequest = PlaySound;
        Vibration = go.AddComponent<VX_VibrationManager>();
        Vibration.vibrationStatus = VibrationOn;
        Vibration.onVibrationStatusChange = VibrationOn.Changed;
        Vibration.vibrationRequest = Vibrate;
        Vibration.Haptics = Haptics;
        go.SetActive(true);
    }

    /// <summary>
    /// In expressions inside this class, the name System means this property and hides the System
    /// namespace.
    /// </summary>
    public AudioSystem System => Host.GetSystem<AudioSystem>();

    /// <summary>
    /// Clips are looked up by name in the host's audio system. Calling it with no clip names gives
    /// a set with an empty array, which the test for empty sets relies on.
    /// </summary>
    public VX_SoundSet Set(string name, params string[] clips)
    {
        var s = DataAsset.Create<VX_SoundSet>(name);
        s.soundsElements = clips.Select(c => (AudioClip?)System.Clip(c)).ToArray();
        return s;
    }

    /// <summary>
    /// The host goes first so that it has let go of the folder before the delete. An IOException
    /// from the delete is swallowed, so a file still in use cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class AudioManagerTests
{
    [Fact]
    public void A_set_plays_at_most_once_a_frame_and_different_sets_both_play()
    {
        using var rig = new ServiceRig();
        var blip = rig.Set("Blip", "blip");
        var pop = rig.Set("Pop", "pop");
        // One frame runs before the baseline is read, so sounds from start-up would not be
        // counted.
        rig.Host.Step();
        long before = rig.System.PlayCount;
        rig.PlaySound.Raise(blip);
        rig.PlaySound.Raise(blip);
        rig.Audio.PlaySound(blip);
        rig.PlaySound.Raise(pop);
        // Four requests give two plays: the second raise of blip and the direct call are dropped,
        // because both routes share the once-per-frame rule, while pop is a different set.
        Assert.Equal(2, rig.System.PlayCount - before);
        rig.Host.Step();
        rig.PlaySound.Raise(blip);   // the next frame plays it again
        Assert.Equal(3, rig.System.PlayCount - before);
        Assert.Equal("blip", rig.System.LastPlayed!.Name);

        // Ten different sets in one frame, more than ever before: none is refused and nothing grows.
        string[] clips = { "blip", "pop", "click", "whoosh", "thud" };
        // Ten sets share five clips, so each clip is asked for twice in one frame. That all ten
        // play shows the limit is kept per set and not per clip.
        var sets = Enumerable.Range(0, 10).Select(i => rig.Set("S" + i, clips[i % 5])).ToArray();
        rig.Host.Step();
        // The sets are created and the new frame is begun outside the measured call, so the zero
        // covers the raises alone.
        long bytes = Allocated.By(() => { foreach (var s in sets) rig.PlaySound.Raise(s); });
        Assert.Equal(0L, bytes);
        // The 3 plays counted so far plus 10 new ones.
        Assert.Equal(13, rig.System.PlayCount - before);
    }

    [Fact]
    public void With_sound_off_nothing_plays_or_is_noted_but_a_bare_clip_still_plays()
    {
        using var rig = new ServiceRig();
        var blip = rig.Set("Blip", "blip");
        rig.Host.Step();
        rig.AudioOn.Value = false;
        long before = rig.System.PlayCount;
        rig.PlaySound.Raise(blip);
        // A request refused by the switch leaves no entry, so it does not use up the set's one
        // play for the frame.
        Assert.Empty(rig.Audio.playedThisFrame);
        Assert.Equal(0, rig.System.PlayCount - before);
        // The overload taking a clip and a volume passes by both the switch and the once-per-frame
        // rule: two identical calls in one frame give two plays.
        rig.Audio.PlaySound(rig.System.Clip("click"), 0.5f);
        rig.Audio.PlaySound(rig.System.Clip("click"), 0.5f);
        Assert.Equal(2, rig.System.PlayCount - before);
    }

    [Fact]
    public void A_set_that_replaces_the_sources_clip_plays_on_the_source()
    {
        using var rig = new ServiceRig();
        var music = rig.Set("Loop", "whoosh");
        // With playOneShot off, the set takes over the manager's own source, so clip, volume and
        // playing state are checked there and not through the play count.
        music.playOneShot = false;
        music.volume = 0.4f;
        rig.Host.Step();
        rig.PlaySound.Raise(music);
        Assert.Equal(("whoosh", 0.4f, true), (rig.Audio.audioSource!.Clip!.Name, rig.Audio.audioSource.Volume, rig.Audio.audioSource.IsPlaying));
    }

    [Fact]
    public void An_empty_set_is_reported_once_and_plays_nothing()
    {
        using var rig = new ServiceRig();
        var empty = rig.Set("Nothing");
        rig.Host.Step();
        rig.PlaySound.Raise(empty);
        // The second raise happens in a new frame, so the once-per-frame rule cannot be what keeps
        // the warning from repeating.
        rig.Host.Step();
        rig.PlaySound.Raise(empty);
        Assert.Equal(1, rig.Host.Log.Count("'Nothing' has no clips", LogLevel.Warning));
    }

    [Fact]
    public void The_clip_is_drawn_from_the_whole_set()
    {
        using var rig = new ServiceRig();
        var set = rig.Set("Mixed", "blip", "pop", "thud");
        var seen = new HashSet<string>();
        // Sixty draws from three clips make it very unlikely that an even draw misses one.
        for (int i = 0; i < 60; i++) seen.Add(set.GetSound()!.Name);
        Assert.Equal(3, seen.Count);
    }
}

public class SwitchTests
{
    [Fact]
    public void First_launch_has_both_switches_on_and_turning_one_off_stores_zero_at_once()
    {
        using var rig = new ServiceRig();
        Assert.True(rig.AudioOn.Value);
        Assert.True(rig.VibrationOn.Value);
        // The switch reads as on although no key exists, so the default is applied without being
        // stored.
        Assert.False(rig.Host.Prefs.HasKey(VX_AudioManager.audioKey));
        rig.AudioOn.Value = false;
        rig.VibrationOn.Value = false;
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, rig.Host.Prefs.GetInt(VX_AudioManager.audioKey, -1));
        Assert.Equal(0, rig.Host.Prefs.GetInt(VX_VibrationManager.vibrationKey, -1));
        rig.AudioOn.Value = true;
        Assert.Equal(1, rig.Host.Prefs.GetInt(VX_AudioManager.audioKey, -1));
    }

    /// <summary>
    /// These numbers go in through the preference calls, so 2 and -1 reach the managers unchanged
    /// and count as off. The same kind of number found in the file is treated differently, as the
    /// next test shows.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]    // anything but 1 is off
    [InlineData(-1, false)]
    public void The_stored_switch_is_read_when_the_managers_are_enabled(int stored, bool on)
    {
        using var rig = new ServiceRig(h =>
        {
            h.Prefs.SetInt(VX_AudioManager.audioKey, stored);
            h.Prefs.SetInt(VX_VibrationManager.vibrationKey, stored);
        });
        Assert.Equal((on, on), (rig.AudioOn.Value, rig.VibrationOn.Value));
    }

    /// <summary>
    /// The store rejects the 7 while loading, so the audio key counts as absent and takes the
    /// first-launch default, on. The valid 0 for vibration survives from the same file. Seeding the
    /// file here works because the store reads it after the callback has run.
    /// </summary>
    [Fact]
    public void A_stored_switch_neither_0_nor_1_is_damage_reported_by_key_and_reads_as_on()
    {
        using var rig = new ServiceRig(h => File.WriteAllText(Path.Combine(h.DataFolder, Tessel.Storage.PreferenceStore.FileName),
            "{ \"version\": 1, \"ints\": { \"audioON\": 7, \"vibrationON\": 0 } }"));
        Assert.Equal((true, false), (rig.AudioOn.Value, rig.VibrationOn.Value));
        Assert.Equal(1, rig.Host.Log.Count("key \"audioON\" in \"ints\" holds the number 7", LogLevel.Warning));
        Assert.Equal(0, rig.Host.Log.Count("vibrationON", LogLevel.Warning));
        Assert.True(File.Exists(Path.Combine(rig.Folder, Tessel.Storage.PreferenceStore.FileName + ".damaged-1")));
    }
}

public class VibrationManagerTests
{
    /// <summary>
    /// Operation names and enum names differ for the impacts, such as "Light" and LightImpact, so
    /// each pair is spelled out.
    /// </summary>
    public static TheoryData<string, VX_HapticType> Named => new()
    {
        { "Selection", VX_HapticType.Selection }, { "Success", VX_HapticType.Success }, { "Warning", VX_HapticType.Warning },
        { "Failure", VX_HapticType.Failure }, { "Light", VX_HapticType.LightImpact }, { "Medium", VX_HapticType.MediumImpact },
        { "Heavy", VX_HapticType.HeavyImpact }, { "Rigid", VX_HapticType.RigidImpact }, { "Soft", VX_HapticType.SoftImpact },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Each_named_operation_plays_its_haptic_type(string operation, VX_HapticType type)
    {
        using var rig = new ServiceRig();
        // The empty type list picks the overload without parameters. If an operation is renamed,
        // the lookup gives null and the test fails here with an exception.
        typeof(VX_VibrationManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(rig.Vibration, null);
        Assert.Equal((1, type), (rig.Haptics.PlayCount, rig.Haptics.LastPlayed));
    }

    [Fact]
    public void Requests_play_behind_the_switch_and_the_loop_ignores_it()
    {
        using var rig = new ServiceRig();
        rig.Host.Step();
        Assert.True(rig.Haptics.Enabled);   // switched on at the first frame
        rig.Vibrate.Raise(VX_HapticType.HeavyImpact);
        rig.Vibration.showLogs = true;
        rig.VibrationOn.Value = false;
        rig.Vibrate.Raise(VX_HapticType.Success);
        rig.Vibration.Custom(VX_HapticType.Failure);
        // The count is still 1 and the last type still the first request's, so the switch stopped
        // both the raised Success and the direct Custom call.
        Assert.Equal((1, VX_HapticType.HeavyImpact), (rig.Haptics.PlayCount, rig.Haptics.LastPlayed));
        Assert.False(rig.Host.Log.Contains("Vibration Success"));
        // The switch is still off at this point, yet the loop starts.
        rig.Vibration.StartLoop();
        Assert.True(rig.Haptics.ContinuousRunning);
        rig.Vibration.StopLoop();
        Assert.False(rig.Haptics.ContinuousRunning);
    }

    [Fact]
    public void The_desktop_layer_logs_only_with_its_debug_switch()
    {
        using var host = TestHost.Create(rethrow: false);
        var quiet = new VX_DesktopHaptics(host);
        // The quiet layer plays first because both write to the same log; after the loud one, the
        // check for absence could not hold.
        quiet.Play(VX_HapticType.SoftImpact);
        Assert.False(host.Log.Contains("SoftImpact"));
        var loud = new VX_DesktopHaptics(host) { Debug = true };
        loud.Play(VX_HapticType.SoftImpact);
        Assert.True(host.Log.Contains("[debug]"));
    }
}

public class FeedbackWiringTests
{
    [Fact]
    public void A_raise_of_any_listed_channel_whatever_its_payload_asks_for_the_sound_and_the_haptic()
    {
        using var rig = new ServiceRig();
        var blip = rig.Set("Blip", "blip");
        var plain = DataAsset.Create<VoidEvent>();
        var typed = DataAsset.Create<IntEvent>();
        var go = new GameObject("wiring");
        go.SetActive(false);
        var f = go.AddComponent<VX_FeedbackOnEvents>();
        // The null in the middle must be skipped without losing the channel listed after it.
        f.channels = new EventChannelBase?[] { plain, null, typed };
        f.soundSet = blip;
        f.playSoundRequest = rig.PlaySound;
        f.haptic = VX_HapticType.LightImpact;
        f.vibrationRequest = rig.Vibrate;
        go.SetActive(true);
        rig.Host.Step();
        long before = rig.System.PlayCount;
        plain.Raise();
        // Both raises ask for the same set, so without a new frame between them the second sound
        // would be dropped and the count would be 1.
        rig.Host.Step();
        typed.Raise(3);
        Assert.Equal(2, rig.System.PlayCount - before);
        Assert.Equal(2, rig.Haptics.PlayCount);
        go.SetActive(false);
        // Once the component is inactive a raise must no longer reach it, so the haptic count
        // stays at 2.
        plain.Raise();
        Assert.Equal(2, rig.Haptics.PlayCount);
    }

    [Fact]
    public void Every_button_under_the_root_clicks_with_a_sound_inactive_ones_included()
    {
        using var rig = new ServiceRig();
        var click = rig.Set("Click", "click");
        var canvas = new GameObject("canvas");
        var hidden = new GameObject("panel");
        hidden.Transform.SetParent(canvas.Transform, false);
        // The button sits below an inactive panel, where a search limited to active objects would
        // miss it. The feedback object is the panel's sibling, so the search has to begin above
        // it, at the canvas.
        hidden.SetActive(false);
        var button = new GameObject("button");
        button.Transform.SetParent(hidden.Transform, false);
        var b = button.AddComponent<Button>();
        var holder = new GameObject("feedback");
        holder.Transform.SetParent(canvas.Transform, false);
        var f = holder.AddComponent<VX_ButtonClickFeedback>();
        f.soundSet = click;
        f.playSoundRequest = rig.PlaySound;
        rig.Host.Step();
        Assert.Equal(1, f.ButtonCount);
        hidden.SetActive(true);
        long before = rig.System.PlayCount;
        b.Click();
        Assert.Equal(1, rig.System.PlayCount - before);
        Assert.Equal("click", rig.System.LastPlayed!.Name);
    }
}
