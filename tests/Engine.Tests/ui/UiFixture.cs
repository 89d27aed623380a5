/*
 * Shared helpers that the UI tests import statically to build their trees. NewHost comes first,
 * because the builders create GameObjects without naming a host. Canvas then makes a root, and
 * Rect and Image hang children under any component, with Image going through Rect.
 */
using Tessel.UI;

namespace Tessel.Tests.ui;

/// <summary>Builds small UI trees on a fresh host with a chosen screen size.</summary>
internal static class UiFixture
{
    public static Host NewHost(float w = 540, float h = 960)
    {
        var host = TestHost.Create();
        host.Input.ScreenSize = new Vector2(w, h);
        return host;
    }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        // A new root object per call, so canvases with equal sort order are told apart by when
        // they were made.
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>A child UI object with a rect placed at one anchor point.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // pivot is nullable because a default argument must be a constant; null means the centre.
        // size and pos are in canvas units, with pos measured from the anchor.
        return go.AddComponent<RectTransform>().Place(anchor, size, pos, pivot ?? new Vector2(0.5f, 0.5f));
    }

    public static Image Image(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 pos = default)
        => Rect(parent, name, anchor, size, pos).GameObject.AddComponent<Image>();

    /// <summary>
    /// Used as an anchor, this is the middle of the parent, so a child without an offset is centred
    /// on it.
    /// </summary>
    public static Vector2 Center = new(0.5f, 0.5f);

    public static void AssertRect(UiRect expected, UiRect actual, float tol = 1e-3f)
    {
        // Each of the four numbers gets the tolerance by itself. A NaN fails as well, since
        // comparisons with it are false.
        bool ok = MathF.Abs(expected.X - actual.X) <= tol && MathF.Abs(expected.Y - actual.Y) <= tol
            && MathF.Abs(expected.Width - actual.Width) <= tol && MathF.Abs(expected.Height - actual.Height) <= tol;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
