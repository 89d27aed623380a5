/*
 * Checks ToggleHideUI, ImageFillSetter and UIScreenFromWorldTarget by building small object trees
 * in a fresh host and reading back colours, fill amounts and positions. The tests set public
 * fields, call the component and then step the host by hand, so elapsed time is a frame count
 * times a chosen frame length. NewHost supplies the host, which the calling test disposes, and
 * UiChild builds nodes below a canvas.
 */
using Tessel.Rendering;
using Tessel.Tweening;
using Tessel.UI;
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class InterfaceComponentTests
{
    private const float Dt = 0.125f;

    private static Host NewHost()
    {
        var host = TestHost.Create();
        host.GetSystem<TweenSystem>();
        return host;
    }

    /// <summary>
    /// With keepWorld off the new node keeps its local values, so it starts at its parent's origin
    /// instead of compensating for where the parent stands.
    /// </summary>
    private static GameObject UiChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.AddComponent<RectTransform>();
        return go;
    }

    [Fact]
    public void Hiding_clears_its_own_image_and_label_and_switches_other_entries_off_down_to_every_descendant()
    {
        using var host = NewHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = UiChild(canvas, "HideButton");
        var ownImage = button.AddComponent<Image>();
        var label = UiChild(button, "Label").AddComponent<Text>();
        var panel = UiChild(canvas, "Panel");
        var inner = UiChild(panel, "Inner");
        var leaf = UiChild(inner, "Leaf");
        var toggle = button.AddComponent<ToggleHideUI>();
        // The list names the button itself as well as the panel. The two entries must be treated
        // differently: switching the button off would leave nothing to click to bring the panel
        // back.
        toggle.images = new[] { button, panel };

        toggle.Toggle();
        Assert.False(toggle.state);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), ownImage.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), label.color);
        Assert.True(button.ActiveSelf);   // still clickable
        Assert.False(panel.ActiveSelf || inner.ActiveSelf || leaf.ActiveSelf);

        toggle.SetState(true);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), ownImage.color);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), label.color);
        Assert.True(panel.ActiveSelf && inner.ActiveSelf && leaf.ActiveSelf);
    }

    [Fact]
    public void A_new_fill_stops_the_running_one_where_it_is_and_tweens_to_the_scaled_value()
    {
        using var host = NewHost();
        var image = new GameObject("Bar").AddComponent<Image>();
        image.imageType = ImageType.Filled;
        image.FillAmount = 0f;
        var setter = image.GameObject.AddComponent<ImageFillSetter>();
        setter.image = image;
        setter.scaleFactor = 10f;
        setter.fillDuration = 0.5f;

        setter.SetFill(8f);
        host.Step(Dt);
        float mid = image.FillAmount;
        // One frame is a quarter of the 0.5 s fill towards 8 / 10 = 0.8. The wide range proves
        // that the tween is under way but leaves its easing open.
        Assert.InRange(mid, 0.01f, 0.79f);
        setter.SetFill(2f);   // down to 0.2 from where the first fill was
        host.StepFrames(4, Dt);
        Assert.Equal(0.2f, image.FillAmount, 5);
        // Another half second gives a surviving first tween time to pull the bar back towards 0.8.
        host.StepFrames(4, Dt);
        Assert.Equal(0.2f, image.FillAmount, 5);   // the first tween did not come back

        setter.SetFill(10f);
        // The direct set has to cancel the tween towards 1 started just before it. Otherwise the
        // next four frames, that tween's full 0.5 s, would leave the bar at 1 and not at 5 / 10.
        setter.SetFillNoTween(5f);
        host.StepFrames(4, Dt);
        Assert.Equal(0.5f, image.FillAmount);
    }

    [Fact]
    public void A_zero_scale_factor_fills_with_the_value_itself_and_warns()
    {
        using var host = NewHost();
        var image = new GameObject("Bar").AddComponent<Image>();
        var setter = image.GameObject.AddComponent<ImageFillSetter>();
        setter.image = image;
        setter.scaleFactor = 0f;
        setter.SetFillNoTween(0.3f);
        Assert.Equal(0.3f, image.FillAmount);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("scaleFactor is 0"));
    }

    [Fact]
    public void A_screen_follower_sits_over_its_world_target_in_canvas_units()
    {
        using var host = NewHost();
        host.Input.ScreenSize = new Vector2(540f, 960f);   // canvas scale 0.5
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        var target = new GameObject("Worm");
        target.Transform.Position = new Vector3(0f, -1f, 0f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var icon = UiChild(canvas, "Icon");
        icon.AddComponent<Image>();
        var follow = icon.AddComponent<UIScreenFromWorldTarget>();
        follow.SetTarget(target);
        follow.worldOffset = new Vector3(0f, 1f, 0f);   // back to the screen centre
        follow.screenOffset = new Vector2(0f, 40f);
        host.Step();
        // The 40 comes back unscaled, so screenOffset counts canvas units; taken as pixels at
        // scale 0.5 it would read 80.
        Assert.Equal(new Vector2(0f, 40f), icon.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.NotNull(follow.Image);

        target.Transform.Position = new Vector3(2f, 0f, 0f);
        follow.worldOffset = Vector3.Zero;
        host.Step();
        var s = camera.WorldToScreenPoint(target.Transform.Position);
        // Pixels from the screen centre (270, 480) are divided by the canvas scale first, and the
        // offset is added after that.
        var expected = new Vector2((s.X - 270f) / 0.5f, (s.Y - 480f) / 0.5f + 40f);
        Assert.True(Vector2.Distance(expected, icon.GetComponent<RectTransform>()!.AnchoredPosition) < 1e-3f);
    }
}
