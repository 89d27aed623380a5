using Jitter2;
using Jitter2.Dynamics;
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
    // touched, for one step, by contact records without points: they are made before a step, are
    // taken in by it (the sets, lists and islands grow, nothing is solved) and are removed right
    // after it (the containers keep their size, the records go back to the backend's pool).

    /// <summary>Contacts a moving body gets room for (also its touching list, and islands of that many bodies).</summary>
    internal const int MovingContactRoom = 32;
    /// <summary>Contacts a static body gets room for at most (fewer when fewer moving bodies were made).</summary>
    internal const int StaticContactRoom = 256;
    /// <summary>Contacts at once the world's table gets room for, per moving body made.</summary>
    internal const int TableRoomPerBody = 4;
    /// <summary>Empty contact records made in one step at most: the warm-up of a big level spreads over steps.</summary>
    internal const int WarmRecordsPerStep = 4096;

    private readonly List<JRigidBody> _warmPending = new();      // moving bodies made since the current warm-up began
    private readonly List<JRigidBody> _warmBatch = new();        // moving bodies being warmed, in groups
    private readonly List<JRigidBody> _warmStatics = new();
    private readonly List<ulong> _warmKeys = new();              // this step's empty records
    private readonly List<JRigidBody> _warmFlipped = new();      // parked bodies made dynamic for this step
    private readonly List<bool> _warmFlippedGravity = new();
    private readonly List<JRigidBody> _warmPartners = new();     // the warm-up's own shapeless bodies
    private int _warmRound, _warmGroup, _tableRoom;
    private int _movingMade;   // backend bodies made for our bodies in this world (parked ones too)

    /// <summary>True while bodies still wait for their room (tests step until it is done).</summary>
    internal bool Warming => _warmPending.Count > 0 || _warmBatch.Count > 0 || _warmStatics.Count > 0 || _tableRoom < TableRoom;

    // The table's room grows by doubling, so that a body made in play does not warm it again.
    private int TableRoom => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(TableRoomPerBody * _movingMade));

    /// <summary>Backend bodies made for our bodies in this world so far (benchmarks: bodies made in play pay for their room there).</summary>
    internal int MovingBodiesMade => _movingMade;

    private void WarmMoving(JRigidBody j)
    {
        _warmPending.Add(j);
        _movingMade++;
    }

    private void WarmStatic(JRigidBody j) => _warmStatics.Add(j);

    /// <summary>
    /// Makes this step's empty records: moving bodies first, in rounds, then the world's table in a
    /// step of its own, then the statics (a level's crowd is in the world by then).
    /// </summary>
    private void WarmBeforeStep()
    {
        if (!Warming) return;
        var w = _world!;
        if (_warmBatch.Count == 0 && _warmPending.Count > 0)
        {
            _warmBatch.AddRange(_warmPending);
            _warmPending.Clear();
            _warmRound = _warmGroup = 0;
        }
        if (_warmBatch.Count > 0) { WarmRound(w); return; }
        int budget = WarmRecordsPerStep;
        int table = TableRoom;
        if (_tableRoom < table)
        {
            // The table's records all at once, so that it holds as many as it will in play.
            int n = Math.Min(table, budget);
            for (int k = 0; k < n; k++) Record(w, Partner(w, 0), Partner(w, 1));
            _tableRoom = table;
            return;
        }
        while (_warmStatics.Count > 0)
        {
            int room = Math.Min(StaticContactRoom, Math.Max(_movingMade, 1));
            if (room > budget && budget < WarmRecordsPerStep) break;
            var s = _warmStatics[^1];
            _warmStatics.RemoveAt(_warmStatics.Count - 1);
            if (!s.IsValid) continue;
            for (int k = 0; k < room; k++) Record(w, s, Partner(w, k % (MovingContactRoom - 1)));
            budget -= room;
        }
    }

    /// <summary>
    /// Moving bodies are warmed in groups of <see cref="MovingContactRoom"/>: in round r every
    /// member of a group touches its r-th member, so after as many rounds each has touched that many
    /// bodies at once, and every member's island has held the whole group. A round per step: a
    /// member must not touch two rounds' worth at once.
    /// </summary>
    private void WarmRound(World w)
    {
        const int g = MovingContactRoom;
        int budget = WarmRecordsPerStep;
        int groups = (_warmBatch.Count + g - 1) / g;
        while (budget >= g)
        {
            int start = _warmGroup * g, size = Math.Min(g, _warmBatch.Count - start);
            int c = _warmRound % size;
            var centre = Usable(_warmBatch[start + c]);
            if (centre != null)
                for (int k = 0; k < g; k++)
                {
                    if (k == c) continue;
                    // A group short of members makes up the rest with the warm-up's partners.
                    var other = k < size ? Usable(_warmBatch[start + k]) : Partner(w, k - size);
                    if (other == null) continue;
                    // The member first: the backend then folds the centre's island into the member's,
                    // so every member's own island, not only the centre's, grows to the group's size.
                    Record(w, other, centre);
                    budget--;
                }
            if (++_warmGroup < groups) continue;
            _warmGroup = 0;
            // Every member has been a centre once when the rounds reach the group's size.
            if (++_warmRound == Math.Min(g, _warmBatch.Count)) _warmBatch.Clear();
            return;
        }
    }

    /// <summary>Removes this step's empty records and puts parked bodies back as they were.</summary>
    private void WarmAfterStep()
    {
        if (_warmKeys.Count == 0) return;
        var w = _world!;
        for (int i = 0; i < _warmKeys.Count; i++)
            if (w.GetArbiter(_warmKeys[i], 0, out var a)) w.Remove(a);
        _warmKeys.Clear();
        for (int i = 0; i < _warmFlipped.Count; i++)
        {
            var j = _warmFlipped[i];
            if (!j.IsValid || j.MotionType != MotionType.Dynamic) continue;
            j.MotionType = MotionType.Static;
            j.AffectedByGravity = _warmFlippedGravity[i];
        }
        _warmFlipped.Clear();
        _warmFlippedGravity.Clear();
    }

    /// <summary>
    /// A body fit to be touched by the warm-up. A parked one (a pooled object switched off at once)
    /// is static, and statics join no island and keep no touching list: it is dynamic for the one
    /// step, shapeless and without gravity, so nothing moves it.
    /// </summary>
    private JRigidBody? Usable(JRigidBody j)
    {
        if (!j.IsValid) return null;
        if (j.MotionType == MotionType.Static)
        {
            if (j.Shapes.Count > 0 || j.Tag is not Rigidbody) return null;
            // Each body comes here once a step (once per round, in its own group).
            _warmFlipped.Add(j);
            _warmFlippedGravity.Add(j.AffectedByGravity);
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
        // Keys (n, 0) never meet the backend's own, which pair two shape ids in rising order; the
        // same keys serve every step (taking fresh ids would shift the ids of shapes made later).
        ulong key = (ulong)_warmKeys.Count + 1;
        w.GetOrCreateArbiter(key, 0, a, b, out _);
        _warmKeys.Add(key);
    }
}
