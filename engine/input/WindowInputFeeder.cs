using System.Numerics;
using Raylib_cs;

namespace Tessel.Input;

/// <summary>
/// Copies the window's raw input into the host's <see cref="InputState"/> once per frame, before
/// the frame runs: the left mouse button as the single touch (converted to the bottom-left screen
/// frame), every <see cref="Key"/>, and the first gamepad's left stick (y up, small dead zone).
/// </summary>
internal sealed class WindowInputFeeder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private const float DeadZone = 0.15f;

    public void Feed(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        input.SetPointer(input.FromTopLeft(m));
        input.SetPointerDown(Raylib.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = Keys[i];
            if (k == Key.None) continue;
            input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        }
        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float len = stick.Length();
            stick = len < DeadZone ? Vector2.Zero : stick / len * MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
        }
        input.SetLeftStick(stick);
    }
}
