using System.Numerics;
using Tessel.Core;

namespace Tessel.Input;

/// <summary>
/// Input as the game sees it in one frame. The window backend writes raw state each frame; the
/// headless host injects it. Edges (pressed, released) are computed at the frame's start.
/// </summary>
public sealed class InputState : EngineSystem
{
    public override int Order => -1000;

    // raw state written by the backend or by tests
    private Vector2 _rawPointer;
    private bool _rawDown;
    private readonly bool[] _rawKeys = new bool[512];
    private readonly bool[] _injectedPresses = new bool[512];   // went down since the last frame (a tap may be up again already)
    private Vector2 _rawStick;

    // frame state
    private readonly bool[] _keys = new bool[512];
    private readonly bool[] _keysPrev = new bool[512];
    private bool _down, _downPrev;
    private Vector2 _pointer, _pointerPrev;
    private bool _pressedLatch, _releasedLatch;

    /// <summary>Screen size in pixels (the window's, or the headless host's virtual screen).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _pointer - _pointerPrev;
    public bool PointerHeld => _down;
    public bool PointerPressed => _down && !_downPrev;
    public bool PointerReleased => !_down && _downPrev;
    public int TouchCount => _down || PointerReleased ? 1 : 0;
    public Vector2 LeftStick { get; private set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = PointerPressed ? TouchPhase.Began : PointerReleased ? TouchPhase.Ended
            : PointerDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(_pointer, PointerDelta, phase);
    }

    public bool IsKeyDown(Key k) => _keys[(int)k];
    public bool WasKeyPressed(Key k) => _keys[(int)k] && !_keysPrev[(int)k];
    public bool WasKeyReleased(Key k) => !_keys[(int)k] && _keysPrev[(int)k];

    // ---- writing (backend and headless injection) ----

    public void SetPointer(Vector2 position) => _rawPointer = position;

    public void SetPointerDown(bool down)
    {
        if (down && !_rawDown) _pressedLatch = true;
        if (!down && _rawDown) _releasedLatch = true;
        _rawDown = down;
    }

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if ((uint)i >= (uint)_rawKeys.Length) return;
        if (down && !_rawKeys[i]) _injectedPresses[i] = true;
        _rawKeys[i] = down;
    }

    /// <summary>A press that lasts one frame (down this frame, up the next), however soon it was let go.</summary>
    public void TapKey(Key k)
    {
        if ((uint)(int)k < (uint)_injectedPresses.Length) _injectedPresses[(int)k] = true;
    }

    public void SetLeftStick(Vector2 v) => _rawStick = v;

    /// <summary>When set, each frame's state comes from it instead of the raw input (replays).</summary>
    public IInputPlayback? Playback { get; set; }

    /// <summary>This frame's state as the game reads it.</summary>
    public InputFrame Frame
    {
        get
        {
            var f = new InputFrame { Pointer = _pointer, Down = _down, Stick = LeftStick, Screen = ScreenSize };
            for (int i = 0; i < _keys.Length; i++) if (_keys[i]) f.Keys[i] = true;
            return f;
        }
    }

    protected internal override void OnFrameStart()
    {
        if (Playback != null && PlayFrame()) return;
        Array.Copy(_keys, _keysPrev, _keys.Length);
        // A key pressed and let go between two frames still reads as down for one frame; a tap that
        // comes while the key still reads as down waits one frame, so that its press shows on its own.
        for (int i = 0; i < _keys.Length; i++)
        {
            bool tap = _injectedPresses[i];
            _keys[i] = _rawKeys[i] || (tap && !_keysPrev[i]);
            _injectedPresses[i] = tap && _keysPrev[i] && !_rawKeys[i];
        }
        _downPrev = _down;
        _pointerPrev = _pointer;
        _pointer = _rawPointer;
        // A press and release between two frames still shows as a press this frame and a release the next.
        if (_pressedLatch && !_rawDown && !_down) { _down = true; _releasedLatch = true; }
        else if (_releasedLatch && _rawDown && _down) { _down = false; }
        else _down = _rawDown;
        _pressedLatch = false;
        if (_down == _rawDown) _releasedLatch = false;
        if (!_down && !_rawDown) _releasedLatch = false;
        LeftStick = _rawStick;
    }

    private InputFrame _played;

    /// <summary>Takes the frame from the playback as it stands; raw input written meanwhile is dropped.</summary>
    private bool PlayFrame()
    {
        if (!Playback!.Next(ref _played)) { Playback = null; return false; }
        Array.Copy(_keys, _keysPrev, _keys.Length);
        for (int i = 0; i < _keys.Length; i++) { _keys[i] = _played.Keys[i]; _injectedPresses[i] = false; }
        _downPrev = _down;
        _pointerPrev = _pointer;
        _pointer = _played.Pointer;
        _down = _played.Down;
        _pressedLatch = _releasedLatch = false;
        LeftStick = _played.Stick;
        ScreenSize = _played.Screen;
        return true;
    }

    /// <summary>Converts a backend pixel (origin top-left, y down) to the engine's screen frame.</summary>
    public Vector2 FromTopLeft(Vector2 p) => new(p.X, ScreenSize.Y - p.Y);
}
