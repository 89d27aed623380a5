/*
 * Checks the timing of particle systems and audio sources by stepping a host through known spans
 * and reading their state. Particles are followed through a one-shot cycle, a steady loop, Stop
 * and Clear; audio is followed without a sound device, where playing must still end on time. The
 * steps within each test build on one another, so their order matters.
 */
using Tessel.Audio;
using Tessel.Rendering;

namespace Tessel.Tests.rendering;

public class ParticleAndAudioTests
{
    [Fact]
    public void Particles_burst_loop_stop_and_clear_within_their_pool()
    {
        using var host = TestHost.Create();
        var go = new GameObject("fx");
        // Switched off while it is set up, because enabling starts the burst and would otherwise
        // use the default settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Burst = 50; ps.MaxParticles = 30; ps.LifetimeMin = ps.LifetimeMax = 0.5f; ps.Duration = 1f;
        go.SetActive(true);                                       // plays on enable
        Assert.Equal(30, ps.ParticleCount);                       // the pool caps the burst
        Assert.True(ps.IsPlaying);
        host.StepFrames(36);                                      // 0.6 s: the burst has died, the cycle still runs
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        // Now 66 frames or 1.1 s have passed, more than the Duration of 1 s.
        host.StepFrames(30);
        Assert.False(ps.IsPlaying);                               // one-shot cycle over

        ps.Looping = true; ps.Burst = 0; ps.EmissionRate = 20; ps.MaxParticles = 100;
        ps.Play();
        // Two seconds is well past the 0.5 s lifetime, so births and deaths balance at 20 × 0.5 =
        // 10 particles, give or take 2.
        host.StepSeconds(2f);
        Assert.InRange(ps.ParticleCount, 8, 12);                  // 20 per second living 0.5 s
        Assert.True(ps.IsPlaying);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        int left = ps.ParticleCount;
        Assert.True(left > 0);                                    // live ones finish their life
        host.StepFrames(2);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        // Lets the loop reach its steady count before allocations are measured.
        host.StepSeconds(1f);
        Assert.Equal(0, Allocated.By(() => host.StepFrames(60)));
    }

    [Fact]
    public void Audio_without_a_device_is_silent_logs_once_and_keeps_its_timing()
    {
        using var host = TestHost.Create();
        var src = new GameObject("a").AddComponent<AudioSource>();
        var audio = host.GetSystem<AudioSystem>();
        src.Clip = audio.Clip("whoosh");
        Assert.Equal(0.35f, src.Clip.Length, 2);
        src.Play();
        src.PlayOneShot(audio.Clip("pop"));
        Assert.True(src.IsPlaying);
        // Longer than the 0.35 s of the clip, so a source that doesn't loop must report its end.
        host.StepSeconds(0.5f);
        Assert.False(src.IsPlaying);
        src.Loop = true;
        src.Play();
        host.StepSeconds(2f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        // Several plays were asked for above, yet the notice may appear only once.
        Assert.Single(host.Log.Entries, e => e.Message.Contains("runs silent"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Throws<ArgumentException>(() => audio.Clip("trumpet"));
    }
}
