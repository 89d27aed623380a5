using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// A screen-space canvas: the root of a UI tree. Its children are laid out in canvas units, a
/// reference resolution scaled to the screen by s = (w / refW)^(1 - m) · (h / refH)^m, m being
/// <see cref="matchWidthOrHeight"/> (0.5: width and height half and half). Canvases draw in
/// ascending <see cref="sortOrder"/> (ties in the order they were enabled); a canvas under
/// another canvas is a plain rect of its parent, unless it sets <see cref="overrideSorting"/>:
/// then it keeps its parent's layout but is drawn and ray cast in its own place by sort order, so
/// a panel authored inside the HUD's tree can still lie above everything of the HUD.
/// </summary>
public sealed class Canvas : Component
{
    public int sortOrder;
    /// <summary>On a nested canvas: draw it (and take presses) at its own <see cref="sortOrder"/>, not within its parent's tree.</summary>
    public bool overrideSorting;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height; the blend is geometric.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log(screen.X / referenceResolution.X), logH = MathF.Log(screen.Y / referenceResolution.Y);
        return MathF.Exp(logW * (1f - m) + logH * m);
    }

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor => ScaleFactorFor(UiSystem.ScreenSizeOf(Host));

    /// <summary>The canvas's size in canvas units on the current screen.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = UiSystem.ScreenSizeOf(Host);
            return screen / ScaleFactorFor(screen);
        }
    }

    /// <summary>True when no ancestor carries a canvas: this canvas is drawn and ray cast on its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>True when this canvas is drawn and ray cast in its own slot: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsSortingRoot => overrideSorting || IsRoot;

    /// <summary>A canvas carries a rect transform (its rect is the whole canvas), so code can read its size from it.</summary>
    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Host.GetSystem<UiSystem>().AddCanvas(this);
    protected override void OnDisable() => Host.GetSystem<UiSystem>().RemoveCanvas(this);
}
