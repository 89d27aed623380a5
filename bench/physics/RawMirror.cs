using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

using Tessel.Physics;

namespace Wormfeed.Bench.Physics;

/// <summary>
/// The bench's reference for a live game: a second backend world holding copies of the solid
/// bodies of a host's world (no triggers, no filter, nothing of our layer), brought to the same
/// poses and velocities just before each game step and stepped right after it. Its step time is
/// what the backend alone would spend on the same crowd. Body state is written straight into the
/// body data, which keeps the copies' contacts, as stepping itself would.
/// </summary>
internal sealed class RawMirror : PhysicsSystem.IStepObserver, IDisposable
{
    private sealed class Entry
    {
        public RigidBody Bare = null!;
        public RigidBodyShape[] Source = Array.Empty<RigidBodyShape>();
        public int Seen;
    }

    private readonly PhysicsSystem _system;
    private readonly World _bare;
    private readonly Dictionary<RigidBody, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _gone = new();
    private readonly List<RigidBodyShape> _solid = new();
    private int _stamp;

    /// <summary>Milliseconds in the bare world's steps since the last <see cref="Reset"/>.</summary>
    public double BareMs { get; private set; }
    /// <summary>Everything the mirror spent (copying and stepping) since the last reset: subtract it from a frame timed around it.</summary>
    public double OverheadMs { get; private set; }
    /// <summary>Bytes the mirror allocated on the stepping thread since the last reset.</summary>
    public long Bytes { get; private set; }
    public int Steps { get; private set; }
    /// <summary>Bytes the game's own backend world allocated inside its steps (its pools growing) since the last reset; every thread's when it steps with threads.</summary>
    public long GameWorldBytes { get; private set; }
    private long _gameStepBytes;
    /// <summary>Of <see cref="GameWorldBytes"/>, those of steps in which the world gave room to bodies it had just taken in.</summary>
    public long WarmingBytes { get; private set; }
    /// <summary>Milliseconds of each bare step since the last reset.</summary>
    public List<double> StepTimes { get; } = new(4096);
    public int BodyCount => _map.Count;

    public RawMirror(PhysicsSystem system)
    {
        _system = system;
        var w = system.World;
        _bare = new World
        {
            Gravity = w.Gravity,
            SubstepCount = w.SubstepCount,
            SolverIterations = w.SolverIterations,
            AllowDeactivation = w.AllowDeactivation,
            EnableAuxiliaryContactPoints = w.EnableAuxiliaryContactPoints,
        };
        system.StepObserver = this;
        _bare.BroadPhaseFilter = _census;
    }

    /// <summary>Counts the pairs the backend asks about, by the motion of their two bodies (it refuses none).</summary>
    private sealed class Census : Jitter2.Collision.IBroadPhaseFilter
    {
        public readonly long[] Counts = new long[9];
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
        {
            if (a is RigidBodyShape sa && b is RigidBodyShape sb)
                Counts[(int)sa.RigidBody!.MotionType * 3 + (int)sb.RigidBody!.MotionType]++;
            return true;
        }
    }
    private readonly Census _census = new();
    public string CensusText()
    {
        var c = _census.Counts;
        string Name(int i) => ((MotionType)(i / 3)).ToString()[..3] + "-" + ((MotionType)(i % 3)).ToString()[..3];
        var sb = new System.Text.StringBuilder("pairs asked:");
        for (int i = 0; i < 9; i++) if (c[i] > 0) sb.Append(' ').Append(Name(i)).Append('=').Append(c[i]);
        Array.Clear(c);
        return sb.ToString();
    }

    public void Reset()
    {
        BareMs = OverheadMs = 0;
        Bytes = GameWorldBytes = WarmingBytes = 0;
        Steps = 0;
        StepTimes.Clear();
    }

