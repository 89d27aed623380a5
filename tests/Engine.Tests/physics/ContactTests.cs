/*
 * Checks which contact callbacks a component receives, in what order and with what data. Listeners
 * on several objects write short entries to one shared list, so its order is the order of delivery
 * across objects. A test steps until a wanted entry appears, clears the list, changes the scene
 * and reads what the next steps add. The small components further down count contacts or destroy
 * an object from inside a callback, for cases where a list would not do.
 */
using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

/// <summary>Records solid contacts as "self&gt;other" (enter), "self=other" (stay), "self&lt;other" (exit), next to trigger entries.</summary>
public class ContactLog : TriggerLog
{
    /// <summary>
    /// Holds the newest event of whichever kind, and clearing the list does not reset it, so read
    /// it right after the step in question.
    /// </summary>
    public Collision Last;
    protected override void OnCollisionEnter(Collision c) { Log.Add($"{Name}>{c.Collider.Name}"); Last = c; }
    protected override void OnCollisionStay(Collision c) { Log.Add($"{Name}={c.Collider.Name}"); Last = c; }
    protected override void OnCollisionExit(Collision c) { Log.Add($"{Name}<{c.Collider.Name}"); Last = c; }
}

public class ContactTests
{
    /// <summary>
    /// The list is set before the component joins the object, so no callback can find it missing.
    /// Passing one list to several calls is what makes the order between objects visible.
    /// </summary>
    private static ContactLog Hear(GameObject go, List<string> log, bool enabled = true)
    {
        var l = new ContactLog { Log = log, Enabled = enabled };
        go.AddComponent(l);
        return l;
    }

