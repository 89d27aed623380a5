/*
 * Checks how a sprite pack is spread over menu widgets and how a button helper writes text, images
 * and interactability. Small builders make named sprites, packs and widgets; the tests call the
 * setter and then compare sprite names or object identity, so no pixels need looking at. Pack
 * tests step the host once before applying a pack to widgets or looking for live setters. The
 * remaining cases cover which pack wins and what happens when a widget or value is missing.
 */
using Tessel.UI;
using Vellix.UI;
using Vellix.Utility;

namespace Wormfeed.Framework.Tests.ui;

public class PackSetterTests
{
    /// <summary>
    /// The name is what the tests compare; the image is a single blank pixel of four bytes.
    /// </summary>
    private static Sprite S(string name) => Sprite.FromPixels(name, 1, 1, () => new byte[4]);

    /// <summary>A pack whose every sprite is named after its field.</summary>
    private static VX_UIPack FullPack(string tag = "")
    {
        var p = DataAsset.Create<VX_UIPack>("pack" + tag);
        // Reflection fills each public sprite field, so a field added to the pack gets a sprite
        // without a change here. With the tag "-own", the field win receives a sprite named
        // "win-own".
        foreach (var f in typeof(VX_UIPack).GetFields())
            if (f.FieldType == typeof(Sprite)) f.SetValue(p, S(f.Name + tag));
        p.buttonFont = DataAsset.Create<TextFont>("buttonFont");
        p.labelFont = DataAsset.Create<TextFont>("labelFont");
        p.labelFont.bold = false;
        return p;
    }

    /// <summary>
    /// Puts one sprite into both the highlighted and the disabled state, so the test can prove by
    /// identity that a pack leaves those two alone.
    /// </summary>
    private static Button SkinnedButton(string name, Sprite highlighted)
    {
        var go = new GameObject(name);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.highlightedSprite = highlighted;
        b.disabledSprite = highlighted;
        return b;
    }

    /// <summary>
    /// The image, button and variable are set on the component before it is added to the object, so
    /// they are present from the moment it is attached.
    /// </summary>
    private static VX_ToggleButtonBehaviour Toggle(string name, bool value)
    {
        var go = new GameObject(name);
        var t = new VX_ToggleButtonBehaviour { image = go.AddComponent<Image>(), button = go.AddComponent<Button>() };
        t.toggleVariable = new BoolReference(value);
        go.AddComponent(t);
        return t;
    }

    [Fact]
    public void A_pack_skins_every_assigned_widget_and_keeps_the_other_button_states()
    {
        using var host = TestHost.Create();
        var keep = S("keep");
        var setter = new GameObject("Menus").AddComponent<VX_UIPackSetter>();
        setter.pauseButton = Toggle("pause", false);
        setter.vibrationButton = Toggle("vibration", true);
        setter.audioButton = Toggle("audio", false);
        setter.reloadButton = SkinnedButton("reload", keep);
        setter.winContinueButton = SkinnedButton("continue", keep);
        setter.winRetryButton = SkinnedButton("retry", keep);
        setter.loseRetryButton = SkinnedButton("loseRetry", keep);
        Image Img() => new GameObject("img").AddComponent<Image>();
        setter.winImage = Img(); setter.loseImage = Img();
        // The gap in the middle must be skipped without ending the loop, which is why the image
        // after it, at index 2, is the one checked later.
        setter.shineImages = new[] { Img(), null!, Img() };
        setter.starsBackground = Img(); setter.starLeft = Img(); setter.starMiddle = Img(); setter.starRight = Img();
        var label = new GameObject("l").AddComponent<Text>();
        var buttonLabel = new GameObject("bl").AddComponent<Text>();
        setter.labels = new[] { label };
        setter.buttonLabels = new[] { buttonLabel, null! };
        setter.pack = FullPack();
        // Gives the new components a frame before the pack is applied to them.
        host.Step();

        setter.SetPack();

        // The pause toggle rests only while off; its on state shows the pressed look.
        Assert.Equal("pauseButtonUp", setter.pauseButton.Image!.sprite!.Name);
        setter.pauseButton.Toggle();
        Assert.Equal("pauseButtonDown", setter.pauseButton.Image!.sprite!.Name);
        // Each toggle takes the sprite pair of its current state: vibration is on and uses the On
        // pair, audio is off and uses the Off pair, with Up at rest and Down when pressed.
        Assert.Equal("vibrationOnUp", setter.vibrationButton.Image!.sprite!.Name);
        Assert.Equal("vibrationOnDown", setter.vibrationButton.Button!.pressedSprite!.Name);
        Assert.Equal("audioOffUp", setter.audioButton.Image!.sprite!.Name);
        Assert.Equal("audioOffDown", setter.audioButton.Button!.pressedSprite!.Name);
        // The second item is the prefix of the pack's field names, so "reload" stands for reloadUp
        // at rest and reloadDown when pressed.
        foreach (var (button, up) in new[] { (setter.reloadButton, "reload"), (setter.winContinueButton, "winContinue"), (setter.winRetryButton, "winRetry"), (setter.loseRetryButton, "loseRetry") })
        {
            Assert.Equal(up + "Up", button.GetComponent<Image>()!.sprite!.Name);
            Assert.Equal(up + "Down", button.pressedSprite!.Name);
            Assert.Same(keep, button.highlightedSprite);
            Assert.Same(keep, button.disabledSprite);
        }
        Assert.Equal("win", setter.winImage.sprite!.Name);
        Assert.Equal("lose", setter.loseImage.sprite!.Name);
        Assert.Equal("shine", setter.shineImages[2].sprite!.Name);
        Assert.Equal(new[] { "starsBackground", "starLeft", "starMiddle", "starRight" },
            new[] { setter.starsBackground, setter.starLeft, setter.starMiddle, setter.starRight }.Select(i => i.sprite!.Name));
        Assert.Same(setter.pack.labelFont, label.font);
        Assert.Same(setter.pack.buttonFont, buttonLabel.font);
    }

