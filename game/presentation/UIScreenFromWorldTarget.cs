using Tessel.Rendering;
using Tessel.UI;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Keeps a centre-anchored interface element over a world point: late in each frame it projects
/// target + <see cref="worldOffset"/> with the main camera and places itself there in canvas units,
/// plus <see cref="screenOffset"/>.
/// </summary>
public class UIScreenFromWorldTarget : Component
{
    public Transform? target;
    public Vector3 worldOffset;
    public Vector2 screenOffset;
    [RuntimeOnly] private Camera? _camera;
    [RuntimeOnly] private RectTransform? _rect;
    [RuntimeOnly] private Canvas? _canvas;
    [RuntimeOnly] private Image? _image;

    protected override void OnStart()
    {
        _camera = Host.GetSystem<RenderSystem>().MainCamera;
        _rect = GetComponent<RectTransform>();
        _canvas = _rect != null ? _rect.Canvas : null;
        _image = GetComponent<Image>();
    }

    public Image? Image => _image;

    public void SetTarget(GameObject? obj) => target = obj != null ? obj.Transform : null;
    public void SetTarget(Transform? t) => target = t;

    protected override void OnLateUpdate()
    {
        if (target == null || !target.GameObject.IsAlive || _canvas == null || _rect == null) return;
        if (_camera == null) _camera = Host.GetSystem<RenderSystem>().MainCamera;
        if (_camera == null) return;
        var s = _camera.WorldToScreenPoint(target.Position + worldOffset);
        var size = _camera.ScreenSize;
        float scale = _canvas.ScaleFactor;
        if (scale <= 0f) return;
        _rect.AnchoredPosition = new Vector2((s.X - size.X / 2f) / scale + screenOffset.X, (s.Y - size.Y / 2f) / scale + screenOffset.Y);
    }
}
