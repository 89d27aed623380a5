/*
 * Pins down how event channels call their listeners and how variables, lists and value references
 * build on them. Tests mostly register callbacks that append to a log, trigger a raise directly or
 * through a data asset, and compare the log. The central rule is that a raise works on the
 * listeners it started with, so edits made by a callback count from a later raise.
 */
namespace Tessel.Tests.core;

public class ChannelTests
{
    [Fact]
    public void Plain_callbacks_run_before_payload_callbacks_each_in_registration_order()
    {
        using var host = TestHost.Create(rethrow: false);
        var ch = DataAsset.Create<IntEvent>("e");
        var log = new List<string>();
        // The typed parameter picks the payload overload; the empty parameter list below picks the
        // plain one. Registering them alternately shows that the grouping comes from the channel
        // and not from the order here.
        ch.Register((int v) => log.Add($"p1:{v}"));
        ch.Register(() => log.Add("v1"));
        ch.Register((int v) => log.Add($"p2:{v}"));
        ch.Register(() => log.Add("v2"));
        ch.Raise(7);
        Assert.Equal(new[] { "v1", "v2", "p1:7", "p2:7" }, log);
    }

    [Fact]
    public void Changes_during_a_raise_apply_from_the_next_raise()
    {
        using var host = TestHost.Create(rethrow: false);
        var ch = DataAsset.Create<VoidEvent>("e");
        var log = new List<string>();
        Action? b = null;
        // While the first raise runs, this removes b and adds a new listener. b is still called
        // and "late" is not.
        Action a = () => { log.Add("a"); ch.Unregister(b!); ch.Register(() => log.Add("late")); };
        b = () => log.Add("b");
        Action self = null!;
        self = () => { log.Add("self"); ch.Unregister(self); };
        ch.Register(a);
        ch.Register(b);
        ch.Register(self);
        ch.Raise();
        Assert.Equal(new[] { "a", "b", "self" }, log);
        log.Clear();
        // Without this, a would run again and add another "late" listener. b and self have already
        // removed themselves or been removed, so one listener is left.
        ch.Unregister(a);
        ch.Unregister(() => { });   // absent: nothing happens
        ch.Raise();
        Assert.Equal(new[] { "late" }, log);
    }

    /// <summary>
    /// Raise(1) calls outer, which raises 2 before inner has seen 1. The nested raise logs outer2
    /// and inner2, where inner swaps itself for late. Back in the first raise inner still gets its
    /// 1, and late first hears the 3.
    /// </summary>
    [Fact]
    public void Edits_in_a_nested_raise_wait_for_the_next_raise_of_each_level()
    {
        using var host = TestHost.Create(rethrow: false);
        var ch = DataAsset.Create<IntEvent>("e");
        var log = new List<string>();
        Action<int> late = v => log.Add($"late{v}");
        Action<int> outer = v => { log.Add($"outer{v}"); if (v == 1) ch.Raise(2); };
        Action<int>? inner = null;
        inner = v => { log.Add($"inner{v}"); if (v == 2) { ch.Register(late); ch.Unregister(inner!); } };
        ch.Register(outer);
        ch.Register(inner);
        ch.Raise(1);
        Assert.Equal(new[] { "outer1", "outer2", "inner2", "inner1" }, log);
        log.Clear();
        ch.Raise(3);
        Assert.Equal(new[] { "outer3", "late3" }, log);
    }

