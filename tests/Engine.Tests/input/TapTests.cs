/*
 * Feeds a test host key and pointer events that start and end before the next step, then checks
 * what the input state reports frame by frame. Events go in through the host, Step runs one frame,
 * and the assertions read the input between steps.
 */
using Tessel.Input;
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.input;

/// <summary>Presses that begin and end between two frames are not lost.</summary>
public class TapTests
{
    [Fact]
    public void A_key_tapped_between_frames_reads_pressed_then_released()
    {
        using var host = NewHost();
        var input = host.Input;
        var seen = new List<string>();
        // Each step adds one entry: "PD" on a frame where the key is newly pressed and down, "R"
        // on the frame that reports its release.
        void Frame() { host.Step(); seen.Add($"{(input.WasKeyPressed(Key.Escape) ? "P" : "")}{(input.IsKeyDown(Key.Escape) ? "D" : "")}{(input.WasKeyReleased(Key.Escape) ? "R" : "")}"); }

        host.KeyDown(Key.Escape); host.KeyUp(Key.Escape);
        Frame(); Frame();
        // Held over a frame, then tapped twice while it still reads as down: each tap gets its own press.
        host.KeyDown(Key.Escape); Frame();
        host.KeyUp(Key.Escape); host.KeyDown(Key.Escape); host.KeyUp(Key.Escape);
        // The three waiting changes take a frame each: R ends the hold, PD is the new tap, R ends
        // that.
        Frame(); Frame(); Frame();
        Assert.Equal(new[] { "PD", "R", "PD", "R", "PD", "R" }, seen);
    }

    [Fact]
    public void A_click_within_one_frame_presses_for_a_frame_and_fires_the_button()
    {
        using var host = NewHost();
        var canvas = Canvas();
        int clicks = 0;
        Image(canvas, "button", Center, new Vector2(300, 120)).GameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var input = host.Input;

        host.PointerDown(new Vector2(270, 480)); host.PointerUp();
        host.Step();
        Assert.True(input.PointerPressed && input.TouchCount == 1);
        // The click comes with the release, which is not reported until the second step.
        Assert.Equal(0, clicks);
        host.Step();
        Assert.True(input.PointerReleased && !input.PointerHeld);
        Assert.Equal(1, clicks);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(1, clicks);
    }
}
