using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessel.Input;

[InlineArray(8)]
internal struct KeyWords { private ulong _first; }

/// <summary>Which of the 512 key codes are down, as bits.</summary>
public struct KeyBits
{
    private KeyWords _words;

    public bool this[int key]
    {
        readonly get => (uint)key < 512 && (_words[key >> 6] & (1UL << (key & 63))) != 0;
        set
        {
            if ((uint)key >= 512) return;
            if (value) _words[key >> 6] |= 1UL << (key & 63);
            else _words[key >> 6] &= ~(1UL << (key & 63));
        }
    }
}

/// <summary>
/// Everything the game reads from input in one frame, after the press and release latching: the
/// pointer (position, held), the keys held, the left stick and the screen size.
/// </summary>
public struct InputFrame
{
    public Vector2 Pointer;
    public bool Down;
    public Vector2 Stick;
    public Vector2 Screen;
    public KeyBits Keys;
}

/// <summary>Supplies each frame's input in place of the raw input (a replay).</summary>
public interface IInputPlayback
{
    /// <summary>Fills the frame about to run; returns false when it has nothing more (raw input resumes).</summary>
    bool Next(ref InputFrame frame);
}
