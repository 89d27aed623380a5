/*
 * Checks that scene files can describe a whole UI, with sprites named by the "sprite:" scheme. The
 * fixture holds one good and one bad scene; the good one is loaded into a host and its components
 * are compared with the JSON values. Loading all content afterwards must then report the bad
 * scene.
 */
using Tessel.Assets;
using Tessel.Tests.assets;
using Tessel.UI;

namespace Tessel.Tests.ui;

public class UiContentTests
{
    [Fact]
    public void A_scene_builds_a_ui_from_content_with_sprites_named_by_scheme()
    {
        using var fx = new ContentFixture(
            ("scenes/Hud.json", """
            { "objects": [
                { "name": "Canvas", "components": [ { "type": "Canvas", "sortOrder": 2 } ], "children": [
                    { "name": "Buy", "position": [0, 130, 0], "components": [
                        { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0.5], "sizeDelta": [520, 150] },
                        { "type": "Image", "sprite": "sprite:button", "imageType": "Sliced", "fillAmount": 0.5, "color": "#59d13b" },
                        { "type": "Button", "pressedSprite": "sprite:panel", "transition": "SpriteSwap" } ] }
                ] }
            ] }
            """),
            ("scenes/Bad.json", """
            { "objects": [ { "name": "X", "components": [ { "type": "Image", "sprite": "sprite:nope" } ] } ] }
            """));
        using var host = fx.NewHost();
        // The size is set before loading because the expected rect further down depends on it.
        host.Input.ScreenSize = new Vector2(540, 960);
        host.Scenes.AddSource(host.Content);
        host.Scenes.LoadNow("Hud");

        var buy = GameObject.Find("Buy")!;
        var image = buy.GetComponent<Tessel.UI.Image>()!;
        Assert.Same(SpriteLibrary.Of(host).Get("button"), image.sprite);
        Assert.Equal((ImageType.Sliced, 0.5f, Color.Hex("#59d13b")), (image.imageType, image.FillAmount, image.color));
        Assert.Equal(ButtonTransition.SpriteSwap, buy.GetComponent<Button>()!.transition);
        // Bottom-centre anchor, 130 units up, on a canvas scaled by one half.
        Assert.Equal(new UiRect(140, 27.5f, 260, 75), buy.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(2, UiSystem.Of(host).Canvases[0].sortOrder);

        // Loading Hud did not trip over Bad.json; the unknown sprite surfaces only when everything
        // is loaded, and the message must name both the file and the sprite.
        var ex = Assert.Throws<ContentException>(() => host.Content.LoadAll());
        Assert.Contains("Bad.json", ex.Message);
        Assert.Contains("sprite:nope was not found", ex.Message);
    }
}
