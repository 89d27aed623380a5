using Wormfeed.Engine.Input;

namespace Wormfeed.Game.Actors;

/// <summary>
/// The floating joystick on its base image: the base appears where the finger lands, and the drag
/// away from that point becomes a direction and a speed factor in two shared variables. Presses and
/// releases are announced on two channels. The base is anchored at the canvas's lower-left corner,
/// so its anchored position is the pointer position in canvas units.
/// </summary>
public class Joystick : Component
{
    public bool isLocked;
    /// <summary>1 from a press until the release, -1 after a release.</summary>
    public int eventIndex;
    public float RADIUS = 64f;
    /// <summary>The handle travels at most <see cref="RADIUS"/> − this.</summary>
    public float SMALL_RADIUS = 32f;
    /// <summary>Base position (z always 0).</summary>
    public Vector3 stickPos;
    /// <summary>The handle, a child of the base.</summary>
    public GameObject? joy;
    public SharedVariable<float>? joySpeed;
    /// <summary>Unit length or zero.</summary>
    public SharedVariable<Vector2>? joyVector;
    public EventChannel? touchStarted;
    public EventChannel? touchFinished;
    public float width;
    public float height;
    public bool hasTutorial;
    public EventChannel? showTutorial;
    public EventChannel? hideTutorial;

    // Widget state until the base and handle are interface images.
    [RuntimeOnly] private Vector2 _baseAnchored;
    [RuntimeOnly] private Vector2 _handleAnchored;
    [RuntimeOnly] private bool _baseShown;

    public Vector2 BaseAnchoredPosition => _baseAnchored;
    public Vector2 HandleAnchoredPosition => _handleAnchored;
    public bool BaseShown => _baseShown;

    private Vector2 CanvasSize => new(width, height);

    protected override void OnCreate()
    {
        var screen = Input.ScreenSize;
        width = screen.X;
        height = screen.Y;
        var c = CanvasSize;
        stickPos = new Vector3(_baseAnchored.X * width / c.X, _baseAnchored.Y * height / c.Y, 0f);
    }

    protected override void OnUpdate()
    {
        if (isLocked) return;
        var input = Input.State;

        if (input.PointerPressed)
        {
            if (hasTutorial)
            {
                hideTutorial?.Raise();
                hasTutorial = false;
            }
            var c = CanvasSize;
            var p = input.PointerPosition;
            stickPos = new Vector3(p.X * c.X / width, p.Y * c.Y / height, 0f);
            _baseAnchored = new Vector2(stickPos.X, stickPos.Y);
            _baseShown = true;
            joy?.SetActive(true);
            touchStarted?.Raise();
            eventIndex = 1;
        }

        if (input.PointerHeld && eventIndex == 1)
        {
            var c = CanvasSize;
            stickPos = new Vector3(_baseAnchored.X * width / c.X, _baseAnchored.Y * height / c.Y, 0f);
            var delta = input.PointerPosition - new Vector2(stickPos.X, stickPos.Y);
            float d = delta.Length();
            var u = VMath.Normalized(delta);
            float r = d + SMALL_RADIUS > RADIUS ? RADIUS - SMALL_RADIUS : d;
            _handleAnchored = r * u;
            if (joySpeed != null) joySpeed.Value = r / RADIUS;
            if (joyVector != null) joyVector.Value = u;
        }

        if (input.PointerReleased)
        {
            ResetStick();
            touchFinished?.Raise();
            eventIndex = -1;
        }
    }

    private void ResetStick()
    {
        _baseShown = false;
        _handleAnchored = Vector2.Zero;
        joy?.SetActive(false);
        if (joySpeed != null) joySpeed.Value = 0f;
        if (joyVector != null) joyVector.Value = Vector2.Zero;
    }

    /// <summary>Drops the stick at once (outputs zero, no release notice) and ignores the pointer until released.</summary>
    public void MovementLock()
    {
        ResetStick();
        isLocked = true;
    }

    /// <summary>Follows the pointer again; a finger still down resumes its drag without a new press.</summary>
    public void MovementRelease() => isLocked = false;

    public void ShowTutorial()
    {
        showTutorial?.Raise();
        hasTutorial = true;
    }
}
