using Tessel.Core;
using Tessel.Data;

namespace Tessel.UI;

/// <summary>
/// A push-button: clicks when the pointer is released over the same button it was pressed on,
/// while the button and every canvas group above it are interactable. A click invokes
/// <see cref="onClick"/> (authored entries, then code listeners). Its state (normal, highlighted,
/// pressed, selected, disabled) shows on <see cref="targetGraphic"/> as a colour tint, fading over
/// <see cref="fadeDuration"/> unscaled seconds, or as a sprite swap.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    /// <summary>The graphic that shows the state; defaults to the graphic on this object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
    public CallbackList onClick = new();

    [RuntimeOnly] private Color _from = Color.White, _to = Color.White;
    [RuntimeOnly] private float _fade = 1f;
    [RuntimeOnly] private bool _shown;

    public ButtonState State { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable => interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected override void OnCreate() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        UiSystem.Of(Host).AddButton(this);
        _shown = false;
        UpdateVisual(0f);
    }

    protected override void OnDisable()
    {
        UiSystem.Of(Host).RemoveButton(this);
        if (targetGraphic is { } g)
        {
            g.tint = Color.White;
            if (g is Image im) im.overrideSprite = null;
        }
        _shown = false;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) onClick.Invoke();
    }

    /// <summary>Clicks from code, under the same rule as the pointer: nothing happens unless interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable) onClick.Invoke();
    }

    internal void UpdateVisual(float unscaledDt)
    {
        var ui = UiSystem.Of(Host);
        ButtonState s;
        if (!IsInteractable) s = ButtonState.Disabled;
        else if (ui.PressedTarget == GameObject && ui.HoverTarget == GameObject) s = ButtonState.Pressed;
        else if (ui.HoverTarget == GameObject && ui.PressedTarget == null) s = ButtonState.Highlighted;
        else if (ui.Selected == this) s = ButtonState.Selected;
        else s = ButtonState.Normal;

        var g = targetGraphic;
        if (g == null || !g.IsAlive) { State = s; return; }
        if (transition == ButtonTransition.ColorTint)
        {
            if (s != State || !_shown)
            {
                _from = _shown ? g.tint : ColorFor(s);
                _to = ColorFor(s);
                _fade = fadeDuration > 0f && _shown ? 0f : 1f;
            }
            if (_fade < 1f) _fade = MathF.Min(1f, _fade + unscaledDt / fadeDuration);
            g.tint = Color.Lerp(_from, _to, _fade);
        }
        else if (transition == ButtonTransition.SpriteSwap && g is Image im)
        {
            im.overrideSprite = s switch
            {
                ButtonState.Highlighted => highlightedSprite,
                ButtonState.Pressed => pressedSprite,
                ButtonState.Selected => selectedSprite,
                ButtonState.Disabled => disabledSprite,
                _ => null,
            };
        }
        State = s;
        _shown = true;
    }

    private Color ColorFor(ButtonState s)
    {
        var c = s switch
        {
            ButtonState.Highlighted => highlightedColor,
            ButtonState.Pressed => pressedColor,
            ButtonState.Selected => selectedColor,
            ButtonState.Disabled => disabledColor,
            _ => normalColor,
        };
        var k = colorMultiplier;
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), Math.Clamp(c.A * k, 0, 1));
    }
}
