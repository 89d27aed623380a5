using System.Numerics;
using Jitter2.Dynamics;
using Tessel.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

/// <summary>
/// Solid contacts for components that override a contact hook, read from the backend's arbiters after
/// each step and sent after the trigger callbacks: exits, then enters, then stays, each in the order
/// found, to both sides' objects (disabled components included). A pair counts only while one of its
/// objects listens, so a crowd without listeners costs nothing here.
/// </summary>
public sealed partial class PhysicsSystem
{
    private List<long> _contactPrev = new(), _contactCur = new();
    private HashSet<long> _contactPrevSet = new(), _contactCurSet = new();
    private readonly Dictionary<long, ContactEvent> _contactNow = new();
    private readonly List<ContactEvent> _contactEvents = new();

    private readonly struct ContactEvent
    {
        public readonly Collider A, B;
        public readonly int SerialA, SerialB;
        public readonly ContactPhase Phase;
        public readonly Vector3 Point, Normal, RelVel;   // as A sees it
        public readonly int Count;

        public ContactEvent(Collider a, Collider b, ContactPhase phase, Vector3 point, Vector3 normal, Vector3 relVel, int count)
        {
            A = a; B = b; SerialA = a.serial; SerialB = b.serial; Phase = phase; Point = point; Normal = normal; RelVel = relVel; Count = count;
        }

        public ContactEvent As(ContactPhase phase) => new(A, B, phase, Point, Normal, RelVel, Count);
    }

    private void DetectContacts()
    {
        _contactCur.Clear();
        _contactCurSet.Clear();
        _contactNow.Clear();
        _contactEvents.Clear();
        if (Host.ContactListeners == 0 && _contactPrev.Count == 0) return;
        if (Host.ContactListeners > 0)
            for (int i = 0; i < _bodies.Count; i++)
            {
                var j = _bodies[i].jbody;
                if (j == null) continue;
                foreach (var arb in j.Contacts)
                {
                    // Seen from both bodies when both are ours: take it from its first body.
                    if (arb.Body1 != j && arb.Body1.Tag is Rigidbody) continue;
                    ReadArbiter(arb);
                }
            }

        for (int i = 0; i < _contactPrev.Count; i++)
        {
            long key = _contactPrev[i];
            if (_contactCurSet.Contains(key)) continue;
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xffffffff)];
            if (a != null && b != null) _contactEvents.Add(new ContactEvent(a, b, ContactPhase.Exit, default, default, default, 0));
        }
        for (int i = 0; i < _contactCur.Count; i++)
            if (!_contactPrevSet.Contains(_contactCur[i])) _contactEvents.Add(_contactNow[_contactCur[i]].As(ContactPhase.Enter));
        for (int i = 0; i < _contactCur.Count; i++)
            if (_contactPrevSet.Contains(_contactCur[i])) _contactEvents.Add(_contactNow[_contactCur[i]].As(ContactPhase.Stay));
        (_contactPrev, _contactCur) = (_contactCur, _contactPrev);
        (_contactPrevSet, _contactCurSet) = (_contactCurSet, _contactPrevSet);
    }

    private void ReadArbiter(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        uint live = cd.UsageMask & 0xF;
        if (live == 0) return;
        var b1 = arb.Body1; var b2 = arb.Body2;
        var c1 = ColliderOf(b1, cd.Key.Key1) ?? ColliderOf(b1, cd.Key.Key2);
        var c2 = ColliderOf(b2, cd.Key.Key2) ?? ColliderOf(b2, cd.Key.Key1);
        if (c1 == null || c2 == null || c1.id < 0 || c2.id < 0) return;
        if (c1.GameObject.contactListeners == 0 && c2.GameObject.contactListeners == 0) return;
        long key = Key(c1.id, c2.id);
        if (!_contactCurSet.Add(key)) return;   // two shapes of one pair of colliders: the first stands

        ref ContactData.Contact first = ref cd.Contact0;
        if ((live & 1) == 0) first = ref (live & 2) != 0 ? ref cd.Contact1 : ref (live & 4) != 0 ? ref cd.Contact2 : ref cd.Contact3;
        int count = System.Numerics.BitOperations.PopCount(live);
        var point = JConv.V(b1.Position) + JConv.V(first.RelativePosition1);
        // A positive impulse along the backend's normal pushes body 2 along it: body 1 the other way.
        var normal = -JConv.V(first.Normal);
        var relVel = JConv.V(b1.Velocity) - JConv.V(b2.Velocity);
        // Events keep the order of the key (smaller id first), as seen from that side.
        var e = c1.id < c2.id
            ? new ContactEvent(c1, c2, ContactPhase.Stay, point, normal, relVel, count)
            : new ContactEvent(c2, c1, ContactPhase.Stay, point, -normal, -relVel, count);
        _contactCur.Add(key);
        _contactNow[key] = e;
    }

    private static Collider? ColliderOf(JRigidBody b, ulong shapeId)
    {
        if (b.Tag is Collider own) return own.shape != null && own.shape.ShapeId == shapeId ? own : null;
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is IOwnedShape os) return os.Owner;
        return null;
    }

    private void DispatchContactEvents()
    {
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            if (e.A.serial != e.SerialA || e.B.serial != e.SerialB) continue;
            SendContact(e.A, new Collision(e.A, e.B, e.Point, e.Normal, e.RelVel, e.Count), e.Phase);
            if (e.A.serial != e.SerialA || e.B.serial != e.SerialB) continue;
            SendContact(e.B, new Collision(e.B, e.A, e.Point, -e.Normal, -e.RelVel, e.Count), e.Phase);
        }
        _contactEvents.Clear();
    }

    private void SendContact(Collider self, in Collision c, ContactPhase phase)
    {
        var go = self.GameObject;
        if (go.contactListeners == 0) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.Destroyed) continue;
            try { comp.InvokeCollision(phase, c); }
            catch (Exception ex)
            {
                Host.ReportHookException(comp, phase == ContactPhase.Enter ? "OnCollisionEnter" : phase == ContactPhase.Stay ? "OnCollisionStay" : "OnCollisionExit", ex);
            }
        }
    }

    /// <summary>A collider leaving the world takes its contacts with it, without exit callbacks.</summary>
    private void ForgetContacts(int id)
    {
        for (int i = _contactPrev.Count - 1; i >= 0; i--)
        {
            long key = _contactPrev[i];
            if ((int)(key >> 32) == id || (int)(key & 0xffffffff) == id)
            {
                _contactPrev.RemoveAt(i);
                _contactPrevSet.Remove(key);
            }
        }
    }
}
