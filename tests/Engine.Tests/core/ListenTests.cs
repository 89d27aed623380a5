/*
 * Checks how long event listeners stay registered while their component is disabled, enabled,
 * deactivated and destroyed. Hearer adds one listener in its create hook and the others in its
 * enable hook, all writing to Heard. The test walks a table of changes and raises the three events
 * after each. A row starts from the state the previous one left, so the order of rows matters.
 */
namespace Tessel.Tests.core;

public class ListenTests
{
    private sealed class Hearer : Component
    {
        public VoidEvent? Plain;
        public IntEvent? Typed;
        public VoidEvent? Request;
        public readonly List<string> Heard = new();

        protected override void OnCreate() => ListenUntilDestroyed(Request, () => Heard.Add("request"));

        protected override void OnEnable()
        {
            Listen(Plain, () => Heard.Add("plain"));
            Listen(Typed, (int v) => Heard.Add($"typed:{v}"));
            // A null event must be accepted without an exception; "never" appears in no expected
            // list.
            Listen(null, () => Heard.Add("never"));
        }
    }

    [Fact]
    public void Enabled_listeners_go_on_disable_and_come_back_on_enable_while_destroy_releases_the_rest()
    {
        using var host = TestHost.Create();
        var go = new GameObject("hearer");
        // Kept inactive until the events are assigned, because the create and enable hooks read
        // those fields on activation.
        go.SetActive(false);
        var h = go.AddComponent<Hearer>();
        h.Plain = DataAsset.Create<VoidEvent>("plain");
        h.Typed = DataAsset.Create<IntEvent>("typed");
        h.Request = DataAsset.Create<VoidEvent>("request");
        go.SetActive(true);

        void RaiseAll() { h.Plain.Raise(); h.Typed.Raise(3); h.Request.Raise(); }
        var steps = new (Action change, string[] heard)[]
        {
            (() => { }, new[] { "plain", "typed:3", "request" }),
            (() => h.Enabled = false, new[] { "request" }),                    // a disabled panel still hears its requests
            (() => h.Enabled = true, new[] { "plain", "typed:3", "request" }), // registered once again, not twice
            (() => go.SetActive(false), new[] { "request" }),
            (() => { go.SetActive(true); GameObject.Destroy(go); host.Step(); }, Array.Empty<string>()),
        };
        foreach (var (change, heard) in steps)
        {
            change();
            h.Heard.Clear();
            RaiseAll();
            Assert.Equal(heard, h.Heard);
        }
        Assert.Equal(0, h.Plain.ListenerCount + h.Typed.ListenerCount + h.Request.ListenerCount);
    }
}
