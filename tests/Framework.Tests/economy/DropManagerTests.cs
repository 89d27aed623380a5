/*
 * Runs VX_DropManager in its delay, tap and proximity modes, then checks VX_Drop's amount looks
 * and the bounce animation on their own. For the manager tests the nested Rig wires a manager to a
 * request channel and a collected channel; a test raises a request, steps the host's clock and
 * reads the announcements with their times. Timing carries most of the meaning: the delay is one
 * second and the scale animation lasts half a second, so the step lengths are picked to fall on
 * either side of those moments.
 */
using Vellix.Economy;
using Vellix.Utility;

namespace Wormfeed.Framework.Tests.economy;

public class DropManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EconomyRig Economy = new();
        public readonly VX_DropManager Manager;
        public readonly VX_DropDataEvent Request, Collected;
        /// <summary>
        /// Each entry pairs the drop's data with Time.Now at the moment of the announcement, which
        /// lets tests check when a collection ended as well as that it did.
        /// </summary>
        public readonly List<(VX_DropData data, float at)> Announced = new();

        public Rig(VX_DropManager.CollectMode mode, int capacity = 100, VX_DropAnimation? collectAnimation = null, VX_DropAnimation? spawnAnimation = null)
        {
            // The tap test projects a world point through Camera.Main, so a main camera has to
            // exist before any drop is spawned.
            Economy.TopCamera();
            Request = DataAsset.Create<VX_DropDataEvent>("Request");
            Collected = DataAsset.Create<VX_DropDataEvent>("Collected");
            Collected.Register(d => Announced.Add((d, Time.Now)));
            var template = GameObject.CreateTemplate("Drop");
            template.AddComponent<VX_Drop>();
            var go = new GameObject("Drops");
            // The object stays inactive while the manager is added and filled in, so enabling
            // happens once, at SetActive(true), with the template, channels and capacity already
            // set. Fields that are read on enabling would be missed if they were assigned after
            // that call.
            go.SetActive(false);
            Manager = go.AddComponent<VX_DropManager>();
            Manager.maxObjects = new IntReference(capacity);
            Manager.dropTemplate = template.GetComponent<VX_Drop>();
            Manager.collectMode = mode;
            Manager.requestSpawn = Request;
            Manager.onDropCollectedEvent = Collected;
            Manager.collectAnimation = collectAnimation;
            Manager.spawnAnimation = spawnAnimation;
            go.SetActive(true);
        }

        public Host Host => Economy.Host;
        /// <summary>
        /// Goes through the request channel and not through the manager, so it also shows whether
        /// the manager is listening. Drops are requested at height 0.
        /// </summary>
        public void Spawn(float x, float z, float value = 1f) => Request.Raise(new VX_DropData(new Vector3(x, 0, z), value));
        public void Dispose() => Economy.Dispose();
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 1.5f)]    // plus the half-second collect animation
    public void In_delay_mode_a_drop_is_announced_after_the_delay_and_its_collect_animation(bool animated, float expected)
    {
        var shrink = animated ? DataAsset.Create<VX_DropAnimationScale>() : null;
        using var rig = new Rig(VX_DropManager.CollectMode.Delay, collectAnimation: shrink);
        rig.Host.Step();
        float spawnedAt = Time.Now;
        rig.Spawn(2, 3, value: 4f);
        // Stops 0.1 s before the expected moment; the next step ends 0.1 s after it. With the
        // animation that means looking at 1.4 s and again at 1.6 s.
        rig.Host.StepSeconds(expected - 0.1f);
        Assert.Empty(rig.Announced);
        rig.Host.StepSeconds(0.2f);
        var (data, at) = Assert.Single(rig.Announced);
        Assert.InRange(at - spawnedAt, expected - 0.02f, expected + 0.05f);
        Assert.Equal((new Vector3(2, 0, 3), 4f, false), (data.position, data.value, data.screenPosition));
        // The announced drop has gone back to the pool by now. The two further seconds then show
        // that its delay does not run a second time.
        Assert.Equal(0, rig.Manager.Pool!.ActivesCount);
        rig.Host.StepSeconds(2f);
        Assert.Single(rig.Announced);
    }

    [Fact]
    public void A_takeover_of_the_oldest_drop_cancels_its_old_delay_and_finishes_a_collection_in_progress()
    {
        // With a capacity of 1, every later spawn has to take over the same drop object, whatever
        // state it is in.
        using var rig = new Rig(VX_DropManager.CollectMode.Delay, capacity: 1, collectAnimation: DataAsset.Create<VX_DropAnimationScale>());
        rig.Host.Step();
        rig.Spawn(0, 0, value: 1f);
        rig.Host.StepSeconds(0.6f);
        rig.Spawn(1, 1, value: 2f);                  // takes the only drop over
        rig.Host.StepSeconds(0.7f);                  // the first spawn's delay would have ended here
        Assert.Empty(rig.Announced);
        rig.Host.StepSeconds(0.5f);                  // the second's delay is over: its collect animation runs
        // The clock is at 1.8 s. A first delay left running would have ended at 1.0 s and its
        // animation at 1.5 s, so it would show here. The second spawn, made at 0.6 s, started its
        // animation at 1.6 s and would finish at 2.1 s.
        Assert.Empty(rig.Announced);
        rig.Spawn(2, 2, value: 3f);                  // taking over a drop being collected finishes that collection
        Assert.Equal(2f, Assert.Single(rig.Announced).data.value);
        rig.Host.StepSeconds(2f);
        // The value 1 is missing because its drop was taken over while still waiting, whereas 2
        // was already being collected and therefore counts. The third needs 1.5 s from its spawn,
        // which the 2 s step covers.
        Assert.Equal(new[] { 2f, 3f }, rig.Announced.Select(a => a.data.value));
    }

    [Fact]
    public void In_tap_mode_every_drop_under_the_finger_is_collected_in_the_same_frame_and_the_touch_is_claimed()
    {
        using var rig = new Rig(VX_DropManager.CollectMode.Tap);
        rig.Spawn(0, 0);
        rig.Spawn(0.05f, 0);                         // a few pixels from the first
        rig.Spawn(3, 3);                             // far from the finger
        rig.Host.Step();
        var cam = Tessel.Rendering.Camera.Main!;
        // The finger is placed on the projection of the first drop's position, so the test does
        // not depend on a fixed pixel.
        var p = cam.WorldToScreenPoint(Vector3.Zero);
        rig.Host.PointerDown(new Vector2(p.X, p.Y));
        rig.Host.Step();
        Assert.Equal(2, rig.Announced.Count);
        // Equal times prove that both collections happened within one frame and were not spread
        // over two.
        Assert.All(rig.Announced, a => Assert.Equal(rig.Announced[0].at, a.at));
        Assert.Empty(VX_InputHelper.GetTouches());   // claimed for the rest of the frame
        // The drop at (3, 3) is the one still active.
        Assert.Equal(1, rig.Manager.Pool!.ActivesCount);
    }

    [Fact]
    public void In_proximity_mode_a_collector_standing_on_a_drop_collects_it_once_through_its_animation()
    {
        using var rig = new Rig(VX_DropManager.CollectMode.Proximity, collectAnimation: DataAsset.Create<VX_DropAnimationScale>());
        var collector = new GameObject("Collector");
        collector.Transform.Position = new Vector3(5, 0, 0);
        // The collector is set after the manager has been enabled, and the manager still follows
        // it when it moves later.
        rig.Manager.collector = collector;
        rig.Spawn(0, 0);
        rig.Host.StepSeconds(0.3f);
        Assert.Empty(rig.Announced);
        collector.Transform.Position = new Vector3(0.3f, 0, 0);   // within 0.5, and staying there
        // One second is twice the animation's length, so the collector is still in range while the
        // drop shrinks and after it has gone. A second collection would add a second entry.
        rig.Host.StepSeconds(1f);
        Assert.Single(rig.Announced);
    }

    [Fact]
    public void A_drop_not_yet_pickable_during_its_spawn_animation_waits_for_its_end()
    {
        var pop = DataAsset.Create<VX_DropAnimationScale>();
        // The curve rises from 0 to 1, so the drop grows into view instead of shrinking away.
        pop.scaleCurve = new VX_Curve(new Vector2(0, 0), new Vector2(1, 1));
        using var rig = new Rig(VX_DropManager.CollectMode.Proximity, spawnAnimation: pop);
        rig.Manager.pickableDuringSpawnAnimation = false;
        // The collector stays at the origin, where the drop appears, so distance never holds the
        // collection back. Only the spawn animation does: nothing at 0.3 s, collected by 0.6 s.
        var collector = new GameObject("Collector");
        rig.Manager.collector = collector;
        rig.Spawn(0, 0);
        rig.Host.StepSeconds(0.3f);
        Assert.Empty(rig.Announced);
        rig.Host.StepSeconds(0.3f);
        Assert.Single(rig.Announced);
    }

    [Fact]
    public void Disabling_the_manager_destroys_every_drop_and_stops_listening()
    {
        using var rig = new Rig(VX_DropManager.CollectMode.Delay);
        rig.Spawn(0, 0);
        rig.Spawn(1, 0);
        rig.Host.Step();
        // The active drops are fetched before the manager is disabled, since the test needs the
        // objects themselves to see that they are gone.
        var drops = rig.Manager.Pool!.Actives;
        rig.Manager.Enabled = false;
        rig.Host.Step();
        Assert.All(drops, d => Assert.False(d.IsAlive));
        rig.Spawn(0, 0);
        // Two seconds would be enough for the two earlier delays and for the new request, so an
        // empty list covers both the cancelled drops and the ended listening.
        rig.Host.StepSeconds(2f);
        Assert.Empty(rig.Announced);
    }

    /// <summary>
    /// Thresholds are 0, 5 and 10. Reaching one exactly is enough, so 5 shows index 1 and 10 shows
    /// index 2, while 7 stays at index 1. An amount below all of them, such as -1, still shows the
    /// first look.
    /// </summary>
    [Theory]
    [InlineData(7f, 1)]
    [InlineData(-1f, 0)]
    [InlineData(10f, 2)]
    [InlineData(5f, 1)]
    public void A_drop_shows_the_state_of_the_highest_threshold_its_amount_reaches(float value, int shown)
    {
        using var host = TestHost.Create();
        var go = new GameObject("Drop");
        var drop = go.AddComponent<VX_Drop>();
        drop.states = new[] { 0f, 5f, 10f }.Select(v =>
        {
            var look = new GameObject("Look" + v);
            look.Transform.SetParent(go.Transform);
            return new VX_Drop.AmountBasedStates { value = v, obj = look };
        }).ToArray();
        drop.SetValue(value);
        Assert.Equal(value, drop.Value);
        // Compares the whole row of active flags, so exactly one look may be on. For 7 the row is
        // false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), drop.states.Select(s => s.obj!.ActiveSelf));
    }

    [Fact]
    public void A_bounce_hops_its_side_distance_grows_to_full_size_and_stops_short_of_a_wall()
    {
        using var host = TestHost.Create();
        var bounce = DataAsset.Create<VX_DropAnimationBounce>();
        bounce.sideMovement = 2f;
        var drop = new GameObject("Drop").AddComponent<VX_Drop>();
        bool done = false;
        bounce.PlayRoutine(drop, drop, () => done = true);
        host.StepSeconds(0.25f);
        Assert.True(drop.Transform.Position.Y > 0.1f);       // in the air mid-hop
        host.StepSeconds(0.35f);
        Assert.True(done);
        // Only the length of the flat offset is compared, which keeps the test independent of the
        // direction the hop takes.
        var flat = new Vector2(drop.Transform.Position.X, drop.Transform.Position.Z);
        Assert.Equal(2f, flat.Length(), 3);
        Assert.Equal(0f, drop.Transform.Position.Y, 3);
        Assert.Equal(Vector3.One, drop.Transform.LocalScale);

        // The wall is added after the hop has finished, so it affects only the SideDistance calls
        // below.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(1.5f, 0, 0);
        var box = wall.AddComponent<Tessel.Physics.BoxCollider>();
        host.Step();
        Assert.Equal(0.5f, bounce.SideDistance(Vector3.Zero, Vector3.UnitX), 2);   // wall face at 1.0, minus the 0.5 radius
        // Nothing stands on this side, so the full sideMovement of 2 is returned.
        Assert.Equal(2f, bounce.SideDistance(Vector3.Zero, -Vector3.UnitX), 3);
    }
}
