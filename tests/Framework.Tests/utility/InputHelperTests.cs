using Vellix.Utility;

namespace Wormfeed.Framework.Tests.utility;

public class InputHelperTests
{
    [Fact]
    public void Claimed_touches_are_gone_for_the_rest_of_the_game_time_they_were_claimed_at()
    {
        using var host = new Host { RethrowHookExceptions = true };
        Assert.False(VX_InputHelper.GetTouch(out _, out bool overUI));
        Assert.False(overUI);

        host.PointerDown(new Vector2(10, 20));
        host.Step();
        Assert.True(VX_InputHelper.GetTouch(out var touch, out _));
        Assert.Equal(new Vector2(10, 20), touch.Position);
        VX_InputHelper.MarkUsed();
        Assert.Empty(VX_InputHelper.GetTouches());
        host.Step();
        Assert.Single(VX_InputHelper.GetTouches());

        // At time scale 0 the game time stands still, so a claim lasts every frame.
        Time.TimeScale = 0f;
        host.Step();
        VX_InputHelper.MarkUsed();
        host.StepFrames(3);
        Assert.Empty(VX_InputHelper.GetTouches());
        Time.TimeScale = 1f;
        host.Step();
        Assert.Single(VX_InputHelper.GetTouches());
    }
}
