using Tessel.Input;
using Tessel.UI;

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
    /// <summary>The canvas whose size converts between pixels and canvas units.</summary>
    public RectTransform? canvas;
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

    [RuntimeOnly] private RectTransform? _base, _handle;
    [RuntimeOnly] private Image? _baseImage;
    [RuntimeOnly] private JoystickKeyInput? _keys;

    public Vector2 BaseAnchoredPosition => Base.AnchoredPosition;
    public Vector2 HandleAnchoredPosition => Handle?.AnchoredPosition ?? Vector2.Zero;
    public bool BaseShown => _baseImage != null && _baseImage.Enabled;
    /// <summary>True while the keyboard or a gamepad stick steers in place of a finger.</summary>
    public bool KeysSteering => _keys != null && _keys.Steering;

    private RectTransform Base => _base ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    private RectTransform? Handle => joy == null ? null : _handle ??= joy.GetComponent<RectTransform>() ?? joy.AddComponent<RectTransform>();

    // Without a canvas, one canvas unit is one pixel.
    private Vector2 CanvasSize
    {
        get
        {
            if (canvas == null) return new Vector2(width, height);
            var r = canvas.Rect;
            return r.Width > 0 && r.Height > 0 ? new Vector2(r.Width, r.Height) : new Vector2(width, height);
        }
    }

    protected override void OnCreate()
    {
        var screen = Input.ScreenSize;
        width = screen.X;
        height = screen.Y;
        _baseImage = GetComponent<Image>();
        var c = CanvasSize;
        var a = Base.AnchoredPosition;
        stickPos = new Vector3(a.X * width / c.X, a.Y * height / c.Y, 0f);
    }

    protected override void OnUpdate()
    {
        if (isLocked) return;
        var input = Input.State;

        // A press on an interface element (a panel, a button) belongs to the interface: taking it here
        // too would steer the player and fire the bar's special when the finger lifts off a button.
        if (input.PointerPressed && !UiSystem.Of(Host).IsPointerOverUi(input.PointerPosition))
        {
            if (hasTutorial)
            {
                hideTutorial?.Raise();
                hasTutorial = false;
            }
            var c = CanvasSize;
            var p = input.PointerPosition;
            stickPos = new Vector3(p.X * c.X / width, p.Y * c.Y / height, 0f);
            Base.AnchoredPosition = new Vector2(stickPos.X, stickPos.Y);
            if (_baseImage != null) _baseImage.Enabled = true;
            joy?.SetActive(true);
            touchStarted?.Raise();
            eventIndex = 1;
        }

        if (input.PointerHeld && eventIndex == 1)
        {
            var c = CanvasSize;
            var a = Base.AnchoredPosition;
            stickPos = new Vector3(a.X * width / c.X, a.Y * height / c.Y, 0f);
            var delta = input.PointerPosition - new Vector2(stickPos.X, stickPos.Y);
            float d = delta.Length();
            var u = VMath.Normalized(delta);
            float r = d + SMALL_RADIUS > RADIUS ? RADIUS - SMALL_RADIUS : d;
            if (Handle != null) Handle.AnchoredPosition = r * u;
            if (joySpeed != null) joySpeed.Value = r / RADIUS;
            if (joyVector != null) joyVector.Value = u;
        }

        if (input.PointerReleased && eventIndex == 1)
        {
            ResetStick();
            touchFinished?.Raise();
            eventIndex = -1;
        }

        (_keys ??= new JoystickKeyInput()).Update(this, input);
    }

    private void ResetStick()
    {
        if (_baseImage != null) _baseImage.Enabled = false;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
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
