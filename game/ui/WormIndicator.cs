using Tessel.Rendering;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// A marker at the screen's edge that points at a worm while the worm is off the screen: the
/// pivot sits at the worm's screen point clamped half a marker inside the screen and turns towards
/// the worm. Lives inside a screen-space canvas; its pivot's parent must carry a rect transform.
/// </summary>
public class WormIndicator : Component
{
    internal Image? _indicatorImage;
    internal Transform? _pointerPivot;
    internal bool _rotate = true;
    internal Vector2 _followOffset;
    /// <summary>The HUD band at the top of the screen (canvas units): a worm under it counts as off screen, and the marker stays below it.</summary>
    internal float _topInset;
    /// <summary>Optional: the HUD band's height as the HUD lays itself out; read in place of <see cref="_topInset"/>.</summary>
    internal SharedVariable<float>? _topInsetHeight;
    internal Sprite? _redIndicator;
    internal Sprite? _pinkIndicator;
    internal Sprite? _violetIndicator;
    /// <summary>Optional: the colour-blind aid's shape, kept upright on the marker's centre.</summary>
    internal Presentation.ColorShapeMark? _shapeMark;
    [RuntimeOnly] internal Transform? _target;
    [RuntimeOnly] internal Camera? _cameraRef;

    public Transform? Target => _target;
    /// <summary>Whether the marker is showing.</summary>
    public bool Shown => _indicatorImage != null && _indicatorImage.GameObject.ActiveInHierarchy;

    protected override void OnStart()
    {
        _cameraRef = Camera.Main;
        ShowUI(false);
    }

    public void InitIndicator(Transform target, ColorID wormColor)
    {
        _target = target;
        _shapeMark?.SetColor(wormColor);
        if (_indicatorImage == null) return;
        var sprite = wormColor switch
        {
            ColorID.red => _redIndicator,
            ColorID.pink => _pinkIndicator,
            ColorID.violet => _violetIndicator,
            _ => null,
        };
        if (sprite != null) _indicatorImage.sprite = sprite;
    }

    /// <summary>Forgets the worm (its level is over); the marker stays hidden until the next <see cref="InitIndicator"/>.</summary>
    public void ClearTarget()
    {
        _target = null;
        ShowUI(false);
    }

    protected override void OnUpdate()
    {
        if (_target is null) return;
        if (_target.GameObject == null)
        {
            // The worm went with its level.
            ClearTarget();
            return;
        }
        // A camera that came after the first frame (a level loaded under the HUD) is taken when it exists.
        if (_cameraRef == null) _cameraRef = Camera.Main;
        if (_cameraRef == null) { ShowUI(false); return; }
        var s = _cameraRef.ScreenSize;
        var p = ScreenPoint(s);
        bool offScreen = p.X <= 0f || p.Y <= 0f || p.X >= s.X || p.Y >= s.Y - TopInsetPixels();
        ShowUI(offScreen, p, s);
    }

    // The worm's screen point. Behind the camera the projection comes out mirrored, inside the
    // screen or on the wrong side; it is turned back through the centre and pushed off the screen
    // so that the marker points the way the worm really is.
    private Vector2 ScreenPoint(Vector2 screen)
    {
        var p3 = _cameraRef!.WorldToScreenPoint(_target!.Position);
        var p = new Vector2(p3.X, p3.Y);
        if (p3.Z > 0f) return p;
        var centre = screen * 0.5f;
        var d = centre - p;
        if (d.X == 0f && d.Y == 0f) d = new Vector2(0f, -1f);
        float k = MathF.Max(MathF.Abs(d.X) / centre.X, MathF.Abs(d.Y) / centre.Y);
        return centre + d * (1.001f / k);
    }

    public void ShowUI(bool show)
    {
        if (!show || _cameraRef == null || _target is null || _target.GameObject == null)
        {
            if (_indicatorImage != null) _indicatorImage.GameObject.SetActive(false);
            _shapeMark?.GameObject.SetActive(false);
            return;
        }
        var s = _cameraRef.ScreenSize;
        ShowUI(true, ScreenPoint(s), s);
    }

    private void ShowUI(bool show, Vector2 p, Vector2 screen)
    {
        if (_indicatorImage == null) return;
        _indicatorImage.GameObject.SetActive(show);
        _shapeMark?.GameObject.SetActive(show);
        if (!show || _pointerPivot == null) return;

        var size = MarkerPixelSize();
        float top = screen.Y - TopInsetPixels();
        float x = Math.Clamp(p.X, MathF.Min(size.X / 2f, screen.X / 2f), MathF.Max(screen.X - size.X / 2f, screen.X / 2f)) + _followOffset.X;
        float y = Math.Clamp(p.Y, MathF.Min(size.Y / 2f, top / 2f), MathF.Max(top - size.Y / 2f, top / 2f)) + _followOffset.Y;
        var pivot = new Vector2(x, y);
        PlaceAtScreenPoint(_pointerPivot, pivot);
        if (_shapeMark != null) PlaceAtScreenPoint(_shapeMark.Transform, pivot);

        if (!_rotate) return;
        var d = p - pivot;
        float angle = d.X == 0f && d.Y == 0f ? 0f : MathF.Atan2(d.Y, d.X) * VMath.Rad2Deg;
        _pointerPivot.LocalRotation = VMath.Euler(0f, 0f, angle);
    }

    private float TopInsetPixels()
    {
        float inset = _topInsetHeight != null ? _topInsetHeight.Value : _topInset;
        if (inset <= 0f || _indicatorImage == null) return 0f;
        var canvas = _indicatorImage.RectTransform.Canvas;
        return inset * (canvas != null ? canvas.ScaleFactor : 1f);
    }

    /// <summary>The marker's rect in screen pixels (its canvas size times the canvas scale).</summary>
    private Vector2 MarkerPixelSize()
    {
        var rt = _indicatorImage!.RectTransform;
        var canvas = rt.Canvas;
        return rt.Rect.Size * (canvas != null ? canvas.ScaleFactor : 1f);
    }

    /// <summary>Moves a UI object so that its pivot lands on a screen point (pixels, origin bottom-left).</summary>
    internal static void PlaceAtScreenPoint(Transform t, Vector2 screen)
    {
        var parent = t.Parent != null ? t.Parent.GameObject.GetComponent<RectTransform>() : null;
        if (parent == null || !parent.ScreenToLocal(screen, out var local)) return;
        var rt = t.GameObject.GetComponent<RectTransform>();
        var pr = parent.Rect;
        Vector2 aMinN = rt != null ? rt.anchorMin : Vector2.Zero, aMaxN = rt != null ? rt.anchorMax : Vector2.One;
        Vector2 pivotN = rt != null ? rt.pivot : new Vector2(0.5f, 0.5f);
        Vector2 aMin = pr.Min + pr.Size * aMinN, aMax = pr.Min + pr.Size * aMaxN;
        var reference = aMin + (aMax - aMin) * pivotN;
        var at = local - reference;
        t.LocalPosition = new Vector3(at.X, at.Y, t.LocalPosition.Z);
    }
}
