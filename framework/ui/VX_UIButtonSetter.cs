using System.Globalization;
using Tessel.UI;
using Vellix.Utility;

namespace Vellix.UI;

/// <summary>
/// Operations for authored callbacks that change a button's text, font, images and interactivity from
/// plain or shared values. Widgets left unassigned are found on first need: the label among the
/// object's children, the image and the push-button on the object itself. Each operation does nothing
/// when its widget is missing; an unassigned shared value writes the empty text (or false), never a default digit.
/// </summary>
public class VX_UIButtonSetter : Component
{
    public Text? textComponent;
    public Image? imageComponent;
    public Button? buttonComponent;
    public VX_UtilityAnimations? animations;

    private Text? Label => textComponent != null ? textComponent : textComponent = GetComponentInChildren<Text>();
    private Image? Img => imageComponent != null ? imageComponent : imageComponent = GetComponent<Image>();
    private Button? Btn => buttonComponent != null ? buttonComponent : buttonComponent = GetComponent<Button>();

    /// <summary>The utility animations of this object, added on first read when missing.</summary>
    public VX_UtilityAnimations Animations
    {
        get
        {
            if (animations == null) animations = GetComponent<VX_UtilityAnimations>() ?? GameObject.AddComponent<VX_UtilityAnimations>();
            return animations;
        }
    }

    public void SetInteractable(bool value) { var b = Btn; if (b != null) b.interactable = value; }
    public void SetInteractable(BoolConstant? value) => SetInteractable(value != null && value.Value);
    public void SetInteractable(BoolVariable? value) => SetInteractable(value != null && value.Value);

    public void SetText(string? value) { var t = Label; if (t != null) t.text = value ?? ""; }
    public void SetText(int value) => SetText(value.ToString(CultureInfo.InvariantCulture));
    public void SetText(IntConstant? value) => SetText(value != null ? value.Value.ToString(CultureInfo.InvariantCulture) : "");
    public void SetText(IntVariable? value) => SetText(value != null ? value.Value.ToString(CultureInfo.InvariantCulture) : "");
    public void SetText(float value) => SetText(value.ToString(CultureInfo.InvariantCulture));
    public void SetText(FloatConstant? value) => SetText(value != null ? value.Value.ToString(CultureInfo.InvariantCulture) : "");
    public void SetText(FloatVariable? value) => SetText(value != null ? value.Value.ToString(CultureInfo.InvariantCulture) : "");
    public void SetText(StringConstant? value) => SetText(value != null ? value.Value : "");
    public void SetText(StringVariable? value) => SetText(value != null ? value.Value : "");

    public void SetFont(TextFont? font) { var t = Label; if (t != null) t.font = font; }

    public void SetImage(Sprite? sprite) { var i = Img; if (i != null) i.sprite = sprite; }
    public void SetImageColor(Color color) { var i = Img; if (i != null) i.color = color; }

    public void SetPressedImage(Sprite? sprite) { var b = Btn; if (b != null) b.pressedSprite = sprite; }
    public void SetHighlightImage(Sprite? sprite) { var b = Btn; if (b != null) b.highlightedSprite = sprite; }
    public void SetDisabledImage(Sprite? sprite) { var b = Btn; if (b != null) b.disabledSprite = sprite; }
}
