namespace Wormfeed.Game.Presentation;

/// <summary>
/// An editing-tools outline of the box collider on the object, always or only while selected. The
/// running game draws no outlines, so it holds its settings only.
/// </summary>
public class GizmoColliderDrawer : Component
{
    public Color color = new(1f, 0.6f, 0f, 0.5f);
    public bool drawOnlyWhenSelected;
}