    [Fact]
    public void The_settings_pack_wins_over_the_own_one_and_no_pack_changes_nothing()
    {
        using var host = TestHost.Create();
        var setter = new GameObject("Menus").AddComponent<VX_UIPackSetter>();
        setter.winImage = new GameObject("win").AddComponent<Image>();
        var before = S("before");
        setter.winImage.sprite = before;
        setter.SetPack();   // neither settings nor pack
        Assert.Same(before, setter.winImage.sprite);

        setter.pack = FullPack("-own");
        var settings = DataAsset.Create<VX_UISettings>();
        setter.settings = settings;
        // The setter's own pack is full at this point, yet nothing changes: an assigned settings
        // asset decides alone, with no fallback when its pack is empty.
        setter.SetPack();   // settings assigned, its pack empty
        Assert.Same(before, setter.winImage.sprite);

        setter.Pack = FullPack("-settings");   // writes into the settings asset
        Assert.Same(settings.spritesPack, setter.Pack);
        // The name "win-own" splits into "win" and "own", which shows that writing Pack left the
        // setter's own field untouched.
        Assert.Equal("own", setter.pack!.win!.Name.Split('-')[1]);
        // The setter gets a frame before the settings asset searches for it; ApplyPack is given no
        // reference to it.
        host.Step();
        settings.ApplyPack();   // finds the live setter
        Assert.Equal("win-settings", setter.winImage.sprite!.Name);
    }
}

public class ButtonSetterTests
{
    [Fact]
    public void Texts_from_values_and_shared_values_with_unassigned_ones_writing_empty_text()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Btn");
        var label = new GameObject("Label");
        // The text sits on a child object, so the setter has to look below its own object to find
        // it.
        label.Transform.SetParent(go.Transform);
        var text = label.AddComponent<Text>();
        var setter = go.AddComponent<VX_UIButtonSetter>();
        var i = DataAsset.Create<IntVariable>(); i.Value = 42;
        var f = DataAsset.Create<FloatVariable>(); f.Value = 2.5f;
        // The casts on null pick the overload under test. 1234567.5 fits a float exactly, so all
        // eight digits must appear, with no exponent and a point as the separator.
        var cases = new (Action set, string expected)[]
        {
            (() => setter.SetText("go"), "go"),
            (() => setter.SetText(7), "7"),
            (() => setter.SetText(i), "42"),
            (() => setter.SetText((IntVariable?)null), ""),
            (() => setter.SetText((IntConstant?)null), ""),
            (() => setter.SetText(1234567.5f), "1234567.5"),
            (() => setter.SetText(f), "2.5"),
            (() => setter.SetText((FloatVariable?)null), ""),
            (() => setter.SetText((StringVariable?)null), ""),
        };
        // Resetting to "x" before each case proves that an empty result was really written and is
        // not left over from the case before.
        foreach (var (set, expected) in cases) { text.text = "x"; set(); Assert.Equal(expected, text.text); }
    }

    [Fact]
    public void Widgets_are_found_on_need_and_missing_ones_are_skipped()
    {
        using var host = TestHost.Create();
        var bare = new GameObject("Bare").AddComponent<VX_UIButtonSetter>();
        var sprite = Sprite.FromPixels("s", 1, 1, () => new byte[4]);
        bare.SetImage(sprite);             // no image: nothing happens
        bare.SetText("t");
        bare.SetInteractable(true);
        // Reading the property adds the component when there is none. The next check shows that a
        // second read returns that same one.
        Assert.NotNull(bare.Animations);   // added on first read
        Assert.Same(bare.Animations, bare.GetComponent<VX_UtilityAnimations>());

        var go = new GameObject("Btn");
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var keep = Sprite.FromPixels("keep", 1, 1, () => new byte[4]);
        // The helper is asked to change the pressed, highlighted and disabled sprites but not this
        // one, which must come through all three calls unchanged.
        button.selectedSprite = keep;
        var setter = go.AddComponent<VX_UIButtonSetter>();
        setter.SetImage(sprite);
        setter.SetImageColor(Color.Hex("#ff0000"));
        setter.SetPressedImage(sprite);
        setter.SetHighlightImage(sprite);
        setter.SetDisabledImage(sprite);
        Assert.Same(sprite, image.sprite);
        Assert.Equal(Color.Hex("#ff0000"), image.color);
        Assert.Same(sprite, button.pressedSprite);
        Assert.Same(sprite, button.highlightedSprite);
        Assert.Same(sprite, button.disabledSprite);
        Assert.Same(keep, button.selectedSprite);

        var on = DataAsset.Create<BoolVariable>(); on.Value = true;
        setter.SetInteractable(false);
        // A false is written first so that the true can come only from the shared variable. The
        // null constant afterwards counts as false and turns the button off again.
        setter.SetInteractable(on);
        Assert.True(button.interactable);
        setter.SetInteractable((BoolConstant?)null);
        Assert.False(button.interactable);
    }
}
