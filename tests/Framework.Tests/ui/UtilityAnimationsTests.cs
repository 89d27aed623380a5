/*
 * Tests pop, fade and custom animations on an object with an image and a button, and after them a
 * toggle button bound to a shared variable. Make() builds the animated object inactive, lets a
 * test configure it and then activates it if asked. The tests start an effect, step the host past
 * or part way through its duration and compare scale, alpha, active state and callback counts.
 * Values checked without a step in between must be set by the call itself.
 */
using Vellix.UI;
using Vellix.Utility;
using Tessel.Tweening;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.ui;

public class UtilityAnimationsTests : IDisposable
{
    private readonly Host _host = new() { RethrowHookExceptions = true };
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The setup callback runs while the object is still inactive, so its options are in place
    /// before activation, which itself starts a pop in. With active false the object is handed over
    /// inactive, for tests where the effect has to wake it.
    /// </summary>
    private VX_UtilityAnimations Make(bool active = true, Action<VX_UtilityAnimations>? setup = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var a = go.AddComponent<VX_UtilityAnimations>();
        setup?.Invoke(a);
        if (active) go.SetActive(true);
        return a;
    }

    [Fact]
    public void Pop_in_of_an_inactive_object_activates_it_and_pops_once_with_its_completion_even_while_paused()
    {
        var a = Make(active: false);
        int done = 0;
        _host.Clock.TimeScale = 0f;   // effects run on unscaled time
        _host.Step();
        a.PopIn(() => done++);
        Assert.True(a.GameObject.ActiveSelf);
        // Checked before any frame is stepped: the pop must start from zero scale at once, or the
        // object would appear at full size first.
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        _host.StepSeconds(0.5f);
        // A count of exactly one matters because PopIn also activates the object, and activation
        // pops in by itself; the two must not both run to completion.
        Assert.Equal((1, Vector3.One), (done, a.Transform.LocalScale));
        Assert.True(a.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Pop_out_makes_it_non_interactive_then_inactive_and_activating_pops_it_in_again()
    {
        var a = Make();
        _host.Step();
        a.PopOut();
        // The button is switched off within the call, before the animation has moved, so it cannot
        // be pressed while it shrinks.
        Assert.False(a.GetComponent<Button>()!.interactable);
        _host.StepSeconds(0.5f);
        Assert.False(a.GameObject.ActiveSelf);
        a.GameObject.SetActive(true);
        _host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.True(a.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_timed_fading_pop_out_deactivates_when_the_fade_ends_and_a_scale_pop_in_after_it_is_opaque()
    {
        // Only the way out is set to fade; the way in keeps its default, a scale pop, which is
        // what the last check depends on.
        var a = Make(setup: x => x.popOutAnimation = VX_UtilityAnimations.PopOptions.Fade);
        var image = a.GetComponent<Image>()!;
        _host.Step();
        // The two times add up to 0.3 s, so the object is still active at 0.25 s and inactive at
        // 0.35 s.
        a.PopOut(0.2f, 0.1f, null);
        _host.StepSeconds(0.25f);
        Assert.True(a.GameObject.ActiveSelf);
        _host.StepSeconds(0.1f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(0f, image.color.A);
        a.PopIn();
        _host.StepSeconds(0.5f);
        // The fade left the alpha at 0, so a pop in that only scaled would bring back an invisible
        // image; it has to restore the alpha as well.
        Assert.Equal((1f, Vector3.One), (image.color.A, a.Transform.LocalScale));
    }

    [Fact]
    public void Pop_out_and_in_on_a_self_disabling_object_ends_shown()
    {
        var a = Make();
        _host.Step();
        int outs = 0, ends = 0;
        // Popping out ends by deactivating the object, yet the second half must still run and
        // bring it back. One second leaves ample time for both halves, and each callback must come
        // exactly once.
        a.PopOutAndIn(0.2f, 0.1f, () => outs++, () => ends++);
        _host.StepSeconds(1f);
        Assert.Equal((1, 1), (outs, ends));
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void Duration_is_never_below_a_hundredth()
    {
        var a = Make();
        a.Duration = 0f;
        // Zero is raised to the lower bound instead of being stored, so the getter returns 0.01.
        Assert.Equal(0.01f, a.Duration);
    }

    [Fact]
    public void Fade_in_and_out_ends_at_the_low_value_after_two_fades()
    {
        var a = Make();
        var image = a.GetComponent<Image>()!;
        image.color = image.color with { A = 0f };
        _host.Step();
        a.FadeInAndOut(0f, 0.8f, Ease.Linear, 0f, 0f, 0f, null);
        _host.StepSeconds(0.3f);
        // At 0.3 s the alpha has reached the high value, and after another 0.3 s it is back at the
        // low one.
        Assert.Equal(0.8f, image.color.A, 3);
        _host.StepSeconds(0.3f);
        Assert.Equal(0f, image.color.A);
    }

    /// <summary>
    /// Each row starts from (1, 2, 3). Relative on Y adds 5 to 2 and gives 7; absolute on X and Z
    /// replaces those two and leaves Y at 2; relative on all axes with -1 gives (0, 1, 2). The end
    /// value fills all three components, so a change on an axis outside the mask would show.
    /// </summary>
    public static TheoryData<VX_UtilityAnimations.AnimationMode, VX_UtilityAnimations.Axis, Vector3, Vector3> Elements => new()
    {
        { VX_UtilityAnimations.AnimationMode.Relative, VX_UtilityAnimations.Axis.Y, new Vector3(5), new Vector3(1, 7, 3) },
        { VX_UtilityAnimations.AnimationMode.Absolute, VX_UtilityAnimations.Axis.X | VX_UtilityAnimations.Axis.Z, new Vector3(5), new Vector3(5, 2, 5) },
        { VX_UtilityAnimations.AnimationMode.Relative, VX_UtilityAnimations.Axis.All, new Vector3(-1), new Vector3(0, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void A_custom_move_changes_only_its_axes(VX_UtilityAnimations.AnimationMode mode, VX_UtilityAnimations.Axis axis, Vector3 end, Vector3 expected)
    {
        var a = Make();
        // Set before the animation starts, since relative moves add to the position found then.
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        var anim = new VX_UtilityAnimations.Animation
        {
            duration = 0.2f,
            elements = new[] { new VX_UtilityAnimations.AnimationElement { type = VX_UtilityAnimations.AnimationType.Move, mode = mode, axis = axis, endValue = end } },
        };
        a.PlayCustomAnimation(anim, 0f, 0f, null);
        _host.StepSeconds(0.3f);
        Assert.Equal(expected, a.Transform.LocalPosition);
    }

    [Fact]
    public void A_custom_animation_completes_once_however_many_elements_and_never_without_elements()
    {
        var a = Make();
        a.customAnimations = new[]
        {
            new VX_UtilityAnimations.Animation(),
            new VX_UtilityAnimations.Animation
            {
                duration = 0.2f,
                elements = new[]
                {
                    new VX_UtilityAnimations.AnimationElement { type = VX_UtilityAnimations.AnimationType.Scale, startFromCurrent = false, startValue = Vector3.Zero, endValue = new Vector3(2) },
                    new VX_UtilityAnimations.AnimationElement { type = VX_UtilityAnimations.AnimationType.Rotate, axis = VX_UtilityAnimations.Axis.Z, endValue = new Vector3(0, 0, 90) },
                },
            },
        };
        // The first counter is shared by the animation without elements and the index out of
        // range, so its staying at zero covers both. The second must reach one, not two, although
        // its animation has two elements.
        int empty = 0, full = 0;
        a.PlayCustomAnimation(0, 0f, 0f, () => empty++);
        a.PlayCustomAnimation(1, 0f, 0f, () => full++);
        a.PlayCustomAnimation(7, 0f, 0f, () => empty++);   // no such animation
        _host.StepSeconds(0.5f);
        Assert.Equal((0, 1), (empty, full));
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        // Compared to three decimals, as the angle is read back from the object's rotation.
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Z, 3);
    }
}

/// <summary>
/// Drives the toggle through real button clicks and through SetOn, and checks that the variable,
/// both sprites and the listeners agree after each change.
/// </summary>
public class ToggleButtonTests
{
    [Fact]
    public void Toggling_flips_the_variable_swaps_the_sprites_and_calls_each_side_once_per_change()
    {
        using var host = TestHost.Create();
        Sprite S(string n) => Sprite.FromPixels(n, 1, 1, () => new byte[4]);
        var on = S("on"); var onDown = S("onDown"); var off = S("off"); var offDown = S("offDown");
        var value = DataAsset.Create<BoolVariable>();
        // Set before activation, so that becoming active has to pick the "on" pair of sprites from
        // the variable.
        value.Value = true;
        var go = new GameObject("toggle");
        go.SetActive(false);
        var t = go.AddComponent<VX_ToggleButtonBehaviour>();
        t.image = go.AddComponent<Image>();
        t.button = go.AddComponent<Button>();
        // In variable mode the reference points at the asset, so a click is visible in
        // value.Value.
        t.toggleVariable = new BoolReference { mode = ReferenceMode.Variable, variable = value };
        t.SetSprites(on, onDown, off, offDown);
        var calls = new List<string>();
        t.OnToggleOn.AddListener(() => calls.Add("on"));
        t.OnToggleOff.AddListener(() => calls.Add("off"));
        go.SetActive(true);
        Assert.Equal((on, onDown), (t.image.sprite, t.button.pressedSprite));

        t.button.Click();
        Assert.False(value.Value);
        Assert.Equal((off, offDown), (t.image.sprite, t.button.pressedSprite));
        t.button.Click();
        Assert.True(value.Value);
        // The listeners were added before activation, so this exact list also shows that
        // activating the toggle calls neither side.
        Assert.Equal(new[] { "off", "on" }, calls);
        t.SetOn();   // already on: stored again and called anyway
        Assert.Equal(new[] { "off", "on", "on" }, calls);
    }
}
