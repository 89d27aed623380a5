/*
 * Static shortcuts that forward each read to the InputState of the current host, holding no state
 * of their own.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Input;

/// <summary>The current host's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on every access, so reads follow a change of the current host; code holding
    /// a particular host can use its Input property instead.
    /// </summary>
    public static InputState State => Host.Current.GetSystem<InputState>();
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int i) => State.GetTouch(i);
    public static bool IsKeyDown(Key k) => State.IsKeyDown(k);
    public static bool WasKeyPressed(Key k) => State.WasKeyPressed(k);
    public static Vector2 LeftStick => State.LeftStick;
    public static Vector2 ScreenSize => State.ScreenSize;
}
