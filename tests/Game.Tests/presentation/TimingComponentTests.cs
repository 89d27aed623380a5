/*
 * Drives small timing, lifecycle and adapter components through a simulated host and checks their
 * effects after a known number of frames. Each test makes its own host, builds game objects by
 * hand and then advances the clock in fixed steps, so elapsed time is the frame count times the
 * step. Setting the clock's time scale to zero stops game time while real time goes on, which
 * tells the two kinds of waiting apart. The host is told to rethrow hook exceptions, so a throwing
 * component fails its test.
 */
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class TimingComponentTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed steps carry no rounding error: four of
    /// them are exactly 0.5 s.
    /// </summary>
    private const float Dt = 0.125f;

    private static Host NewHost() => new() { RethrowHookExceptions = true };

    [Fact]
    public void Timers_wait_scaled_or_unscaled_time_and_only_the_latest_of_two_can_be_cancelled()
    {
        using var host = NewHost();
        int scaledCalls = 0, realCalls = 0;
        var scaled = new GameObject("Scaled").AddComponent<TimerHelper>();
        scaled.duration = 0.5f;
        scaled.callback.AddListener(() => scaledCalls++);
        var real = new GameObject("Real").AddComponent<TimerHelper>();
        real.duration = 0.5f;
        real.isRealtime = true;
        real.callback.AddListener(() => realCalls++);
        host.Step(Dt);
        host.Clock.TimeScale = 0f;
        scaled.StartTimer();
        real.StartTimer();
        // Six steps are 0.75 s of real time but no game time, so only the realtime timer gets past
        // its 0.5 s.
        host.StepFrames(6, Dt);
        Assert.Equal((0, 1), (scaledCalls, realCalls));
        host.Clock.TimeScale = 1f;
        // The scaled timer was started during the pause and still has its full 0.5 s to wait; five
        // steps give it 0.625 s.
        host.StepFrames(5, Dt);
        Assert.Equal(1, scaledCalls);

        scaled.StartTimer();
        scaled.StartTimer();
        scaled.CancelTimer();
        host.StepFrames(5, Dt);
        Assert.Equal(2, scaledCalls);   // the first of the two still ran

        // Destroying the owner drops its pending timer: the count stays at 2 although 0.625 s go
        // by.
        scaled.StartTimer();
        GameObject.Destroy(scaled.GameObject);
        host.StepFrames(5, Dt);
        Assert.Equal(2, scaledCalls);
    }

    [Fact]
    public void The_destroy_helper_removes_its_target_or_itself_now_or_after_game_time()
    {
        using var host = NewHost();
        var self = new GameObject("Self").AddComponent<DestroyHelper>();
        var other = new GameObject("Other");
        var remote = new GameObject("Remote").AddComponent<DestroyHelper>();
        remote.target = other;
        host.Step(Dt);
        // With no target set, the helper removes the object it sits on.
        self.Destroy();
        remote.DestroyDelayed(0.5f);
        host.Step(Dt);
        Assert.False(self.GameObject.IsAlive);
        // One step has passed since the delayed request, so these two reach 0.375 s and the next
        // two 0.625 s, on either side of the 0.5 s delay.
        host.StepFrames(2, Dt);
        Assert.True(other.IsAlive);
        host.StepFrames(2, Dt);
        Assert.False(other.IsAlive);
        Assert.True(remote.GameObject.IsAlive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Development_objects_survive_only_in_debug_builds(bool debugBuild, bool survives)
    {
        using var host = NewHost();
        // Set before the component is added, so the flag is in place whichever hook reads it.
        BuildFlavour.Of(host).IsDebugBuild = debugBuild;
        var dev = new GameObject("FrameTimer");
        new GameObject("Child").Transform.SetParent(dev.Transform);
        dev.AddComponent<DestroyOnReleaseBuild>();
        host.Step();
        Assert.Equal(survives, dev.IsAlive);
    }

    [Fact]
    public void Manual_collection_is_asked_for_once_per_interval_of_game_time_and_never_while_paused()
    {
        using var host = NewHost();
        // The latency mode belongs to the whole process, so it is read before the component exists
        // and must be back once the component is destroyed.
        var previous = System.Runtime.GCSettings.LatencyMode;
        var gc = new GameObject("GC").AddComponent<GCManualControl>();
        gc.collectInterval = 0.3f;   // not a sum of whole frames: an exact-zero test would never fire
        host.StepFrames(8, Dt);      // 1 s: crosses 0.3, 0.6, 0.9
        // Three requests need the overshoot to be carried over. Restarting a full 0.3 s at each
        // request would fire at 0.375 s and 0.75 s, then not again before 1.125 s.
        Assert.Equal(3, gc.CollectionsRequested);
        host.Clock.TimeScale = 0f;
        host.StepFrames(8, Dt);
        Assert.Equal(3, gc.CollectionsRequested);
        GameObject.Destroy(gc.GameObject);
        host.Step(Dt);
        Assert.Equal(previous, System.Runtime.GCSettings.LatencyMode);
    }

    [Fact]
    public void Adapters_forward_to_their_list_and_variable_and_lifecycle_callbacks_fire_in_hook_order()
    {
        using var host = NewHost();
        var list = DataAsset.Create<GameObjectList>("Markers");
        var variable = DataAsset.Create<GameObjectVariable>("Selected");
        var marker = new GameObject("Marker");
        var adapter = marker.AddComponent<SceneObjectListAdapter>();
        adapter.Add(marker);   // no list yet: nothing
        adapter.sceneObjectList = list;
        adapter.Add(marker);
        Assert.Equal(1, list.Count);
        adapter.Remove(marker);
        Assert.Equal(0, list.Count);

        var go = new GameObject("Watched");
        // While the object is inactive its creation and enable hooks wait, so the variable and the
        // listeners are in place before the first of them runs.
        go.SetActive(false);
        var setter = go.AddComponent<SceneObjectVariableSetter>();
        setter.sceneObjectVariable = variable;
        var calls = new List<string>();
        var life = go.AddComponent<LifecycleCallbacks>();
        life.OnCreatedCallback.AddListener(() => calls.Add("created"));
        life.OnEnabledCallback.AddListener(() => calls.Add("enabled"));
        life.OnFirstFrameCallback.AddListener(() => calls.Add("first frame"));
        life.OnDisabledCallback.AddListener(() => calls.Add("disabled"));
        life.OnDestroyedCallback.AddListener(() => calls.Add("destroyed"));
        Assert.Null(variable.Value);
        go.SetActive(true);
        // No frame has passed since activation, so the setter must write the variable during
        // SetActive itself.
        Assert.Same(go, variable.Value);
        host.Step();
        GameObject.Destroy(go);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "first frame", "disabled", "destroyed" }, calls);
    }

    [Fact]
    public void The_particle_helper_plays_only_a_system_that_is_not_playing()
    {
        using var host = NewHost();
        var go = new GameObject("Dust");
        go.SetActive(false);
        var ps = go.AddComponent<Tessel.Rendering.ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = true;
        ps.Burst = 5;
        var helper = go.AddComponent<ParticleSystemHelper>();
        go.SetActive(true);
        // The test never assigns the target; the helper finds the particle system on its own
        // object.
        Assert.Same(ps, helper.particleSystemTarget);
        helper.PlayIfNotPlaying();
        Assert.Equal(5, ps.ParticleCount);
        helper.PlayIfNotPlaying();   // a restart would burst again
        Assert.Equal(5, ps.ParticleCount);
    }
}
