/*
 * Answers spatial questions about the physics world (nearest ray hit, sorted ray hits, sphere and
 * box overlaps) and switches collisions between pairs of layers on or off. Each query stores its
 * layer mask and trigger choice in shared fields, which Accept then reads to judge a collider.
 * Raycast lets the tree run the filters during its search, while RaycastAll and the overlap
 * queries gather candidates from the tree into a shared list and test them one by one. Because the
 * fields, the list and the two query shapes are reused, one query must finish before another
 * starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tessel.Physics;

public sealed partial class PhysicsSystem
{
    // Query filters are cached delegates reading these fields: a capturing lambda would allocate per call.
    private DynamicTree.RayCastFilterPre _pre = null!;
    private DynamicTree.RayCastFilterPost _post = null!;
    private int _qMask;
    private bool _qTriggers;
    private SphereShape? _querySphere;
    private BoxShape? _queryBox;

    /// <summary>
    /// A negative id marks a collider that is not registered. The mask holds one bit per layer:
    /// layer 3 tests bit value 8, so mask 8 accepts that layer alone and the default -1 accepts all
    /// 32. The trigger test reads triggerMode, the kind recorded when the collider was attached.
    /// </summary>
    private bool Accept(Collider c) => c.id >= 0 && (_qMask & (1 << c.GameObject.Layer)) != 0 && (_qTriggers || !c.triggerMode);

    private bool PreFilter(IDynamicTreeProxy p) => p is IOwnedShape s && Accept(s.Owner);

    // A shape that contains the origin reports a zero normal: it is not hit.
    private static bool PostFilter(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    /// <summary>
    /// The closest collider along the ray within <paramref name="maxDistance"/> (exclusive) on the
    /// layers of <paramref name="layerMask"/>; a collider containing the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = -1, bool includeTriggers = true)
    {
        hit = default;
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // distances.
        if (_world == null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len <= 1e-5f) return false;
        // With a unit direction, the lambda returned by the cast is a distance in world units and
        // can be compared with maxDistance directly.
        var dir = direction / len;
        // Both fields must be set before the cast, since PreFilter reads them while the tree is
        // being searched.
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        // A ray that can only hit static colliders (a ground probe) skips the tree of moving bodies.
        var tree = StaticOnly(layerMask, includeTriggers) ? _staticTree! : _world.DynamicTree;
        // An infinite distance takes the overload without a limit, so infinity never enters the
        // tree's arithmetic as a bound.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(JConv.J(origin), JConv.J(dir), _pre, _post, out var proxy, out var normal, out var lambda)
            : tree.RayCast(JConv.J(origin), JConv.J(dir), maxDistance, _pre, _post, out proxy, out normal, out lambda);
        if (!found || proxy is not IOwnedShape s) return false;
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = Vector3.Normalize(JConv.V(normal)),
            Distance = lambda,
            Collider = s.Owner,
        };
        return true;
    }

    /// <summary>Every collider the ray crosses within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = -1, bool includeTriggers = true)
    {
        results.Clear();
        if (_world == null || !(maxDistance > 0f)) return 0;
        float len = direction.Length();
        if (len <= 1e-5f) return 0;
        var dir = direction / len;
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        JVector jo = JConv.J(origin), jd = JConv.J(dir);
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        // This search knows nothing of maxDistance or the filters, so the loop below applies both
        // to each candidate.
        _world.DynamicTree.Query(ref sink, in jo, in jd);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IOwnedShape s || !Accept(s.Owner)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            if (!shape.RayCast(in jo, in jd, out var normal, out float lambda)) continue;
            // The limit is exclusive, as in Raycast, and a zero normal means the origin lies
            // inside the shape.
            if (lambda >= maxDistance || normal.LengthSquared() == 0f) continue;
            var h = new RaycastHit { Point = origin + dir * lambda, Normal = Vector3.Normalize(JConv.V(normal)), Distance = lambda, Collider = s.Owner };
            // Insertion from the back keeps the list sorted: with hits at 2 and 5, a new one at 3
            // steps past 5 and lands at index 1. Equal distances stay in the order found.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > lambda) at--;
            results.Insert(at, h);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        results.Clear();
        if (_world == null || !(radius > 0f)) return 0;
        // One sphere is made on first use and resized for later calls. It belongs to no body, so
        // its pose is passed separately to Overlap.
        var q = _querySphere ??= new SphereShape(radius);
        q.Radius = radius;
        var box = new JBoundingBox(JConv.J(center - new Vector3(radius)), JConv.J(center + new Vector3(radius)));
        return Overlap(q, JQuaternion.Identity, JConv.J(center), box, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders overlapping the box (half sizes along its axes, turned by <paramref name="rotation"/>), into <paramref name="results"/>. Returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        results.Clear();
        if (_world == null) return 0;
        // Negative half sizes count as positive, and a flat or empty box is thickened to MinSize
        // on each axis so the backend shape never gets a zero size.
        var size = Vector3.Max(Vector3.Abs(halfExtents) * 2f, new Vector3(Collider.MinSize));
        var q = _queryBox ??= new BoxShape(JConv.J(size));
        q.Size = JConv.J(size);
        var b = new Bounds(center, Vector3.Zero);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size * 0.5f;
        // Half sizes of the upright box enclosing the turned one: each world axis sums the
        // absolute reach of the three local axes. Half sizes (2, 1, 0.5) turned 45 degrees about Z
        // give about (2.12, 2.12, 0.5). A smaller box would make the tree miss colliders near the
        // corners.
        Vector3 e = new(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        b.Size = e * 2f;
        var box = new JBoundingBox(JConv.J(b.Min), JConv.J(b.Max));
        return Overlap(q, JConv.J(rotation), JConv.J(center), box, results, layerMask, includeTriggers);
    }

    /// <summary>
    /// Shared second half of both overlap queries: the upright box picks candidates from the tree,
    /// then the exact shapes are tested at their poses. Callers must have cleared the results and
    /// checked that the world exists.
    /// </summary>
    private int Overlap<T>(T query, JQuaternion qr, JVector qp, JBoundingBox box, List<Collider> results, int layerMask, bool includeTriggers) where T : Shape
    {
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        _world!.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IOwnedShape s || !Accept(s.Owner)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var b = shape.RigidBody;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Overlap(query, shape, qr, ob, qp, pb)) results.Add(s.Owner);
        }
        _candidates.Clear();
        return results.Count;
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison covers
        // both ends of the range. When both are out of range, the exception names a.
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0 to 31.");
        // Nothing to do when the pair is already in the wanted state, which also spares the
        // LayerMatrixChanged work.
        if (_layers.Collide(a, b) == !ignore) return;
        _layers.SetIgnore(a, b, ignore);
        LayerMatrixChanged();
    }

    /// <summary>
    /// Unlike the setter, layers outside 0 to 31 do not throw here: they simply read as not
    /// ignored.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && !_layers.Collide(a, b);
}
