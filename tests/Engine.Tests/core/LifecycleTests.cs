/*
 * Pins the order and timing of component hooks through creation, activation, frames and
 * destruction. Each test builds a host, attaches components that log or count their hooks, steps
 * some frames and compares the outcome. Recorder supplies most logs, while small private
 * components spawn, disable or throw from inside an update. Logs are cleared between phases, so an
 * assertion covers only the hooks since the last clear. Steps of 0.001 s or less keep fixed steps
 * out of the expected lists.
 */
namespace Tessel.Tests.core;

public class LifecycleTests
{
    /// <summary>
    /// Rethrowing makes an exception in a hook fail the test. The faulty-hook test builds its host
    /// with rethrow off, because there the error must be logged and the frame must go on.
    /// </summary>
    private static Host NewHost() => new() { RethrowHookExceptions = true };

    [Fact]
    public void Hooks_run_in_contract_order_over_a_frame_and_destruction()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "create", "enable" }, r.Log);
        r.Log.Clear();
        host.Step(0.02f);   // exactly one fixed step
        Assert.Equal(new[] { "start", "fixed", "update", "late" }, r.Log);
        r.Log.Clear();
        GameObject.Destroy(go);
        Assert.True(go.IsAlive);   // still works until the end of the frame
        // 0.0001 s is too short for a fixed step, so "fixed" is absent, yet the doomed object
        // still gets update and late before it is disabled and destroyed.
        host.Step(0.0001f);
        Assert.Equal(new[] { "update", "late", "disable", "destroy" }, r.Log);
        Assert.False(go.IsAlive);
        // The variable still holds the object, so this passes only because GameObject's own ==
        // treats a destroyed object as equal to null.
        Assert.True(go == null);
    }

    [Fact]
    public void Inactive_object_hooks_wait_for_activation_and_disabled_component_still_gets_created()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Enabled is cleared before the component is attached, so activation gives d its create
        // hook but no enable, and the next frame gives it no start, update or late.
        var d = new Recorder { Enabled = false, Tag = "d" };
        d.Log = r.Log;
        go.AddComponent(d);
        host.Step();
        Assert.Empty(r.Log);
        go.SetActive(true);
        Assert.Equal(new[] { "create", "enable", "d.create" }, r.Log);
        r.Log.Clear();
        host.Step(0.001f);
        Assert.Equal(new[] { "start", "update", "late" }, r.Log);
        r.Log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        host.Step(0.001f);
        // Switching off and on between frames logs one disable and one enable. There is no second
        // "start", since that hook already ran in the earlier frame.
        Assert.Equal(new[] { "disable", "enable", "update", "late" }, r.Log);
    }

    [Fact]
    public void Object_made_during_frame_hook_starts_before_its_late_hook()
    {
        using var host = NewHost();
        var log = new List<string>();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        spawner.Log = log;
        host.Step(0.001f);
        // child.update is missing from the first frame because the child is made while the update
        // pass is already running; its first update comes a frame later.
        Assert.Equal(new[] { "child.create", "child.enable", "child.start", "child.late" }, log);
        log.Clear();
        host.Step(0.001f);
        Assert.Equal(new[] { "child.update", "child.late" }, log);
    }

    private class Spawner : Component
    {
        public List<string> Log = new();
        private bool _done;
        protected override void OnUpdate()
        {
            // Without this flag the second frame would spawn another child and add its hooks to
            // the log.
            if (_done) return;
            _done = true;
            var c = new Recorder { Tag = "child", Log = Log };
            new GameObject("child").AddComponent(c);
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_hook_only_for_created()
    {
        using var host = NewHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var log = new List<string>();
        child.AddComponent(new Recorder { Tag = "c", Log = log });
        // This object is inactive before its Recorder is attached, so the create hook never runs
        // and destruction logs no n.destroy. The child was created and then disabled through its
        // parent, so it logs c.destroy without a second c.disable.
        var never = new GameObject("n");
        never.SetActive(false);
        never.AddComponent(new Recorder { Tag = "n", Log = log });
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.create", "c.enable", "c.disable" }, log);
        log.Clear();
        GameObject.Destroy(parent);
        GameObject.Destroy(never);
        host.Step();
        Assert.Equal(new[] { "c.destroy" }, log);
    }

    [Fact]
    public void Disabling_during_a_pass_skips_the_rest_of_that_component_without_breaking_others()
    {
        using var host = NewHost();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Recorder { Tag = "a", Log = log }) as Recorder;
        var killer = new GameObject("k").AddComponent<Killer>();
        // The order a, k, b matters: a updates first, then k disables b in the middle of the pass.
        // So b has logged its start, but gets neither update nor late.
        var b = new GameObject("b").AddComponent(new Recorder { Tag = "b", Log = log }) as Recorder;
        killer.Victim = b!;
        log.Clear();
        host.Step(0.001f);
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.disable", "a.late" }, log);
    }

    private class Killer : Component
    {
        public Component Victim = null!;
        protected override void OnUpdate() => Victim.Enabled = false;
    }

    /// <summary>
    /// Overrides the fixed, update and late hooks, so an instance needs a place in each of those
    /// passes even though two bodies are empty.
    /// </summary>
    private sealed class Ticking : Component
    {
        public int Frames;
        protected override void OnUpdate() => Frames++;
        protected override void OnFixedUpdate() { }
        protected override void OnLateUpdate() { }
    }

    [Fact]
    public void Pooled_copies_switched_on_in_play_find_room_in_the_hook_lists_and_leave_it_when_destroyed()
    {
        using var host = NewHost();
        // Made at the load and switched off at once, as a pool makes them.
        var copies = Enumerable.Range(0, 200).Select(i => new GameObject("copy" + i)).ToArray();
        foreach (var go in copies) { go.AddComponent<Ticking>(); go.SetActive(false); }
        host.Step();
        // Activation and the first frame of all 200 copies are measured together, so a hook list
        // that had to grow now would show up as allocated bytes.
        long bytes = Allocated.By(() =>
        {
            foreach (var go in copies) go.SetActive(true);
            host.Step();
        });
        Assert.Equal(0L, bytes);
        Assert.All(copies, go => Assert.Equal(1, go.GetComponent<Ticking>()!.Frames));

        // Destroyed, they leave the count: copies made afterwards run as before.
        foreach (var go in copies) GameObject.Destroy(go);
        host.Step();
        var later = new GameObject("later").AddComponent<Ticking>();
        host.StepFrames(2);
        Assert.Equal(2, later.Frames);
    }

    [Fact]
    public void Faulty_hook_is_logged_with_names_and_frame_goes_on()
    {
        using var host = TestHost.Create(rethrow: false);
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("good").AddComponent<Recorder>();
        host.Step(0.001f);
        // The throwing object was made first, so an update logged by "good" shows that the pass
        // went on after the exception.
        Assert.Contains("update", r.Log);
        Assert.True(host.Log.Contains("Thrower on 'bad'", LogLevel.Error));
    }

    private class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
