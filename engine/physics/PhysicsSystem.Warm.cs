using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Tessel.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

/// <summary>
/// Room made ahead of play: what the step fills grows with the world's colliders, so it is sized
/// when colliders are added (a level's start, a crowd spawned), not when a crowd first fills a
/// trigger area in the middle of play.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Trigger pairs kept room for per collider in the world (a human stands in a few areas at once).</summary>
    internal const int TriggerPairsPerCollider = 2;
    private int _roomForColliders;
    /// <summary>Colliders that have been in this world and still exist, switched off ones too (a level's pools).</summary>
    private int _knownColliders;

    // Pooled copies come on in play, above the most colliders in the world at once so far: the
    // room follows every collider that has been in the world and still exists, so a level's pools
    // (made on and switched off as it loads) get theirs while it loads.
    private void KnowCollider(Collider c)
    {
        if (Known.Add(ref c.known, ref _knownColliders)) ReserveForColliders(_knownColliders);
    }

    private void ForgetCollider(Collider c) => Known.Remove(ref c.known, ref _knownColliders);

    // Whenever the colliders pass a power of two: the sets and lists of trigger pairs and their
    // events get room for that many colliders' pairs.
    private void ReserveForColliders(int colliders)
    {
        if (colliders <= _roomForColliders) return;
        int room = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)colliders));
        _roomForColliders = room;
        int pairs = room * TriggerPairsPerCollider;
        _prevSet.EnsureCapacity(pairs);
        _curSet.EnsureCapacity(pairs);
        _prevList.EnsureCapacity(pairs);
        _curList.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
        _candidates.EnsureCapacity(Math.Min(pairs, 1024));
        // The registries themselves: bodies, triggers and static colliders come and go as pooled
        // objects are switched on and off; the most at once lies above the start's count.
        _bodies.EnsureCapacity(room);
        _triggers.EnsureCapacity(room);
        _statics.EnsureCapacity(room);
        _byId.EnsureCapacity(room);
    }

    // ---- the backend's own containers ----
    //
    // The backend keeps, per body, the set of its contacts and the list of bodies it touches, per
    // island the set of its bodies, and world-wide a table and a pool of contact records. They
    // grow to new highs in play (a human's first touch of the player, a crowd pressed on a wall)
    // and the backend takes no capacities. Each new backend body is therefore given room by being
    // touched by contact records without points: made before a step, they are taken in by it (the
    // sets, lists and islands grow, nothing is solved) and the backend drops them itself in the
    // next step, as it drops any contact left without points (the containers keep their size, the
    // records go back to its pool; removing them one by one was seven times slower).

    /// <summary>Contacts a moving body gets room for (also its touching list, and islands of that many bodies).</summary>
    internal const int MovingContactRoom = 32;
    /// <summary>Contacts a static body gets room for at most (fewer when fewer moving bodies were made).</summary>
    internal const int StaticContactRoom = 256;
    /// <summary>Contacts at once the world's table gets room for, per moving body made.</summary>
    internal const int TableRoomPerBody = 4;
    /// <summary>Empty contact records made in one step at most: the warm-up of a big level spreads over steps.</summary>
    internal const int WarmRecordsPerStep = 1024;

    private readonly List<JRigidBody> _warmPending = new();      // moving bodies made since the current warm-up began
    private readonly List<JRigidBody> _warmBatch = new();        // moving bodies being warmed, in groups
    private readonly List<JRigidBody> _warmStatics = new();
    private List<JRigidBody> _flippedNow = new(), _flippedLast = new();   // parked bodies made dynamic for their records
    private List<bool> _gravityNow = new(), _gravityLast = new();
    private readonly List<JRigidBody> _warmPartners = new();     // the warm-up's own shapeless bodies
    private bool _partnersWarmed;
    private int _warmRound, _warmGroup, _tableRoom, _records, _recordsLast, _recordsPrev;
    private ulong _recordSide;   // records of two steps in a row must not share keys
    private int _movingMade;     // backend bodies made for our bodies in this world (parked ones too)

    /// <summary>True when this step took in or dropped records (benchmarks: the bytes of such steps are the room they make).</summary>
    internal bool WarmedThisStep => _records > 0 || _recordsPrev > 0;

    /// <summary>True while bodies still wait for their room (tests step until it is done).</summary>
    internal bool Warming => _warmPending.Count > 0 || _warmBatch.Count > 0 || _warmStatics.Count > 0 || _tableRoom < TableRoom
                             || _recordsLast > 0 || _flippedLast.Count > 0;

    // The table's room grows by doubling, so that a body made in play does not warm it again.
    private int TableRoom => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(TableRoomPerBody * _movingMade));

    /// <summary>Backend bodies made for our bodies in this world so far (benchmarks: bodies made in play pay for their room there).</summary>
    internal int MovingBodiesMade => _movingMade;

    private void WarmMoving(JRigidBody j)
    {
        _warmPending.Add(j);
        _movingMade++;
        _backendRoomDue = true;
    }

    private void WarmStatic(JRigidBody j)
    {
        _warmStatics.Add(j);
        _backendRoomDue = true;
    }

    // Two stores the records cannot reach. Islands are the backend's own pooled objects, handed
    // from body to body as islands merge and split: the one a human takes on leaving the player's
    // island may have last held a parked body alone. And with threads, each thread keeps queues of
    // the contacts and constraints it found locked by another thread, which grow when the player,
    // pressed by a crowd, is contended more than before. So once a warm-up is done, every island
    // of the world and of its pool gets room for as many bodies as a moving body has contacts
    // (~0.8 KB each), and the stepping thread's queues room for a crowd's worth. The backend offers
    // no capacity for either: they are read through accessors, and a backend whose stores changed
    // is told once and left without that room (a test fails loudly then).
    private bool _backendRoomDue, _backendRoomBroken;

    /// <summary>Contacts or constraints a thread may find locked in one batch, kept room for on the stepping thread.</summary>
    internal const int DeferredRoom = 256;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JRigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);

    private sealed class WorkerRoom(World world, Barrier barrier)
    {
        public readonly World World = world;
        public readonly Barrier Barrier = barrier;
    }

    /// <summary>
    /// With threads, each of the backend's worker threads keeps its own queues of locked contacts
    /// and its own store for the contact test, made or grown at its first use in play. One task
    /// for each thread makes them; each waits for the others, so no thread takes two.
    /// </summary>
    internal static bool RoomOnWorkers(World w)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int n = pool.ThreadCount;
        bool paused = pool.IsPaused, met = true;
        using var barrier = new Barrier(n);
        var room = new WorkerRoom(w, barrier);
        for (int i = 0; i < n; i++)
            pool.AddTask(static (WorkerRoom r) =>
            {
                DeferredContacts(r.World).Value!.EnsureCapacity(DeferredRoom);
                DeferredConstraints(r.World).Value!.EnsureCapacity(DeferredRoom);
                DeferredSmallConstraints(r.World).Value!.EnsureCapacity(DeferredRoom);
                WarmContactTest();
                r.Barrier.SignalAndWait(TimeSpan.FromSeconds(1));
            }, room);
        try { pool.Execute(); }
        catch (MissingMemberException) { met = false; }
        if (paused) pool.PauseWorkers();
        return met;
    }

    /// <summary>
    /// With threads, contact records are made under one lock per shard of the backend's table, and
    /// a lock makes its wait event (56 B) the first time a thread has to wait for it: in play, now
    /// and then, as the shards are contended one by one. Each is made to wait for once here: a
    /// helper thread holds them all and lets them go one by one, while this thread takes each.
    /// </summary>
    internal static bool ContendTableLocks(World w)
    {
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = typeof(World).GetField("arbiters", Own)?.GetValue(w);
        if (table?.GetType().GetField("locks", Own)?.GetValue(table) is not Lock[] locks) return false;
        using var held = new ManualResetEventSlim();
        var holder = new Thread(() =>
        {
            int first = 0, end = 0;   // held: [first, end)
            try
            {
                for (; end < locks.Length; end++) locks[end].Enter();
                held.Set();
                for (; first < end; first++)
                {
                    // Longer than the taker spins before it waits (tens of microseconds).
                    long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 2000;
                    while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
                    locks[first].Exit();
                }
            }
            finally
            {
                for (; first < end; first++) locks[first].Exit();
                held.Set();
            }
        }) { IsBackground = true, Name = "physics lock warm-up" };
        holder.Start();
        if (!held.Wait(TimeSpan.FromSeconds(2))) return false;
        foreach (var l in locks) { l.Enter(); l.Exit(); }
        holder.Join();
        return true;
    }

    /// <summary>
    /// Gives every island of the world and of its pool room for <see cref="MovingContactRoom"/>
    /// bodies, and this thread's queues of locked contacts room for <see cref="DeferredRoom"/>;
    /// false when the backend's stores cannot be reached.
    /// </summary>
    internal static bool RoomInBackend(World w)
    {
        try
        {
            var islands = w.Islands;
            for (int i = 0; i < islands.Count; i++) IslandBodies(islands[i]).EnsureCapacity(MovingContactRoom);
            foreach (var island in IslandPool(w)) IslandBodies(island).EnsureCapacity(MovingContactRoom);
            DeferredContacts(w).Value!.EnsureCapacity(DeferredRoom);
            DeferredConstraints(w).Value!.EnsureCapacity(DeferredRoom);
            DeferredSmallConstraints(w).Value!.EnsureCapacity(DeferredRoom);
            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    private void BackendRoomAfterWarming()
    {
        if (!_backendRoomDue || Warming || _backendRoomBroken) return;
        _backendRoomDue = false;
        if (RoomInBackend(_world!) && (!_multithreaded || (RoomOnWorkers(_world!) && ContendTableLocks(_world!)))) return;
        _backendRoomBroken = true;
        Log.Warning("Physics: the backend's islands and queues are not where this build expects them; they get no room ahead of play.");
    }

    /// <summary>
    /// Makes this step's empty records: moving bodies first, in rounds, then the world's table in a
    /// step of its own, then the statics (a level's crowd is in the world by then).
    /// </summary>
    private void WarmBeforeStep()
    {
        _recordsPrev = _recordsLast;
        _records = 0;
        if (!Warming) return;
        var w = _world!;
        _recordSide ^= 1;
        if (_warmBatch.Count == 0 && _warmPending.Count > 0)
        {
            _warmBatch.AddRange(_warmPending);
            // The partners go with the first batch of a level's size: a body made in play touches
            // them all at once, which would otherwise grow their own touching lists there.
            if (!_partnersWarmed && _warmPending.Count >= MovingContactRoom)
            {
                Partner(w, 0);
                _warmBatch.AddRange(_warmPartners);
                _partnersWarmed = true;
            }
            _warmPending.Clear();
            _warmRound = _warmGroup = 0;
        }
        if (_warmBatch.Count > 0) { WarmRound(w); return; }
        int table = TableRoom;
        if (_tableRoom < table)
        {
            // The table's records all at once, so that it holds as many as it will in play.
            int n = Math.Min(table, WarmRecordsPerStep * 4);
            Partner(w, 0).SetActivationState(true);
            for (int k = 0; k < n; k++) Record(w, Partner(w, 0), Partner(w, 1));
            _tableRoom = table;
            return;
        }
        while (_warmStatics.Count > 0)
        {
            int room = Math.Min(StaticContactRoom, Math.Max(_movingMade, 1));
            if (_records > 0 && _records + room > WarmRecordsPerStep) break;
            var s = _warmStatics[^1];
            _warmStatics.RemoveAt(_warmStatics.Count - 1);
            if (!s.IsValid) continue;
            for (int k = 0; k < room; k++)
            {
                var p = Partner(w, k % (MovingContactRoom - 1));
                p.SetActivationState(true);
                Record(w, s, p);
            }
        }
    }

    /// <summary>
    /// Moving bodies are warmed in groups of <see cref="MovingContactRoom"/>: in round r every
    /// member of a group touches its r-th member, so after as many rounds each has touched that many
    /// bodies at once. The backend drops a
    /// round's records in the step that takes in the next round's, after taking them in: the two
    /// centres then hold 32 records for a moment, which their room holds.
    /// </summary>
    private void WarmRound(World w)
    {
        const int g = MovingContactRoom;
        int groups = (_warmBatch.Count + g - 1) / g;
        while (true)
        {
            if (_records + g > WarmRecordsPerStep) return;
            int start = _warmGroup * g, size = Math.Min(g, _warmBatch.Count - start);
            int c = _warmRound % size;
            var centre = Usable(_warmBatch[start + c]);
            // Awake, so that the backend drops the records again in the next step.
            centre?.SetActivationState(true);
            if (centre != null)
                for (int k = 0; k < g; k++)
                {
                    if (k == c) continue;
                    if (k < size)
                    {
                        var member = Usable(_warmBatch[start + k]);
                        // The member first (in a scratch world more of a group's islands grew
                        // that way); every island gets its room at the end anyway.
                        if (member != null) Record(w, member, centre);
                    }
                    // A group short of members (a body made in play) makes up the rest with the
                    // warm-up's partners, the centre first: their islands fold into the group's.
                    else Record(w, centre, Partner(w, k - size));
                }
            if (++_warmGroup < groups) continue;
            _warmGroup = 0;
            // Every member has been a centre once when the rounds reach the group's size.
            if (++_warmRound == Math.Min(g, _warmBatch.Count)) _warmBatch.Clear();
            return;
        }
    }

    /// <summary>After a step: parked bodies whose records the backend dropped in it are put back as they were.</summary>
    private void WarmAfterStep()
    {
        // The backend drops a contact without points when it updates it, and it updates only those
        // of awake bodies: should one of last step's records be left, it goes here.
        if (_recordsLast > 0)
        {
            var w = _world!;
            ulong side = _recordSide ^ 1;
            for (int n = 0; n < _recordsLast; n++)
                if (w.GetArbiter((ulong)n + 2, side, out var left)) w.Remove(left);
        }
        for (int i = 0; i < _flippedLast.Count; i++)
        {
            var j = _flippedLast[i];
            // Unless it came back into play meanwhile.
            if (!j.IsValid || j.MotionType != MotionType.Dynamic || j.Tag is not Rigidbody rb || rb.parked != j) continue;
            j.MotionType = MotionType.Static;
            j.AffectedByGravity = _gravityLast[i];
        }
        _flippedLast.Clear();
        _gravityLast.Clear();
        (_flippedLast, _flippedNow) = (_flippedNow, _flippedLast);
        (_gravityLast, _gravityNow) = (_gravityNow, _gravityLast);
        _recordsLast = _records;
        // The records are all gone once the warm-up is done: islands are where they will be handed out from.
        BackendRoomAfterWarming();
    }

    /// <summary>
    /// A body fit to be touched by the warm-up. A parked one (a pooled object switched off at once)
    /// is static, and statics join no island and keep no touching list: it is dynamic until its
    /// records are gone, shapeless and without gravity, so nothing moves it.
    /// </summary>
    private JRigidBody? Usable(JRigidBody j)
    {
        if (!j.IsValid) return null;
        if (j.MotionType == MotionType.Static)
        {
            if (j.Shapes.Count > 0 || j.Tag is not Rigidbody) return null;
            // Each body comes here once a step (once per round, in its own group).
            _flippedNow.Add(j);
            _gravityNow.Add(j.AffectedByGravity);
            j.AffectedByGravity = false;
            j.MotionType = MotionType.Dynamic;
        }
        return j;
    }

    /// <summary>The warm-up's i-th partner: shapeless, so never in the tree; weightless and still, so it never moves.</summary>
    private JRigidBody Partner(World w, int i)
    {
        // All at once: a partner made later, for a body made in play, would grow its own stores there.
        while (_warmPartners.Count < MovingContactRoom - 1)
        {
            var p = w.CreateRigidBody();
            p.AffectedByGravity = false;
            _warmPartners.Add(p);
        }
        return _warmPartners[i];
    }

    /// <summary>
    /// The backend's contact test keeps its working store per thread and makes it at its first
    /// deep contact. Bodies standing on the ground get their contact from our filter, so that first
    /// use came at a crowd's first touch of a wall or of the player, in play: made here instead.
    /// </summary>
    private static void WarmContactTest()
    {
        var a = new Jitter2.Collision.Shapes.BoxShape(1f);
        var b = new Jitter2.Collision.Shapes.BoxShape(1f);
        var q = Jitter2.LinearMath.JQuaternion.Identity;
        var pa = Jitter2.LinearMath.JVector.Zero;
        var pb = new Jitter2.LinearMath.JVector(0.5f, 0.2f, 0.1f);
        Jitter2.Collision.NarrowPhase.MprEpa(a, b, q, q, pa, pb, out _, out _, out _, out _, 0f);
    }

    private void Record(World w, JRigidBody a, JRigidBody b)
    {
        // A record of a body with itself hung the backend's step (a partner in a level's batch
        // can be its own group's centre).
        if (a == b) return;
        // Keys (n, 0) and (n, 1) with n > 1 never meet the backend's own, which pair two shape ids
        // in rising order; the side changes every step, so last step's records, which the backend
        // drops in this one, are not found again under this step's keys.
        ulong key = (ulong)_records + 2;
        w.GetOrCreateArbiter(key, _recordSide, a, b, out _);
        _records++;
    }
}
