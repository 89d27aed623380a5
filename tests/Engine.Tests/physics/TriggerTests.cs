/*
 * Checks when trigger enter and leave callbacks arrive, using a string log that the TriggerLog
 * components of a test share. A test places boxes, adds listeners, moves or switches something,
 * runs fixed steps and then compares the whole log, so a missing, extra or misordered entry fails
 * it. Changes made by code take effect on the log only through a later step, which is why a step
 * comes before each comparison. Tests with several phases clear the log in between where earlier
 * entries would get in the way.
 */
using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

using Physics = Tessel.Physics.Physics;

public class TriggerTests
{
    /// <summary>
    /// The rule behind the table: a pair reports unless both sides are static, whether or not the
    /// other side is a trigger too.
    /// </summary>
    public static TheoryData<Kind, Kind, bool, bool> Pairs => new()
    {
        // trigger side, other side, other is a trigger too, expect callbacks
        { Kind.Static, Kind.Static, false, false },
        { Kind.Static, Kind.Kinematic, false, true },   // a waiting kinematic human in a gate area
        { Kind.Static, Kind.Dynamic, false, true },
        { Kind.Kinematic, Kind.Static, false, true },
        { Kind.Kinematic, Kind.Kinematic, false, true },
        { Kind.Kinematic, Kind.Dynamic, false, true },
        { Kind.Dynamic, Kind.Static, false, true },
        { Kind.Dynamic, Kind.Dynamic, false, true },
        { Kind.Static, Kind.Static, true, false },
        { Kind.Static, Kind.Kinematic, true, true },
        { Kind.Dynamic, Kind.Static, true, true },
    };

    [Theory, MemberData(nameof(Pairs))]
    public void Enter_on_first_overlapping_step_and_leave_on_first_step_without(Kind triggerKind, Kind otherKind, bool otherTrigger, bool expected)
    {
        using var host = NewHost();
        var log = new List<string>();
        var area = Box("area", Vector3.Zero, new Vector3(2, 2, 2), triggerKind, trigger: true);
        // It starts 10 away and without gravity, so a dynamic box also stays put until the test
        // moves it.
        var other = Box("other", new Vector3(10, 0, 0), Vector3.One, otherKind, trigger: otherTrigger);
        area.Listen(log);
        other.Listen(log, enabled: false);   // disabled components hear too
        host.FixedStep(2);
        Assert.Empty(log);

        other.Transform.Position = new Vector3(0.5f, 0, 0);
        host.FixedStep();
        // Both objects are told, the one without a trigger too, and the area's entry comes first.
        Assert.Equal(expected ? new[] { "area+other", "other+area" } : Array.Empty<string>(), log);
        log.Clear();
        host.FixedStep(3);
        Assert.Empty(log);   // staying inside says nothing more

        other.Transform.Position = new Vector3(10, 0, 0);
        host.FixedStep();
        Assert.Equal(expected ? new[] { "area-other", "other-area" } : Array.Empty<string>(), log);
    }

    public static TheoryData<Kind> Carriers => new() { Kind.Static, Kind.Kinematic, Kind.Dynamic };

    [Theory, MemberData(nameof(Carriers))]
    public void Trigger_child_moves_with_its_parent(Kind parentKind)
    {
        // The parent is a plain object moved by code, a kinematic body moved by code, or a dynamic body moved by its velocity.
        using var host = NewHost();
        var log = new List<string>();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(-5, 0, 0);
        Rigidbody? rb = null;
        if (parent is not null && parentKind != Kind.Static)
        {
            // Static means no Rigidbody at all, so rb stays null then; the loop reads it only for
            // the dynamic parent.
            rb = parent.AddComponent<Rigidbody>();
            rb.IsKinematic = parentKind == Kind.Kinematic;
            rb.UseGravity = false;
        }
        // The zone has no body of its own and sits exactly on its parent, so its movement comes
        // from the parent alone.
        var zone = Box("zone", new Vector3(-5, 0, 0), Vector3.One, Kind.Static, trigger: true, parent: parent!.Transform);
        // Two static sides would report nothing, so the target becomes kinematic when the parent
        // has no body.
        var target = Box("target", Vector3.Zero, Vector3.One, parentKind == Kind.Static ? Kind.Kinematic : Kind.Static);
        target.Listen(log);
        // Stopping at the first entry keeps the zone where it was on that step. Contact is 4 away,
        // or 20 steps of 0.2, so 60 steps are ample.
        for (int i = 0; i < 60 && log.Count == 0; i++)
        {
            // 10 × 0.02 s gives 0.2 per step, the same pace as the parents moved by code.
            if (parentKind == Kind.Dynamic) rb!.Velocity = new Vector3(10, 0, 0);
            else parent.Transform.Position += new Vector3(0.2f, 0, 0);
            host.FixedStep();
        }
        Assert.Equal(new[] { "target+zone" }, log);
        // The half widths add up to 1, so touching begins at x = -1; the upper bound leaves room
        // for one step of 0.2 past that.
        Assert.InRange(zone.Transform.Position.X, -1.01f, -0.79f);   // entered on the step it first touched (x = -1)
    }

