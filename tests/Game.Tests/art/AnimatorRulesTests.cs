/*
 * Runs the game's animator controllers on its own human, worm and gate models, a frame at a time,
 * and checks the states and poses they reach. Make builds a host, a model renderer and an animator
 * for a test, which then sets parameters, steps the host and reads the state name or a part's
 * pose. Parameters take effect only when a frame is stepped, so the number of frames between a set
 * and its check is part of what is tested. The last test covers misuse: wrong parameter names at
 * run time, and a controller whose transition points at things it does not define.
 */
using Tessel.Animation;
using Tessel.Rendering;
using Wormfeed.Game.Art;

namespace Wormfeed.Game.Tests.Art;

// The game's default animator rules driving its own models.
public class AnimatorRulesTests
{
    /// <summary>
    /// The host must come first, because the objects made after it are not handed to it explicitly,
    /// yet its steps are what drive them. The model is set before the animator is added.
    /// </summary>
    private static (Host, Animator, ModelRenderer) Make(Model model, string controller)
    {
        var host = TestHost.Create();
        var go = new GameObject(controller);
        var r = go.AddComponent<ModelRenderer>();
        r.Model = model;
        var a = go.AddComponent<Animator>();
        a.ControllerName = controller;
        return (host, a, r);
    }

    [Fact]
    public void Human_states_follow_moving_hit_grounded_and_win()
    {
        var (host, a, _) = Make(Models.Human(), "human");
        // Parts of a deconstructed tuple cannot be declared with using, so this second variable is
        // what disposes the host.
        using var _h = host;
        // The rows build on each other: each starts from the state and parameters the last one
        // left. Moving, set in the second row, is still true in the seventh, which is why Run
        // returns there with nothing set. Reordering or removing a row changes what the later ones
        // expect.
        var steps = new (Action set, string expected)[]
        {
            (() => { }, "Idle"),
            (() => a.SetBool("Moving", true), "Run"),
            (() => a.SetBool("Hit", true), "LieDown"),           // hit wins over moving
            (() => a.SetBool("Grounded", false), "LieDown"),     // still hit: lying, not falling
            (() => a.SetBool("Hit", false), "Fall"),             // any-state rules come first
            (() => a.SetBool("Grounded", true), "Idle"),
            (() => { }, "Run"),                                  // one transition per frame; still moving
            (() => { a.SetBool("Moving", false); a.SetBool("Win", true); }, "Dance"),
            (() => a.SetBool("Win", false), "Idle"),
        };
        foreach (var (set, expected) in steps)
        {
            set();
            host.Step();
            Assert.Equal(expected, a.CurrentStateName);
        }
    }

    [Fact]
    public void Worm_trigger_is_used_up_by_the_bite_which_then_waits_for_its_exit_time()
    {
        var (host, a, _) = Make(Models.Worm(), "worm");
        using var _h = host;
        a.SetTrigger("Eat");
        host.Step();
        Assert.Equal("Bite", a.CurrentStateName);
        a.SetBool("Chewing", true);
        // With the step above this makes 21 frames, and the next 20 make 41, about 0.68 s, so the
        // bite must end between those two checks although Chewing was true from early on.
        host.StepFrames(20);                                   // 0.33 s: the bite is still playing
        Assert.Equal("Bite", a.CurrentStateName);
        host.StepFrames(20);
        Assert.Equal("Chew", a.CurrentStateName);
        host.StepFrames(5);
        Assert.Equal("Chew", a.CurrentStateName);               // the trigger did not fire twice
        a.SetTrigger("Eat");
        host.Step();
        Assert.Equal("Bite", a.CurrentStateName);
        a.SetBool("Chewing", false);
        host.StepFrames(40);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Motions_move_the_parts_and_cross_fades_pass_between_poses()
    {
        var (host, a, r) = Make(Models.Human(), "human");
        using var _h = host;
        int legL = r.PartIndex("LegL"), legR = r.PartIndex("LegR");
        a.SetBool("Moving", true);
        host.StepFrames(40);
        // Turns the straight-down direction by the part's rotation and takes its forward share: 0
        // for a hanging leg, and for a turn about x the sine of the angle, so the 0.1 below is
        // nearly 6 degrees. Opposite signs mean one leg is in front and the other behind.
        float Swing(int part) { r.GetPartPose(part, out _, out var q, out _); return Vector3.Transform(-Vector3.UnitY, q).Z; }
        host.StepFrames(4);
        Assert.True(MathF.Abs(Swing(legL)) > 0.1f, "the running legs do not swing");
        Assert.True(Swing(legL) * Swing(legR) < 0, "the legs swing the same way");

        var (host2, door, dr) = Make(Models.Gate(), "door");
        using var _h2 = host2;
        int doorL = dr.PartIndex("DoorL");
        float Angle() { dr.GetPartPose(doorL, out _, out var q, out _); return VMath.Angle(q, Quaternion.Identity); }
        door.SetBool("Open", true);
        host2.StepFrames(60);
        Assert.InRange(Angle(), 95f, 105f);
        door.SetBool("Open", false);
        // 11 frames are 0.18 s, so a blend from about 100 degrees to closed must be somewhere in
        // between; a jump to either pose would fall outside the range. The 30 frames after it pass
        // the end of the fade.
        host2.StepFrames(11);                                  // about half of the 0.35 s fade
        Assert.InRange(Angle(), 20f, 80f);
        host2.StepFrames(30);
        Assert.True(Angle() < 0.5f);
    }

    [Fact]
    public void Unknown_names_warn_once_and_break_nothing()
    {
        var (host, a, _) = Make(Models.Human(), "human");
        using var _h = host;
        for (int i = 0; i < 3; i++) a.SetBool("Flying", true);
        a.SetTrigger("Moving");                                 // a bool, not a trigger
        host.Step();
        // Had the refused trigger set the bool of that name, the state would now be Run.
        Assert.Equal("Idle", a.CurrentStateName);
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Single(warnings, w => w.Contains("'Flying' does not exist"));
        Assert.Single(warnings, w => w.Contains("'Moving' is a Bool"));

        var bad = new AnimatorController
        {
            Name = "bad",
            Parameters = new[] { new AnimatorParameter("Go", AnimatorParameterType.Bool) },
            States = new[] { new AnimatorState("A", Motion.Idle) },
            Transitions = new[] { new AnimatorTransition("A", "B", new AnimatorCondition("Stop")) },
        };
        // One problem for the target state B and one for the parameter Stop, neither of which the
        // controller declares.
        Assert.Equal(2, bad.Validate().Count);
    }
}
