using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// Layout of a UI object inside its parent's rect, in canvas units. The anchors pick a point or
/// an area of the parent (0,0 its bottom-left, 1,1 its top-right); the rect's size is the anchor
/// area plus <see cref="sizeDelta"/>; its pivot sits at the anchor reference point (the anchor area
/// at <see cref="pivot"/>) plus <see cref="AnchoredPosition"/>. The anchored position is the
/// object's local position (x, y), so position tweens move UI too; local scale and local rotation
/// about Z apply about the pivot. An object without a rect transform fills its parent's rect.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>
    /// Shrinks the object evenly (never grows it) so that its rect, widened by <see cref="fitPadding"/>,
    /// fits inside its parent's: a panel laid out for a tall screen stays whole on a short one.
    /// Applies on top of the local scale, so scale animations keep working.
    /// </summary>
    public bool fitInParent;
    /// <summary>Canvas units added to the rect's size for the fit: parts drawn outside the rect, and a margin.</summary>
    public Vector2 fitPadding;

    /// <summary>The pivot's offset from the anchor reference point: the object's local position x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Anchors at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches over the parent's rect, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The canvas this rect is laid out in (the outermost canvas above it), or null.</summary>
    public Canvas? Canvas => UiLayout.RootCanvasOf(Transform);

    /// <summary>The rect in its own space, canvas units, origin at the pivot (before scale and rotation).</summary>
    public UiRect Rect => UiLayout.Resolve(Transform, out _, out var r) ? r : default;

    /// <summary>Axis-aligned bounds on screen in pixels (origin bottom-left, y up); empty when not under a canvas.</summary>
    public UiRect ScreenRect
    {
        get
        {
            if (!UiLayout.Resolve(Transform, out var m, out var r)) return default;
            return UiLayout.Bounds(m, r);
        }
    }

    /// <summary>Writes the four screen corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        if (!UiLayout.Resolve(Transform, out var m, out var r)) { corners[..4].Clear(); return; }
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Whether a screen point falls inside the rect (false while scaled to nothing).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
        => UiLayout.Resolve(Transform, out var m, out var r) && UiLayout.Hit(m, r, screen);

    /// <summary>A screen point in this rect's own space (canvas units from the pivot); false when not invertible.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!UiLayout.Resolve(Transform, out var m, out _) || !Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }
}
