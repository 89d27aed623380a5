using System.Numerics;

namespace Tessel.UI;

/// <summary>What a graphic needs to draw itself: its own rect and the map from its space to window pixels (y down).</summary>
internal readonly struct UiDrawContext
{
    public readonly Matrix3x2 ToWindow;
    public readonly UiRect Rect;
    public readonly float Alpha;

    public UiDrawContext(in Matrix3x2 toScreen, in UiRect rect, float alpha, float screenHeight)
    {
        // Screen pixels are y up; the window's are y down from its top edge.
        ToWindow = toScreen * new Matrix3x2(1, 0, 0, -1, 0, screenHeight);
        Rect = rect;
        Alpha = alpha;
    }
}