    [Fact]
    public void Contact_enters_on_first_touching_step_stays_while_touching_and_exits_on_first_step_apart()
    {
        using var host = NewHost();
        var log = new List<string>();
        var ground = Ground();
        // The underside starts 0.1 above the floor. Two steps fall only about 0.012, and touching
        // takes about seven, so the list must still be empty at the first check.
        var crate = Box("crate", new Vector3(0, 0.6f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        var crateLog = Hear(crate, log);
        Hear(ground, log, enabled: false);   // disabled components hear too, as with triggers
        host.FixedStep(2);
        Assert.Empty(log);   // still falling the last 0.1

        // Stops at the first step that logs anything, so the list holds that step's entries alone
        // and a stay sent together with the enter would fail the comparison.
        host.StepUntil(() => log.Count > 0, 60);
        // Both sides, the collider made first first (the trigger rule).
        Assert.Equal(new[] { "ground>crate", "crate>ground" }, log);
        Assert.Equal(Vector3.UnitY, crateLog.Last.Normal, new VecNear(0.01f));   // pushed up, away from the floor
        Assert.InRange(crateLog.Last.Point.Y, -0.05f, 0.05f);
        Assert.True(crateLog.Last.RelativeVelocity.Y < 0f);                    // it was falling onto it
        Assert.Same(ground.GetComponent<BoxCollider>(), crateLog.Last.Collider);
        log.Clear();

        // Three steps give three pairs of stays, with both sides told before the next step begins.
        host.FixedStep(3);
        Assert.Equal(new[] { "ground=crate", "crate=ground", "ground=crate", "crate=ground", "ground=crate", "crate=ground" }, log);
        log.Clear();

        crate.Transform.Position = new Vector3(0, 5, 0);
        host.FixedStep();
        Assert.Equal(new[] { "ground<crate", "crate<ground" }, log);
        // An exit still names the other collider but carries no contact points.
        Assert.Equal(0, crateLog.Last.ContactCount);
    }

    [Fact]
    public void In_one_step_triggers_come_first_then_contact_exits_enters_and_stays()
    {
        using var host = NewHost();
        var log = new List<string>();
        Ground();
        Box("area", new Vector3(20, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var stayer = Box("stayer", new Vector3(-5, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        var leaver = Box("leaver", new Vector3(0, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        // From a height of 3 the comer falls at most about 0.8 in the 20 steps allowed below, so
        // it cannot reach the floor before it is placed there.
        var comer = Box("comer", new Vector3(5, 3f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        foreach (var go in new[] { stayer, leaver, comer }) Hear(go, log);
        // Waiting for stays, not enters, makes sure both crates are past their enter before the
        // step under test.
        host.StepUntil(() => log.Contains("stayer=ground") && log.Contains("leaver=ground"), 20);
        // Drop the comer onto the floor, lift the leaver away and into the area, in the same step.
        comer.Transform.Position = new Vector3(5, 0.5f, 0);
        leaver.Transform.Position = new Vector3(20, 1, 0);
        log.Clear();
        host.FixedStep();
        // Ground and area have no listener, so each event appears once, from the crate's side. One
        // step yields all four kinds, which fixes their order.
        Assert.Equal(new[] { "leaver+area", "leaver<ground", "comer>ground", "stayer=ground" }, log);
    }

    /// <summary>
    /// Each name needs its branch both where the collider is taken away and where it is brought
    /// back; in the second place "destroy" is the final else.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable", "deactivate", "destroy" };

    [Theory, MemberData(nameof(Removals))]
    public void Removing_a_touching_collider_sends_no_exit_and_bringing_it_back_sends_enter(string how)
    {
        using var host = NewHost();
        var log = new List<string>();
        var ground = Ground();
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        Hear(ground, log);
        host.StepUntil(() => log.Count > 0, 20);
        Assert.Equal(new[] { "ground>crate" }, log);

        var collider = crate.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "disable": collider.Enabled = false; break;
            case "deactivate": crate.SetActive(false); break;
            case "destroy": GameObject.Destroy(collider); break;
        }
        host.FixedStep(3);
        // The crate may have moved without its collider, so it is put back at floor height before
        // the collider returns.
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        log.Clear();
        if (how == "disable") collider.Enabled = true;
        else if (how == "deactivate") crate.SetActive(true);
        else crate.AddComponent<BoxCollider>();
        host.StepUntil(() => log.Count > 0, 20);
        // The first entry has to be an enter. A stay here would mean the old contact had outlived
        // the removal.
        Assert.Equal("ground>crate", log[0]);
        Assert.DoesNotContain("ground<crate", log);
    }

    [Fact]
    public void A_listener_destroyed_by_a_callback_hears_nothing_more_and_others_still_hear()
    {
        using var host = NewHost();
        var log = new List<string>();
        var ground = Ground();
        var a = Box("a", new Vector3(-2, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        Box("b", new Vector3(2, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        Hear(ground, log);
        // The logger was added to the ground before this component, and both sit on the ground.
        // What gets destroyed is crate a, the object touched, while the contact with b has to go
        // on.
        var killer = ground.AddComponent<DestroyOnContact>();
        killer.Victim = a;
        host.StepUntil(() => log.Count > 0, 20);
        host.FixedStep(2);
        Assert.Contains("ground>a", log);
        Assert.Contains("ground>b", log);
        Assert.DoesNotContain("ground=a", log);   // a was removed at the end of its enter frame
        Assert.Contains("ground=b", log);
    }

    [Fact]
    public void Steady_contacts_allocate_nothing()
    {
        using var host = NewHost();
        var log = new List<string>(1024);
        var ground = Ground();
        for (int i = 0; i < 10; i++) Box("c" + i, new Vector3(i * 1.5f - 7, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        var l = new CountingContacts();
        ground.AddComponent(l);
        // The first steps create the contacts and their enters, so the measured steps see stays
        // only.
        host.FixedStep(10);
        host.WarmUp();
        long bytes = AllocatedBy(() => host.FixedStep(20));
        Assert.Equal(0, bytes);
        // Guards against a hollow pass: no allocation means little if no callback ran.
        Assert.True(l.Stays > 0);
    }

    private sealed class CountingContacts : Component
    {
        public int Stays;
        protected override void OnCollisionStay(Collision c) => Stays++;
    }

    private sealed class DestroyOnContact : Component
    {
        public GameObject? Victim;
        /// <summary>
        /// Reacts to the enter only, so Destroy is called from within the delivery of contacts,
        /// which must cope with it.
        /// </summary>
        protected override void OnCollisionEnter(Collision c) { if (c.GameObject == Victim) GameObject.Destroy(Victim!); }
    }
}

/// <summary>
/// Treats vectors as equal up to and including the given distance: with 0.01, (0, 1, 0) matches
/// (0.006, 1, 0). Such equality does not chain, since a may match b and b match c while a and c are
/// too far apart.
/// </summary>
public sealed class VecNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
    /// ensures that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
