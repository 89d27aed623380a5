using Tessel.Input;
using System.Numerics;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>
/// The host's UI: keeps its canvases, runs the pointer ray cast, and right after input is read
/// (step 1 of the frame) sends press, drag, release and click events to handlers on UI objects;
/// in a window it draws every root canvas (and every nested canvas that overrides sorting) in the
/// overlay pass, by ascending sort order, each in hierarchy order; the ray cast takes them in the
/// opposite order, so what is drawn on top takes the press. Nothing here allocates per frame.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    public override int Order => -900;   // after input (-1000), before everything that reads the pointer

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Button> _buttons = new();
    private readonly PointerEventData _event = new();
    private GameObject? _pressTarget, _pressClick, _dragTarget;

    /// <summary>Where fonts and sprite files are looked up (a folder holding fonts/ and sprites/); default: the content folder found beside or above the program.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The object with a click handler under the pointer, or null.</summary>
    public GameObject? HoverTarget { get; private set; }
    /// <summary>The click-handler object pressed on and not yet released, or null.</summary>
    public GameObject? PressedTarget => _pressClick;
    /// <summary>The button last pressed on; pressing elsewhere clears it.</summary>
    public Button? Selected { get; private set; }

    public static UiSystem Of(Host host) => host.GetSystem<UiSystem>();

    /// <summary>The screen the UI lays out on: the window's size, or the headless host's virtual screen.</summary>
    public static Vector2 ScreenSizeOf(Host host) => host.Input.ScreenSize;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddButton(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }
    internal void RemoveButton(Button b) { _buttons.Remove(b); if (Selected == b) Selected = null; }

    // ---- ray cast ----

    /// <summary>
    /// Fills <paramref name="results"/> with the raycast-target graphics under a screen point,
    /// top-most first: canvases from the highest sort order, within one the last drawn first.
    /// Graphics under a canvas group that does not block raycasts are skipped.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        if (_canvases.Count == 0) return;
        SortCanvases();
        var screen = ScreenSizeOf(Host);
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot) continue;
            int from = results.Count;
            if (!Place(canvas, screen, out var m, out var r, out _, out bool blocks)) continue;
            Graphic? last = null;
            RaycastNode(canvas.Transform, m, r, screenPoint, blocks, results, ref last, true);
            results.Reverse(from, results.Count - from);
        }
    }

    /// <summary>The top-most raycast-target graphic under a screen point, or null.</summary>
    // Only the top is kept: a list of every hit would grow with the most images ever under the
    // pointer (a burst of flying icons), in the middle of play.
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        if (_canvases.Count == 0) return null;
        SortCanvases();
        var screen = ScreenSizeOf(Host);
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot) continue;
            if (!Place(canvas, screen, out var m, out var r, out _, out bool blocks)) continue;
            Graphic? last = null;
            RaycastNode(canvas.Transform, m, r, screenPoint, blocks, null, ref last, true);
            if (last != null) return last;
        }
        return null;
    }

    /// <summary>Whether any raycast-target graphic lies under the screen point (a drag control leaves such touches to the UI).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => RaycastTop(screenPoint) != null;

    /// <summary>Whether the current pointer position is over the UI.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(Host.Input.PointerPosition);

    // Adds the hits in drawing order to results (when given); last ends as the last drawn.
    private static void RaycastNode(Transform t, in Matrix3x2 m, in UiRect r, Vector2 p, bool blocks, List<Graphic>? results, ref Graphic? last, bool slotRoot = false)
    {
        if (!slotRoot && OwnSlot(t)) return;
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && g.Created)
                blocks = (g.ignoreParentGroups || blocks) && g.blocksRaycasts;
        if (blocks)
        {
            bool? inside = null;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.raycastTarget && gr.Enabled && gr.Created && !gr.Destroyed)
                {
                    inside ??= UiLayout.Hit(m, r, p);
                    if (inside.Value) { results?.Add(gr); last = gr; }
                }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.GameObject.ActiveSelf) continue;
            UiLayout.Child(m, r, k.GameObject.GetComponent<RectTransform>(), k, out var cm, out var cr);
            RaycastNode(k, cm, cr, p, blocks, results, ref last);
        }
    }

    /// <summary>True when the object carries a nested canvas that is drawn in its own slot (skipped by its parent's tree).</summary>
    private static bool OwnSlot(Transform t)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.overrideSorting && c.Enabled) return true;
        return false;
    }

    /// <summary>
    /// Where a canvas's slot starts: its screen matrix and rect, and the alpha and raycast blocking
    /// that the canvas groups above it hand down (none above a root canvas).
    /// </summary>
    private static bool Place(Canvas canvas, Vector2 screen, out Matrix3x2 m, out UiRect r, out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        if (canvas.IsRoot) { UiLayout.Root(canvas, screen, out m, out r); return true; }
        if (!UiLayout.Resolve(canvas.Transform, out m, out r)) return false;
        for (var p = canvas.Transform.Parent; p != null; p = p.Parent)
        {
            var comps = p.GameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && g.Created)
                {
                    alpha *= Math.Clamp(g.alpha, 0f, 1f);
                    blocks &= g.blocksRaycasts;
                    stop |= g.ignoreParentGroups;
                }
            if (stop) break;
        }
        return true;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].sortOrder > c.sortOrder) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }
    }

    // ---- pointer events ----

    protected internal override void OnFrameStart()
    {
        if (_canvases.Count == 0 && _pressTarget is null && _buttons.Count == 0) return;
        var input = Host.Input;
        Vector2 p = input.PointerPosition;
        Graphic? top = RaycastTop(p);
        GameObject? topGo = top?.GameObject;
        HoverTarget = FindUp<IPointerClickHandler>(topGo);

        var e = _event;
        e.Position = p;
        e.Delta = input.PointerDelta;
        e.Hit = top;
        e.IsHeld = input.PointerHeld;

        if (input.PointerPressed)
        {
            _pressClick = HoverTarget;
            _pressTarget = FindUp<IPointerPressHandler>(topGo) ?? FindUp<IPointerReleaseHandler>(topGo) ?? _pressClick;
            _dragTarget = FindUp<IPointerDragHandler>(topGo);
            e.PressPosition = p;
            e.PressHit = top;
            Selected = _pressClick?.GetComponent<Button>();
            if (_pressTarget is { } pt) Send<IPointerPressHandler>(pt, e);
        }
        else if (input.PointerHeld)
        {
            if (_dragTarget is { } dt && e.Delta != Vector2.Zero && dt.ActiveInHierarchy) Send<IPointerDragHandler>(dt, e);
        }
        else if (input.PointerReleased)
        {
            var pressed = _pressTarget;
            var click = _pressClick;
            _pressTarget = _pressClick = _dragTarget = null;
            if (pressed is { } pr && pr.ActiveInHierarchy) Send<IPointerReleaseHandler>(pr, e);
            if (click is { } c && c == HoverTarget && c.ActiveInHierarchy) Send<IPointerClickHandler>(c, e);
        }
        if (_pressTarget is not null && !_pressTarget.ActiveInHierarchy) _pressClick = null;

        float dt2 = Host.Clock.UnscaledDeltaTime;
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            if (i >= _buttons.Count) continue;
            var b = _buttons[i];
            try { b.UpdateVisual(dt2); }
            catch (Exception ex) { Host.ReportHookException(b, "button state", ex); }
        }
    }

    private static GameObject? FindUp<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].Enabled && comps[i].Created && !comps[i].Destroyed) return t.GameObject;
        }
        return null;
    }

    private void Send<T>(GameObject target, PointerEventData e) where T : class
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.Enabled || !c.Created || c.Destroyed) continue;
            try
            {
                switch (h)
                {
                    case IPointerPressHandler x when typeof(T) == typeof(IPointerPressHandler): x.OnPointerPress(e); break;
                    case IPointerReleaseHandler x when typeof(T) == typeof(IPointerReleaseHandler): x.OnPointerRelease(e); break;
                    case IPointerDragHandler x when typeof(T) == typeof(IPointerDragHandler): x.OnPointerDrag(e); break;
                    case IPointerClickHandler x when typeof(T) == typeof(IPointerClickHandler): x.OnPointerClick(e); break;
                }
            }
            catch (Exception ex) { Host.ReportHookException(c, "On" + typeof(T).Name.Substring(1).Replace("Handler", ""), ex); }
        }
    }

    // ---- drawing ----

    protected internal override void OnDrawOverlay()
    {
        if (_canvases.Count == 0) return;
        UiBatch.BeginPass();
        try { Walk(null); }
        finally { UiBatch.EndPass(); }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the graphics that would be drawn now, in drawing order
    /// (the last one is on top): what the overlay pass draws, without drawing.
    /// </summary>
    public void CollectDrawOrder(List<Graphic> into)
    {
        into.Clear();
        if (_canvases.Count > 0) Walk(into);
    }

    private void Walk(List<Graphic>? collect)
    {
        SortCanvases();
        var screen = ScreenSizeOf(Host);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot) continue;
            if (!Place(canvas, screen, out var m, out var r, out float alpha, out _)) continue;
            DrawNode(canvas.Transform, m, r, alpha, screen.Y, collect, true);
        }
    }

    private void DrawNode(Transform t, in Matrix3x2 m, in UiRect r, float alpha, float screenHeight, List<Graphic>? collect, bool slotRoot = false)
    {
        if (!slotRoot && OwnSlot(t)) return;
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && g.Created)
                alpha = (g.ignoreParentGroups ? 1f : alpha) * Math.Clamp(g.alpha, 0f, 1f);
        var ctx = new UiDrawContext(m, r, alpha, screenHeight);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && gr.Created && !gr.Destroyed)
            {
                if (collect != null) { collect.Add(gr); continue; }
                try { gr.Draw(ctx); }
                catch (Exception ex) { Host.ReportHookException(gr, "draw", ex); gr.Enabled = false; }
            }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.GameObject.ActiveSelf) continue;
            UiLayout.Child(m, r, k.GameObject.GetComponent<RectTransform>(), k, out var cm, out var cr);
            DrawNode(k, cm, cr, alpha, screenHeight, collect);
        }
    }

    protected internal override void OnShutdown()
    {
        SpriteLibrary.Of(Host).UnloadTextures();
        UiFonts.Of(Host).Unload();
    }
}
