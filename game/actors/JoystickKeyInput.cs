using Tessel.Input;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Lets the keyboard (WASD and the arrow keys) and a gamepad's left stick steer like a finger on a
/// <see cref="Joystick"/>, which runs it at the end of its frame update: it writes the joystick's
/// two variables with the values a full drag would give (the stick scales the speed by how far it
/// is pushed) and raises the joystick's press and release channels when steering by keys starts
/// and ends. A finger on the screen wins; a locked joystick ignores the keys as well.
/// </summary>
internal sealed class JoystickKeyInput
{
    private bool _steering;

    /// <summary>True while keys or the stick are steering.</summary>
    public bool Steering => _steering;

    public void Update(Joystick stick, InputState input)
    {
        bool finger = input.PointerHeld || input.PointerReleased;
        if (stick.isLocked || finger)
        {
            // The finger (or the lock) took over; it writes the outputs itself.
            _steering = false;
            return;
        }

        var dir = ReadDirection(input, out float strength);
        if (dir == Vector2.Zero)
        {
            if (_steering) Release(stick);
            return;
        }
        if (!_steering) Press(stick);
        float full = stick.RADIUS > 0f ? (stick.RADIUS - stick.SMALL_RADIUS) / stick.RADIUS : 0f;
        if (stick.joySpeed != null) stick.joySpeed.Value = full * strength;
        if (stick.joyVector != null) stick.joyVector.Value = dir;
    }

    private static Vector2 ReadDirection(InputState input, out float strength)
    {
        float x = 0f, y = 0f;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right)) x += 1f;
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left)) x -= 1f;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up)) y += 1f;
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down)) y -= 1f;
        var keys = VMath.Normalized(new Vector2(x, y));
        if (keys != Vector2.Zero) { strength = 1f; return keys; }
        var pad = input.LeftStick;
        strength = MathF.Min(1f, pad.Length());
        return VMath.Normalized(pad);
    }

    private void Press(Joystick stick)
    {
        _steering = true;
        if (stick.hasTutorial)
        {
            stick.hideTutorial?.Raise();
            stick.hasTutorial = false;
        }
        stick.touchStarted?.Raise();
        stick.eventIndex = 1;
    }

    private void Release(Joystick stick)
    {
        _steering = false;
        if (stick.joySpeed != null) stick.joySpeed.Value = 0f;
        if (stick.joyVector != null) stick.joyVector.Value = Vector2.Zero;
        stick.touchFinished?.Raise();
        stick.eventIndex = -1;
    }
}
