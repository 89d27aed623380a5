using Tessel.UI;

namespace Wormfeed.Game.UI;

/// <summary>
/// A HUD widget's second place for wide screens: while its canvas is at least
/// <see cref="_minCanvasWidth"/> units wide (a landscape window) the widget takes the wide anchors,
/// pivot and position, else its authored ones; checked every frame, applied only on a change, so a
/// window resized across the line moves it at once. The switch that owns the band's height also
/// writes it to <see cref="_bandHeight"/> for the camera and the worm markers.
/// </summary>
public class WideLayout : Component
{
    internal float _minCanvasWidth = 1500f;
    internal Vector2 _wideAnchor = new(0.5f, 1f);
    internal Vector2 _widePivot = new(0.5f, 1f);
    internal Vector2 _widePosition;
    internal SharedVariable<float>? _bandHeight;
    internal float _narrowBand = 260f;
    internal float _wideBand = 150f;

    [RuntimeOnly] private bool _known, _wide;
    [RuntimeOnly] private Vector2 _anchorMin, _anchorMax, _pivot, _position;
    [RuntimeOnly] private RectTransform? _rect;

    public bool Wide => _wide;

    protected override void OnStart()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect == null) return;
        _anchorMin = _rect.anchorMin;
        _anchorMax = _rect.anchorMax;
        _pivot = _rect.pivot;
        var p = Transform.LocalPosition;
        _position = new Vector2(p.X, p.Y);
        Check();
    }

    protected override void OnLateUpdate() => Check();

    private void Check()
    {
        if (_rect == null) return;
        var canvas = _rect.Canvas;
        if (canvas == null) return;
        bool wide = canvas.Size.X >= _minCanvasWidth;
        if (_known && wide == _wide) return;
        _known = true;
        _wide = wide;
        _rect.anchorMin = wide ? _wideAnchor : _anchorMin;
        _rect.anchorMax = wide ? _wideAnchor : _anchorMax;
        _rect.pivot = wide ? _widePivot : _pivot;
        var at = wide ? _widePosition : _position;
        Transform.LocalPosition = new Vector3(at.X, at.Y, Transform.LocalPosition.Z);
        if (_bandHeight != null) _bandHeight.Value = wide ? _wideBand : _narrowBand;
    }
}
