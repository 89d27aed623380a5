namespace Wormfeed.Game.Presentation;

/// <summary>
/// An editing-tools outline: a box of <see cref="size"/> in <see cref="color"/> around the object,
/// always or only while selected. The running game draws no outlines, so it holds its settings only.
/// </summary>
public class GizmoBoxDrawer : Component
{
    public Color color = new(0f, 1f, 0f, 0.5f);
    public Vector3 size = Vector3.One;
    public bool drawOnlyWhenSelected;
}
