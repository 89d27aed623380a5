/*
 * Tests reading touches through the static input helper: claiming them with MarkUsed, and telling
 * whether one lies over the interface. A host feeds in pointer events, and a step is needed after
 * each before the helper sees it.
 */
using Vellix.Utility;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.utility;

public class InputHelperTests
{
    [Fact]
    public void Claimed_touches_are_gone_for_the_rest_of_the_game_time_they_were_claimed_at()
    {
        using var host = TestHost.Create();
        Assert.False(VX_InputHelper.GetTouch(out _, out bool overUI));
        Assert.False(overUI);

        host.PointerDown(new Vector2(10, 20));
        host.Step();
        Assert.True(VX_InputHelper.GetTouch(out var touch, out _));
        Assert.Equal(new Vector2(10, 20), touch.Position);
        VX_InputHelper.MarkUsed();
        // The claim works at once, within the same frame.
        Assert.Empty(VX_InputHelper.GetTouches());
        host.Step();
        // The pointer is still down and game time has moved on, so the same touch is listed again.
        Assert.Single(VX_InputHelper.GetTouches());

        // At time scale 0 the game time stands still, so a claim lasts every frame.
        Time.TimeScale = 0f;
        // Lets one frame run at scale zero first, so the claim is made while the time already
        // stands still.
        host.Step();
        VX_InputHelper.MarkUsed();
        host.StepFrames(3);
        Assert.Empty(VX_InputHelper.GetTouches());
        Time.TimeScale = 1f;
        host.Step();
        Assert.Single(VX_InputHelper.GetTouches());
    }

    [Fact]
    public void Touch_over_an_interface_element_is_reported_as_such()
    {
        using var host = TestHost.Create();
        Assert.False(VX_InputHelper.IsOverUIObject(new Vector2(10, 10)));   // no interface at all
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100));   // 50 x 50 pixels at the bottom-left
        button.AddComponent<Image>();

        host.PointerDown(new Vector2(20, 20));
        host.Step();
        Assert.True(VX_InputHelper.GetTouch(out _, out bool overUI));
        Assert.True(overUI);
        // The pointer stays down and only moves, out of the 50 by 50 pixel button, so the answer
        // follows the current position and not where the touch began.
        host.PointerMove(new Vector2(200, 200));
        host.Step();
        Assert.True(VX_InputHelper.GetTouch(out _, out overUI));
        Assert.False(overUI);
    }
}