    [Fact]
    public void Listeners_coming_and_going_between_raises_allocate_nothing_even_after_a_raise_threw()
    {
        using var host = TestHost.Create(rethrow: false);
        var ch = DataAsset.Create<BoolEvent>("e");
        var plain = DataAsset.Create<VoidEvent>("p");
        Action<bool> boom = _ => throw new InvalidOperationException();
        ch.Register(boom);
        // The throwing raise comes first, so any state it left behind in the channel would affect
        // the measured rounds below.
        Assert.Throws<InvalidOperationException>(() => ch.Raise(true));
        ch.Unregister(boom);
        var many = new Action<bool>[40];
        for (int i = 0; i < many.Length; i++) many[i] = _ => { };
        Action p = () => { };
        // Warm-up: storage for forty listeners grows here, before the byte count is taken, and the
        // plain channel gets its first use as well.
        foreach (var a in many) ch.Register(a);   // sized once
        plain.Register(p); plain.Unregister(p);
        foreach (var a in many) ch.Unregister(a);
        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            foreach (var a in many) ch.Register(a);
            ch.Raise(false);
            // The two passes cover each index once: 39 down to 1 in steps of two, then 0 up to 38.
            for (int i = many.Length - 1; i >= 0; i -= 2) ch.Unregister(many[i]);
            for (int i = 0; i < many.Length; i += 2) ch.Unregister(many[i]);
            plain.Register(p); plain.Raise(); plain.Unregister(p);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, ch.ListenerCount + plain.ListenerCount);
    }

    [Fact]
    public void Variable_raises_changed_then_history_only_on_a_new_value_and_changed_is_replaceable()
    {
        using var host = TestHost.Create(rethrow: false);
        var v = DataAsset.Create<IntVariable>("v");
        var log = new List<string>();
        v.Changed!.Register((int x) => log.Add($"changed:{x}"));
        v.ChangedWithHistory!.Register(p => log.Add($"history:{p.New},{p.Previous}"));
        v.Value = 3;
        // Setting the value it already has must raise nothing, so the log holds one pair. History
        // gives the previous value as 0, the starting value.
        v.Value = 3;
        Assert.Equal(new[] { "changed:3", "history:3,0" }, log);
        var mine = DataAsset.Create<IntEvent>("mine");
        int heard = 0;
        mine.Register((int x) => heard = x);
        // The variable raises whichever channel Changed holds when the value is set, so a
        // replacement hears the next change.
        v.Changed = mine;
        v.Value = 9;
        Assert.Equal(9, heard);
    }

    [Fact]
    public void List_raises_added_and_removed_for_present_items_and_clear_raises_nothing()
    {
        using var host = TestHost.Create(rethrow: false);
        var list = DataAsset.Create<IntList>("l");
        list.Added = DataAsset.Create<IntEvent>("a");
        list.Removed = DataAsset.Create<IntEvent>("r");
        var log = new List<string>();
        list.Added.Register((int x) => log.Add($"+{x}"));
        list.Removed.Register((int x) => log.Add($"-{x}"));
        // Adding a duplicate raises Added again. Remove(1) then takes out one of the two 1s, and
        // Clear drops the remaining two items in silence.
        list.Add(1); list.Add(1); list.Add(2);
        Assert.False(list.Remove(5));
        Assert.True(list.Remove(1));
        list.Clear();
        Assert.Equal(new[] { "+1", "+1", "+2", "-1" }, log);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Value_reference_reads_and_writes_through_its_source()
    {
        using var host = TestHost.Create(rethrow: false);
        var variable = DataAsset.Create<IntVariable>("v");
        var constant = DataAsset.Create<IntConstant>("c");
        constant.value = 4;
        var byVar = new IntReference { mode = ReferenceMode.Variable, variable = variable };
        var byConst = new IntReference { mode = ReferenceMode.Constant, constant = constant };
        var unassigned = new IntReference { mode = ReferenceMode.Variable };
        byVar.Value = 5;
        byConst.Value = 6;
        // With no variable assigned the write is lost and the reference reads 0, without an
        // exception.
        unassigned.Value = 7;
        // The write through byVar reaches the variable itself, while the constant keeps its 4 and
        // ignores the 6.
        Assert.Equal((5, 4, 0), (variable.Value, (int)byConst, unassigned.Value));
        // The refused write to the constant is reported by one warning.
        Assert.Equal(1, host.Log.Count("constant", LogLevel.Warning));
    }
}
