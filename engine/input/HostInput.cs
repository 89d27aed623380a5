using System.Numerics;
using Tessel.Core;

namespace Tessel.Input;

/// <summary>A host's input state and the headless helpers that inject input, kept with the input subsystem.</summary>
public static class HostInput
{
    extension(Host host)
    {
        public InputState Input => host.GetSystem<InputState>();

        // Headless injection helpers: each takes effect at the next frame's input step.
        public void PointerDown(Vector2 screen) { host.Input.SetPointer(screen); host.Input.SetPointerDown(true); }
        public void PointerMove(Vector2 screen) => host.Input.SetPointer(screen);
        public void PointerUp() => host.Input.SetPointerDown(false);
        public void KeyDown(Key k) => host.Input.SetKey(k, true);
        public void KeyUp(Key k) => host.Input.SetKey(k, false);
        public void TapKey(Key k) => host.Input.TapKey(k);
    }
}