    public void BeforeWorldStep(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        _stamp++;
        var nullBody = world.NullBody;
        foreach (var body in world.RigidBodies)
        {
            if (ReferenceEquals(body, nullBody)) continue;
            CollectSolid(body);
            if (_solid.Count == 0) continue;
            if (!_map.TryGetValue(body, out var e))
            {
                e = new Entry();
                Create(body, e);
                _map.Add(body, e);
            }
            else if (!SameShapes(e)) Reshape(body, e);
            e.Seen = _stamp;
            Sync(body, e.Bare);
        }
        foreach (var kv in _map)
            if (kv.Value.Seen != _stamp) _gone.Add(kv.Key);
        for (int i = 0; i < _gone.Count; i++)
        {
            _bare.Remove(_map[_gone[i]].Bare);
            _map.Remove(_gone[i]);
        }
        _gone.Clear();
        Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        _gameStepBytes = GameStepBytes();
        OverheadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // With threads the backend's workers allocate too: then every thread's bytes count (the step
    // is the only work running while it lasts).
    private long GameStepBytes() => _system.Multithreaded ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();

    public void AfterWorldStep(float dt, bool multithreaded)
    {
        long tc = Stopwatch.GetTimestamp();
        long stepBytes = GameStepBytes() - _gameStepBytes;
        GameWorldBytes += stepBytes;
        if (_system.WarmedThisStep) WarmingBytes += stepBytes;
        OverheadMs += Stopwatch.GetElapsedTime(tc).TotalMilliseconds;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _bare.Step(dt, multithreaded);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        BareMs += ms;
        OverheadMs += ms;
        Steps++;
        if (StepTimes.Count < StepTimes.Capacity) StepTimes.Add(ms);
    }

    private void CollectSolid(RigidBody body)
    {
        _solid.Clear();
        foreach (var s in body.Shapes)
        {
            // Triggers are our layer's: the backend alone would not have them.
            if (s is IOwnedShape { Owner.triggerMode: true }) continue;
            _solid.Add(s);
        }
    }

    private bool SameShapes(Entry e)
    {
        if (e.Source.Length != _solid.Count) return false;
        for (int i = 0; i < _solid.Count; i++)
            if (!ReferenceEquals(e.Source[i], _solid[i])) return false;
        return true;
    }

    private void Create(RigidBody body, Entry e)
    {
        var b = _bare.CreateRigidBody();
        e.Bare = b;
        AddShapes(body, e);
        b.Position = body.Position;
        b.Orientation = body.Orientation;
        b.MotionType = body.MotionType;
        CopyMass(body, b);
    }

    private void Reshape(RigidBody body, Entry e)
    {
        e.Bare.ClearShapes(MassInertiaUpdateMode.Preserve);
        AddShapes(body, e);
        CopyMass(body, e.Bare);
    }

    private void AddShapes(RigidBody body, Entry e)
    {
        e.Source = _solid.ToArray();
        foreach (var s in e.Source) e.Bare.AddShape(Copy(s), MassInertiaUpdateMode.Preserve);
    }

    private static void CopyMass(RigidBody from, RigidBody to)
    {
        if (from.MotionType != MotionType.Dynamic) return;
        var inv = from.InverseInertia;
        to.SetMassInertia(inv, 1f / from.Mass, setAsInverse: true);
    }

    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no bare copy for {s.GetType().Name}"),
    };

    private static void Sync(RigidBody from, RigidBody to)
    {
        if (to.MotionType != from.MotionType)
        {
            to.MotionType = from.MotionType;
            CopyMass(from, to);
        }
        if (to.AllowedMotion != from.AllowedMotion) to.AllowedMotion = from.AllowedMotion;
        if (to.Friction != from.Friction) to.Friction = from.Friction;
        if (to.Restitution != from.Restitution) to.Restitution = from.Restitution;
        if (to.Damping != from.Damping) to.Damping = from.Damping;
        if (to.AffectedByGravity != from.AffectedByGravity) to.AffectedByGravity = from.AffectedByGravity;
        if (from.MotionType == MotionType.Static)
        {
            // A static body's bounds are not refreshed by a step: move it through the setters, and only when it moved.
            if (to.Position != from.Position) to.Position = from.Position;
            if (to.Orientation != from.Orientation) to.Orientation = from.Orientation;
            return;
        }
        ref var s = ref from.Data;
        ref var d = ref to.Data;
        d.Position = s.Position;
        d.Orientation = s.Orientation;
        d.Velocity = s.Velocity;
        d.AngularVelocity = s.AngularVelocity;
        if (from.IsActive && !to.IsActive) to.SetActivationState(true);
    }

    /// <summary>Diagnostics of the bare world after its last step: bodies, contacts, islands and the backend's own stage timings.</summary>
    public string Describe()
    {
        var d = _bare.RawData;
        var t = _bare.DebugTimings;
        var stages = new System.Text.StringBuilder();
        for (int i = 0; i < t.Length && i < (int)World.Timings.Last; i++)
            if (t[i] >= 0.05) stages.Append(' ').Append((World.Timings)i).Append('=').Append(t[i].ToString("F2"));
        return CensusText() + $" bare: {d.ActiveRigidBodies.Length} active of {d.RigidBodies.Length} bodies, {d.ActiveContacts.Length} active contacts, {_bare.Islands.Count} islands, pairs {_bare.DynamicTree.HashSetInfo}, expand {Jitter2.Collision.DynamicTree.ExpandFactor}/{Jitter2.Collision.DynamicTree.ExpandEps};{stages}";
    }

    public void Dispose()
    {
        if (_system.StepObserver == this) _system.StepObserver = null;
        _bare.Dispose();
    }
}
