/*
 * Builds rule sets for an animator: parameters, states and the transitions between them, tied
 * together only by matching strings. Register hands a maker for each listed name to the engine's
 * registry, and that maker calls Create, which picks the builder method. A transition names its
 * source and target states, with "*" standing for no one source, and its conditions name
 * parameters, so a renamed state or parameter has to change everywhere it is used. Nothing is
 * cached or shared between calls apart from the list of names.
 */
using Tessel.Assets;
using Tessel.Animation;

namespace Wormfeed.Game.Art;

/// <summary>
/// The default rules for the game's models, by name ("human", "worm", "door", "pad", "glove",
/// "bumper"), registered for content as "animator:NAME". Each call makes a new controller;
/// templates may author their own instead.
/// </summary>
public static class AnimatorControllers
{
    /// <summary>
    /// Keep in step with the arms of Create: a name listed here without an arm there would register
    /// a maker that returns null, and an arm missing here would work through Create but not be
    /// registered.
    /// </summary>
    public static readonly string[] Names = { "human", "worm", "door", "pad", "glove", "bumper" };

    public static void Register()
    {
        // No controller is built yet; that happens when the maker runs and is passed the name as
        // n. The "!" checks nothing at run time and holds only because each entry of Names has an
        // arm in Create.
        foreach (var name in Names) Makers<AnimatorController>.Register(name, static n => Create(n)!);
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "Door" gives null while "door" gives a controller.
    /// Doors and pads share one builder: "pad" yields the states "Closed" and "Pressed", switched
    /// by a bool also called "Pressed".
    /// </summary>
    public static AnimatorController? Create(string name) => name switch
    {
        "human" => Human(),
        "worm" => Worm(),
        "door" => Toggle("door", "Open", Motion.Open),
        "pad" => Toggle("pad", "Pressed", Motion.Press),
        "glove" => Glove(),
        "bumper" => Bumper(),
        _ => null,
    };

    /// <summary>
    /// Leaves the mode at the constructor's default; used for bools and triggers alike. The string
    /// must equal a declared parameter's name.
    /// </summary>
    private static AnimatorCondition If(string p) => new(p);
    /// <summary>
    /// The opposite test to If. Pairing the two on one bool, as Toggle does, means only one
    /// direction can apply for a given value.
    /// </summary>
    private static AnimatorCondition IfNot(string p) => new(p, ConditionMode.IfNot);

    /// <summary>
    /// Bools "Moving", "Grounded" (starts true), "Hit", "Win" and float "Speed" (1): idle, run,
    /// lie down while hit, flail while not grounded, dance on a win.
    /// </summary>
    public static AnimatorController Human() => new()
    {
        Name = "human",
        Parameters = new[]
        {
            new AnimatorParameter("Moving", AnimatorParameterType.Bool),
            new AnimatorParameter("Grounded", AnimatorParameterType.Bool, 1),
            new AnimatorParameter("Hit", AnimatorParameterType.Bool),
            new AnimatorParameter("Win", AnimatorParameterType.Bool),
            new AnimatorParameter("Speed", AnimatorParameterType.Float, 1),
        },
        States = new[]
        {
            new AnimatorState("Idle", Motion.Idle),
            new AnimatorState("Run", Motion.Run) { SpeedParameter = "Speed" },
            new AnimatorState("LieDown", Motion.LieDown),
            new AnimatorState("Fall", Motion.Fall),
            new AnimatorState("Dance", Motion.Dance),
        },
        Transitions = new[]
        {
            new AnimatorTransition("*", "LieDown", If("Hit")) { FadeTime = 0.2f },
            new AnimatorTransition("*", "Fall", IfNot("Grounded"), IfNot("Hit")) { FadeTime = 0.12f },
            new AnimatorTransition("*", "Dance", If("Win"), If("Grounded"), IfNot("Hit")) { FadeTime = 0.25f },
            new AnimatorTransition("LieDown", "Idle", IfNot("Hit")) { FadeTime = 0.3f },
            new AnimatorTransition("Fall", "Idle", If("Grounded")),
            new AnimatorTransition("Dance", "Idle", IfNot("Win")),
            new AnimatorTransition("Idle", "Run", If("Moving")),
            new AnimatorTransition("Run", "Idle", IfNot("Moving")),
        },
    };

    /// <summary>Trigger "Eat" plays a bite; bool "Chewing" holds the chew.</summary>
    public static AnimatorController Worm() => new()
    {
        Name = "worm",
        Parameters = new[]
        {
            new AnimatorParameter("Eat", AnimatorParameterType.Trigger),
            new AnimatorParameter("Chewing", AnimatorParameterType.Bool),
        },
        States = new[]
        {
            new AnimatorState("Idle", Motion.Idle),
            new AnimatorState("Bite", Motion.Bite),
            new AnimatorState("Chew", Motion.Chew),
        },
        Transitions = new[]
        {
            new AnimatorTransition("*", "Bite", If("Eat")) { FadeTime = 0.08f },
            new AnimatorTransition("Bite", "Chew", If("Chewing")) { HasExitTime = true },
            new AnimatorTransition("Bite", "Idle", IfNot("Chewing")) { HasExitTime = true, FadeTime = 0.25f },
            new AnimatorTransition("Idle", "Chew", If("Chewing")),
            new AnimatorTransition("Chew", "Idle", IfNot("Chewing")) { FadeTime = 0.25f },
        },
    };

    /// <summary>A bool that moves between a rest state and a held motion (doors and lids "Open", pads "Pressed").</summary>
    public static AnimatorController Toggle(string name, string parameter, Motion motion) => new()
    {
        Name = name,
        Parameters = new[] { new AnimatorParameter(parameter, AnimatorParameterType.Bool) },
        States = new[] { new AnimatorState("Closed", Motion.None), new AnimatorState(parameter, motion) },
        Transitions = new[]
        {
            new AnimatorTransition("Closed", parameter, If(parameter)) { FadeTime = 0f },
            new AnimatorTransition(parameter, "Closed", IfNot(parameter)) { FadeTime = 0.35f },
        },
    };

    /// <summary>Trigger "Punch" plays one punch.</summary>
    public static AnimatorController Glove() => new()
    {
        Name = "glove",
        Parameters = new[] { new AnimatorParameter("Punch", AnimatorParameterType.Trigger) },
        States = new[] { new AnimatorState("Idle", Motion.None), new AnimatorState("Punch", Motion.Punch) },
        Transitions = new[]
        {
            new AnimatorTransition("*", "Punch", If("Punch")) { FadeTime = 0f },
            new AnimatorTransition("Punch", "Idle") { HasExitTime = true, FadeTime = 0.1f },
        },
    };

    /// <summary>Triggers "Right Bump", "Left Bump", "Front Bump" and "Back Bump" each play a bump that way.</summary>
    public static AnimatorController Bumper()
    {
        // Each name serves as trigger, state and transition target at once, so the code that sets
        // the trigger must use exactly this text, space included. Right is +X and front is +Z.
        var dirs = new (string name, Vector3 dir)[] { ("Right Bump", Vector3.UnitX), ("Left Bump", -Vector3.UnitX), ("Front Bump", Vector3.UnitZ), ("Back Bump", -Vector3.UnitZ) };
        // Added before the loop, so the rest state stands first as in the other controllers; each
        // bump's way back names it.
        var states = new List<AnimatorState> { new("Idle", Motion.None) };
        var transitions = new List<AnimatorTransition>();
        var parameters = new List<AnimatorParameter>();
        foreach (var (n, d) in dirs)
        {
            parameters.Add(new AnimatorParameter(n, AnimatorParameterType.Trigger));
            // All four states play the same motion; only the direction tells them apart.
            states.Add(new AnimatorState(n, Motion.Bump) { Direction = d });
            transitions.Add(new AnimatorTransition("*", n, If(n)) { FadeTime = 0f });
            // There is no condition here, so the exit time alone holds the return back until the
            // bump has played.
            transitions.Add(new AnimatorTransition(n, "Idle") { HasExitTime = true, FadeTime = 0.1f });
        }
        // Four passes give 4 parameters, 5 states (Idle included) and 8 transitions.
        return new AnimatorController { Name = "bumper", Parameters = parameters.ToArray(), States = states.ToArray(), Transitions = transitions.ToArray() };
    }
}
