using System.Numerics;
using Tessel.Input;

namespace Tessel.Core;

public sealed partial class Host
{
    public InputState Input => GetSystem<InputState>();

    // Headless injection helpers: each takes effect at the next frame's input step.
    public void PointerDown(Vector2 screen) { Input.SetPointer(screen); Input.SetPointerDown(true); }
    public void PointerMove(Vector2 screen) => Input.SetPointer(screen);
    public void PointerUp() => Input.SetPointerDown(false);
    public void KeyDown(Key k) => Input.SetKey(k, true);
    public void KeyUp(Key k) => Input.SetKey(k, false);
    public void TapKey(Key k) => Input.TapKey(k);
}
