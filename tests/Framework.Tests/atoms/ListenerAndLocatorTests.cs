/*
 * Checks event listeners that forward raised values to named methods, and a locator that holds one
 * registered object per type for each host. The listener tests wire channels to a Sink and compare
 * its log after raising events. The locator tests register and unregister objects directly or
 * through a component. Components are configured while inactive or disabled, because they hook up
 * when enabled.
 */
using Vellix.Atoms;

namespace Wormfeed.Framework.Tests.atoms;

public class ListenerAndLocatorTests
{
    /// <summary>
    /// Receives the forwarded calls and notes them in order. Callback entries find Take and Ping by
    /// name, so renaming must keep the nameof uses in step, and Take needs the int parameter to
    /// receive the payload.
    /// </summary>
    public class Sink : Component
    {
        public readonly List<string> Got = new();
        public void Take(int v) => Got.Add("int " + v);
        public void Ping() => Got.Add("ping");
    }

    [Fact]
    public void Listener_forwards_payloads_from_resolved_channels_while_enabled()
    {
        using var host = TestHost.Create();
        var a = DataAsset.Create<IntEvent>("a");
        var b = DataAsset.Create<IntEvent>("b");
        var go = new GameObject("l");
        // Kept inactive until references and callbacks are set, so the listener registers with a
        // complete list.
        go.SetActive(false);
        var sink = go.AddComponent<Sink>();
        var instance = go.AddComponent<IntEventInstance>();
        var listener = go.AddComponent<VX_SimpleIntListener>();
        // Three usable channels mixed with a null entry and a reference without a channel. Both
        // gaps must be skipped without stopping the entries after them, which is why b comes last.
        listener.eventReferences = new EventReference<int>?[]
        {
            new() { channel = a }, null, new() { channel = null }, new() { mode = EventReferenceMode.Instance, instance = instance }, new() { channel = b },
        };
        listener.onRaise.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.Take) });
        go.SetActive(true);

        a.Raise(1);
        instance.Channel.Raise(2);
        b.Raise(3);
        Assert.Equal(new[] { "int 1", "int 2", "int 3" }, sink.Got);

        listener.Enabled = false;
        a.Raise(4);
        instance.Channel.Raise(5);
        Assert.Equal(3, sink.Got.Count);
        // Zero listeners shows that disabling really unregisters, rather than just ignoring what
        // arrives.
        Assert.Equal(0, a.ListenerCount);

        var v = DataAsset.Create<VoidEvent>("v");
        var voidListener = go.AddComponent<VX_SimpleVoidListener>();
        // The object is already active here, so the component is disabled first and enabled again
        // once its references are filled in.
        voidListener.Enabled = false;
        voidListener.eventReferences = new VoidEventReference?[] { new() { channel = v } };
        voidListener.onRaise.entries.Add(new CallbackEntry { target = sink, method = nameof(Sink.Ping) });
        voidListener.Enabled = true;
        v.Raise();
        Assert.Equal("ping", sink.Got[^1]);
    }

    private class Thing : Component { }

    [Fact]
    public void Locator_overrides_with_a_warning_ignores_missing_and_is_per_host()
    {
        using var other = TestHost.Create(rethrow: false);
        // Created after the other host, so this one is current and receives the registrations and
        // warnings.
        using var host = TestHost.Create();
        var first = new GameObject("1").AddComponent<Thing>();
        var second = new GameObject("2").AddComponent<Thing>();

        VX_InstanceLocator.Register<Thing>(null!);
        Assert.False(VX_InstanceLocator.IsRegistered<Thing>());
        VX_InstanceLocator.Register(first);
        // Registering into an empty slot is silent; only replacing an existing object warns.
        Assert.False(host.Log.Contains("overridden"));
        VX_InstanceLocator.Register(second);
        Assert.True(host.Log.Contains("Instance Locator: Object reference has been overridden.", LogLevel.Warning));
        Assert.Same(second, VX_InstanceLocator.GetRegistered<Thing>());

        other.MakeCurrent();
        // The other host sees nothing registered, so the entries belong to the current host and
        // not to the process.
        Assert.False(VX_InstanceLocator.IsRegistered(typeof(Thing)));
        host.MakeCurrent();

        VX_InstanceLocator.Unregister<Thing>();
        Assert.Null(VX_InstanceLocator.GetRegistered<Thing>());
        VX_InstanceLocator.Unregister(typeof(Thing));   // absent: nothing happens
    }

    [Fact]
    public void Register_component_maps_its_concrete_type_while_enabled()
    {
        using var host = TestHost.Create();
        var go = new GameObject("r");
        go.SetActive(false);
        var thing = go.AddComponent<Thing>();
        // Set while the object is inactive, since activation is what registers it and deactivation
        // what removes it.
        go.AddComponent<VX_RegisterToInstanceLocator>().component = thing;
        go.SetActive(true);
        Assert.Same(thing, VX_InstanceLocator.GetRegistered<Thing>());
        go.SetActive(false);
        Assert.False(VX_InstanceLocator.IsRegistered<Thing>());
    }
}
