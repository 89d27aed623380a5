/*
 * Finds what overlaps each trigger once the bodies have moved, and turns changes since the last
 * step into enter and leave callbacks. OnFixedStep calls SyncTriggers, DetectTriggers and
 * DispatchTriggerEvents in that order: detection reads the poses and layers the sync refreshed,
 * and fills the events that dispatch sends and clears. Detection ends by swapping the pair stores,
 * so when callbacks run the prev list and set already hold this step's pairs. Each list and its
 * set must hold the same keys.
 */
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Tessel.Core;

namespace Tessel.Physics;

public sealed partial class PhysicsSystem
{
    // Overlapping pairs as (smaller id << 32 | larger id): the list keeps discovery order, the set answers "was it there".
    private List<long> _prevList = new(), _curList = new();
    private HashSet<long> _prevSet = new(), _curSet = new();
    private readonly List<TriggerEvent> _events = new();
    // Sized up front: a trigger near several bodies (a long bar) must not grow it mid-play.
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    /// <summary>
    /// The serials are copied when the event is made; dispatch compares them with the colliders'
    /// current ones to tell whether a side has changed since.
    /// </summary>
    private readonly struct TriggerEvent
    {
        public readonly Collider A, B;
        public readonly int SerialA, SerialB;
        public readonly bool Enter;
        public TriggerEvent(Collider a, Collider b, bool enter) { A = a; B = b; SerialA = a.serial; SerialB = b.serial; Enter = enter; }
    }

    internal struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// Order does not matter: (7, 3) and (3, 7) both give 3 &lt;&lt; 32 | 7 = 12884901895. Ids must
    /// not be negative, or the halves would not compare and unpack properly.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Triggers follow their transforms after the bodies have moved (a trigger on a moving body moves with it).</summary>
    private void SyncTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            if (c.Transform.Version != c.syncedVersion) SyncOwnBody(c);
            if (c.GameObject.Layer != c.layer)
            {
                c.layer = c.GameObject.Layer;
                Recount(c);
            }
        }
    }

    private void DetectTriggers()
    {
        _curList.Clear();
        _curSet.Clear();
        // With no triggers left but old pairs remaining, the work goes on, so that their leaves
        // are still found.
        if (_triggers.Count == 0 && _prevList.Count == 0) return;
        var tree = _world!.DynamicTree;
        var sink = new ProxySink { List = _candidates };
        var rows = _layers.rows;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var ts = t.shape!;
            var tb = t.own!;
            int tl = t.layer;
            _candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IOwnedShape os) continue;
                var o = os.Owner;
                // The query can return the trigger itself; a negative id could be neither packed
                // into a key nor looked up in _byId.
                if (o == t || o.id < 0) continue;
                // A pair reports only when some side moves with a body, and never within one body.
                if (t.body == null && o.body == null) continue;
                if (t.body != null && t.body == o.body) continue;
                // Bit n of a layer's row stands for layer n: a collider on layer 5 is tested with
                // the mask 32.
                if ((rows[tl] & (1u << o.layer)) == 0) continue;
                long key = Key(t.id, o.id);
                // Two overlapping triggers find each other, so the second find stops here, before
                // the costlier shape tests.
                if (_curSet.Contains(key)) continue;
                var osh = (Jitter2.Collision.Shapes.RigidBodyShape)_candidates[k];
                var ob = osh.RigidBody;
                JQuaternion qa = tb.Orientation, qb = ob.Orientation;
                JVector pa = tb.Position, pb = ob.Position;
                // The bounds settle clear cases; only Unknown pays for the narrow phase, and any
                // other result but Apart counts as overlap.
                int quick = OverlapBounds.Classify(ts, qa, pa, osh.WorldBoundingBox);
                if (quick == OverlapBounds.Apart) continue;
                if (quick == OverlapBounds.Unknown && !NarrowPhase.Overlap(ts, osh, qa, qb, pa, pb)) continue;
                _curSet.Add(key);
                _curList.Add(key);
            }
        }
        _candidates.Clear();

        _events.Clear();
        for (int i = 0; i < _prevList.Count; i++)
        {
            long key = _prevList[i];
            if (!_curSet.Contains(key)) AddEvent(key, false);
        }
        for (int i = 0; i < _curList.Count; i++)
        {
            long key = _curList[i];
            // _prevSet is still the last step's here, as the swap comes after both loops.
            if (!_prevSet.Contains(key)) AddEvent(key, true);
        }
        (_prevList, _curList) = (_curList, _prevList);
        (_prevSet, _curSet) = (_curSet, _prevSet);
    }

    private void AddEvent(long key, bool enter)
    {
        var a = _byId[(int)(key >> 32)];
        var b = _byId[(int)(key & 0xffffffff)];
        // No event is made when either id's slot is empty by now.
        if (a != null && b != null) _events.Add(new TriggerEvent(a, b, enter));
    }

    /// <summary>Leaves, then enters, in the order found; a side removed by an earlier callback gets nothing more.</summary>
    private void DispatchTriggerEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.A.serial != e.SerialA || e.B.serial != e.SerialB) continue;
            Send(e.A, e.B, e.Enter);
            // Checked again because the callbacks just run may have removed either side.
            if (e.A.serial != e.SerialA || e.B.serial != e.SerialB) continue;
            Send(e.B, e.A, e.Enter);
        }
        _events.Clear();
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        var host = Host;
        var comps = self.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested on each pass, since an earlier component's callback may have destroyed this
            // one. An exception is reported and the remaining components still get their call.
            if (c.Destroyed) continue;
            try
            {
                if (enter) c.InvokeTriggerEnter(other);
                else c.InvokeTriggerExit(other);
            }
            catch (Exception ex)
            {
                host.ReportHookException(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }

    /// <summary>A collider leaving the world takes its overlaps with it, without leave callbacks.</summary>
    private void ForgetPairs(int id)
    {
        // Walks backwards so that RemoveAt shifts only entries already seen. A key left behind
        // would make the next detection raise a leave for whatever collider then holds the id.
        for (int i = _prevList.Count - 1; i >= 0; i--)
        {
            long key = _prevList[i];
            if ((int)(key >> 32) == id || (int)(key & 0xffffffff) == id)
            {
                _prevList.RemoveAt(i);
                _prevSet.Remove(key);
            }
        }
    }
}
