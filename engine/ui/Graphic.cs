using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// Something drawn on a canvas, in its object's rect. Drawn in hierarchy order (later siblings
/// and children on top); hit by the pointer ray cast when <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>
    /// Material settings the graphic carries (null: none). The overlay draws over the world whatever
    /// it holds; <see cref="UiMaterial.DepthTestProperty"/> records how the graphic should compare
    /// against the world's depth.
    /// </summary>
    public Tessel.Rendering.Material? material;

    /// <summary>Multiplier that buttons write for their state colours; kept apart from <see cref="color"/> so code may set both.</summary>
    [RuntimeOnly] internal Color tint = Color.White;

    public Color Tint => tint;

    [RuntimeOnly] private RectTransform? _rect;

    /// <summary>The object's rect transform, added when missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { } r && r.IsAlive) return r;
            _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Windowed mode only: draws into the current overlay pass.</summary>
    internal abstract void Draw(in UiDrawContext ctx);

    internal Color FinalColor(float groupAlpha)
    {
        var c = color * tint;
        return c with { A = c.A * groupAlpha };
    }
}