    public static TheoryData<string> Removals => new() { "disable", "deactivate", "destroy" };

    [Theory, MemberData(nameof(Removals))]
    public void Removing_an_overlapping_collider_sends_no_leave_and_bringing_it_back_sends_enter(string how)
    {
        using var host = NewHost();
        var log = new List<string>();
        var area = Box("area", Vector3.Zero, new Vector3(2, 2, 2), Kind.Static, trigger: true);
        var human = Box("human", Vector3.Zero, Vector3.One, Kind.Kinematic);
        area.Listen(log);
        host.FixedStep();
        Assert.Equal(new[] { "area+human" }, log);
        log.Clear();

        var collider = human.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "disable": collider.Enabled = false; break;
            case "deactivate": human.SetActive(false); break;
            // Only the collider goes. The object and its body stay, so a new collider can be added
            // to them below.
            case "destroy": GameObject.Destroy(collider); break;
        }
        host.FixedStep(3);
        Assert.Empty(log);

        if (how == "disable") collider.Enabled = true;
        else if (how == "deactivate") human.SetActive(true);
        else human.AddComponent<BoxCollider>();
        host.FixedStep();
        Assert.Equal(new[] { "area+human" }, log);
    }

    [Fact]
    public void Fully_locked_body_carried_under_a_moving_parent_enters_an_area()
    {
        // A human frozen under the bar's zone moves with the player, overlaps follow it.
        using var host = NewHost();
        var log = new List<string>();
        var player = Box("player", new Vector3(-6, 0, 0), Vector3.One, Kind.Kinematic);
        var human = Capsule("human", new Vector3(-4, 0, 0), gravity: true);
        // Parenting keeps the world position, so the human remains at x = -4, 2 ahead of the
        // player.
        human.Transform.SetParent(player.Transform);
        human.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        var eat = Box("eat", new Vector3(3, 0, 0), new Vector3(2, 4, 2), trigger: true);
        eat.Listen(log);
        for (int i = 0; i < 40; i++)
        {
            player.Transform.Position += new Vector3(0.1f, 0, 0);
            host.FixedStep();
        }
        // 40 steps of 0.1 bring the human from -4 to 0. Its front is then at 0.5, still short of
        // the area, which begins at x = 2.
        Assert.Equal(-2f + 2f, human.Transform.Position.X, 3);   // moved 4 with its parent, did not fall
        Assert.Equal(0f, human.Transform.Position.Y, 4);
        Assert.Empty(log);
        for (int i = 0; i < 20; i++) { player.Transform.Position += new Vector3(0.1f, 0, 0); host.FixedStep(); }
        // After 2 more the human is at x = 2 and overlaps, while the player has only come to 0 and
        // so adds no entry.
        Assert.Equal(new[] { "eat+human" }, log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear()
    {
        // NewHost turns rethrowing on; this test needs it off so that the exception ends up in the
        // host's log and the step goes on.
        using var host = TestHost.Create(rethrow: false);
        var log = new List<string>();
        var area = Box("area", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        area.Listen(log).Throw = true;
        area.Listen(log);
        Box("body", Vector3.Zero, Vector3.One, Kind.Dynamic).Listen(log);
        host.FixedStep();
        // TriggerLog writes its entry before it throws, so the failing listener also shows up and
        // "area+body" appears twice.
        Assert.Equal(new[] { "area+body", "area+body", "body+area" }, log);
        Assert.True(host.Log.Contains("OnTriggerEnter of TriggerLog on 'area' failed", LogLevel.Error));
    }

    [Fact]
    public void Ignored_layer_pair_reports_nothing()
    {
        using var host = NewHost();
        var log = new List<string>();
        Physics.IgnoreLayerCollision(3, 4);
        var area = Box("area", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        area.Layer = 3;
        area.Listen(log);
        var body = Box("body", Vector3.Zero, Vector3.One, Kind.Dynamic);
        body.Layer = 4;
        host.FixedStep();
        Assert.Empty(log);
        Physics.IgnoreLayerCollision(3, 4, false);
        // Nothing has moved since the pair was ignored, so the enter must come from the changed
        // layer rule alone, on the next step.
        host.FixedStep();
        Assert.Equal(new[] { "area+body" }, log);
    }
}
