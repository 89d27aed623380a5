/*
 * Checks the order in which VX_DynamicPool hands out, takes over, returns and destroys objects.
 * The nested Rig passes the pool four callbacks that write to one shared list, so a test can
 * assert both which callbacks ran and in what order. Active objects are kept oldest first, while
 * free ones come back last in, first out; most of the expected lists follow from those two orders.
 */
using Vellix.Utility.Pools;
using static Vellix.Utility.Pools.VX_DynamicPool<Wormfeed.Framework.Tests.economy.PoolTests.Item>;

namespace Wormfeed.Framework.Tests.economy;

public class PoolTests
{
    public sealed class Item
    {
        public readonly int Id;
        public bool Shown, Destroyed;
        public Item(int id) => Id = id;
    }

    private sealed class Rig
    {
        public readonly List<string> Calls = new();
        public readonly VX_DynamicPool<Item> Pool;
        /// <summary>
        /// Raised before use, so ids start at 1 and show the order of creation.
        /// </summary>
        private int _next;

        public Rig(int capacity, int backlog = 0)
        {
            // Only these callbacks touch an item's flags and the log, so a missing line in Calls
            // means the pool did not run that callback.
            Pool = new VX_DynamicPool<Item>(capacity, backlog,
                () => { var i = new Item(++_next); Calls.Add("create " + i.Id); return i; },
                i => { i.Destroyed = true; Calls.Add("destroy " + i.Id); },
                i => { i.Shown = true; Calls.Add("get " + i.Id); },
                i => { i.Shown = false; Calls.Add("recycle " + i.Id); });
        }

        public (Item? item, GetResult result) Get() { var i = Pool.Get(out var r); return (i, r); }
    }

    [Fact]
    public void A_full_pool_takes_over_its_oldest_object_or_fails_when_told_not_to()
    {
        var rig = new Rig(2);
        var (a, ra) = rig.Get();
        var (b, rb) = rig.Get();
        Assert.Equal((GetResult.NewObjectCreated, GetResult.NewObjectCreated), (ra, rb));
        Assert.True(rig.Pool.IsFull);

        // Both places are taken by a and b, so the third Get has to reuse a, the oldest.
        var (c, rc) = rig.Get();
        Assert.Equal(GetResult.ActiveRecycled, rc);
        Assert.Same(a, c);
        Assert.Equal(new[] { b!, a! }, rig.Pool.Actives);           // the taken-over object is now the newest
        Assert.DoesNotContain("recycle 1", rig.Calls);               // taking over is no return to the pool
        // The get callback runs again on a takeover, although no recycle came before it.
        Assert.Equal(2, rig.Calls.Count(s => s == "get 1"));

        rig.Pool.AllowRecyclingActiveObjectsWhenFull = false;
        Assert.Equal((null, GetResult.Failed), rig.Get());
        Assert.Equal(2, rig.Pool.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 3)]    // no storage at all
    public void A_pool_without_room_fails_every_get(int capacity, int backlog)
    {
        var rig = new Rig(capacity, backlog);
        Assert.Equal((null, GetResult.Failed), rig.Get());
        // No callback has run, so even a backlog of 3 creates nothing when the capacity is -1.
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void The_most_recently_returned_object_comes_back_first_and_recycle_all_returns_newest_first()
    {
        var rig = new Rig(5);
        var a = rig.Pool.Get()!; var b = rig.Pool.Get()!; var c = rig.Pool.Get()!;
        rig.Pool.Recycle(a);
        rig.Pool.Recycle(b);
        rig.Pool.Recycle(b);                                          // not in use: nothing
        Assert.Equal(2, rig.Calls.Count(s => s.StartsWith("recycle")));
        Assert.Same(b, rig.Pool.Get());

        rig.Pool.Get();                                               // a again: in use now a... c, b, a
        rig.Calls.Clear();
        rig.Pool.RecycleAll();
        // In use from oldest to newest are c, b, a with ids 3, 2, 1. Returning the newest first
        // gives 1, 2, 3 and leaves c on top of the free objects, so the next Get yields c.
        Assert.Equal(new[] { "recycle 1", "recycle 2", "recycle 3" }, rig.Calls);
        Assert.Same(c, rig.Pool.Get());                               // the oldest of them comes out first
        Assert.Equal((1, 2, 3), (rig.Pool.ActivesCount, rig.Pool.InactivesCount, rig.Pool.Count));
    }

    [Fact]
    public void Backlog_is_made_in_advance_up_to_the_capacity_and_handed_out_before_anything_new()
    {
        var rig = new Rig(2, backlog: 5);
        // The backlog of 5 is cut to the capacity of 2. Each object made in advance passes through
        // the recycle callback, so it starts out hidden like a returned one.
        Assert.Equal(new[] { "create 1", "recycle 1", "create 2", "recycle 2" }, rig.Calls);
        Assert.Equal((0, 2), (rig.Pool.ActivesCount, rig.Pool.InactivesCount));
        var (item, result) = rig.Get();
        // Item 2 was stored last and therefore comes out first, reported as reused and not as new.
        Assert.Equal((2, GetResult.InactiveRecycled), (item!.Id, result));
    }

    [Fact]
    public void Remove_and_clear_destroy_each_object_once()
    {
        var rig = new Rig(4);
        var a = rig.Pool.Get()!; var b = rig.Pool.Get()!; var c = rig.Pool.Get()!;
        rig.Pool.Recycle(c);
        rig.Pool.Remove(b);
        rig.Pool.Remove(b);                                           // gone already
        rig.Pool.Remove(new Item(99));                                // never pooled
        Assert.Equal(1, rig.Calls.Count(s => s.StartsWith("destroy")));
        // What remains is a, in use, and c, free: Count covers both groups.
        Assert.Equal(2, rig.Pool.Count);

        rig.Calls.Clear();
        rig.Pool.Clear();
        Assert.Equal(new[] { "destroy 1", "destroy 3" }, rig.Calls);  // in use first, then free
        Assert.Equal(0, rig.Pool.Count);
        // A cleared pool hands out nothing more, so whoever clears it needs a new pool to go on.
        Assert.Null(rig.Pool.Get());
        Assert.True(a.Destroyed && c.Destroyed);
    }
}
