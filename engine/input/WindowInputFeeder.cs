using System.Numerics;
using Raylib_cs;

namespace Tessel.Input;

/// <summary>
/// Copies the window's raw input into the host's <see cref="InputState"/> once per frame, before
/// the frame runs: the left mouse button as the single touch (converted to the bottom-left screen
/// frame), every <see cref="Key"/>, and the first gamepad's left stick (y up, small dead zone).
/// The window also samples it while it waits for the next frame (<see cref="Sample"/>), so that a
/// click or a key tap shorter than a frame still reaches the game as a press and a release.
/// </summary>
internal sealed class WindowInputFeeder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly bool[] Known = BuildKnown();
    private const float DeadZone = 0.15f;

    public void Feed(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        input.SetPointer(input.FromTopLeft(m));
        input.SetPointerDown(Raylib.IsMouseButtonDown(MouseButton.Left));
        SampleKeys(input);
        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float len = stick.Length();
            stick = len < DeadZone ? Vector2.Zero : stick / len * MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
        }
        input.SetLeftStick(stick);
    }

    /// <summary>Between frames, after the window's events were polled: the pointer and the keys only (their presses latch).</summary>
    public void Sample(InputState input)
    {
        input.SetPointer(input.FromTopLeft(Raylib.GetMousePosition()));
        input.SetPointerDown(Raylib.IsMouseButtonDown(MouseButton.Left));
        SampleKeys(input);
    }

    private static bool[] BuildKnown()
    {
        var known = new bool[512];
        foreach (var k in Keys) if (k != Key.None && (int)k < known.Length) known[(int)k] = true;
        return known;
    }

    private static void SampleKeys(InputState input)
    {
        // Keys pressed since the last poll, even if already let go: the window keeps them in a queue.
        for (int n = 0; n < 32; n++)
        {
            int code = Raylib.GetKeyPressed();
            if (code <= 0) break;
            if (code < Known.Length && Known[code]) input.TapKey((Key)code);
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = Keys[i];
            if (k == Key.None) continue;
            input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        }
    }
}
