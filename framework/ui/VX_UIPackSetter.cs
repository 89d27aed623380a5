using Tessel.UI;

namespace Vellix.UI;

/// <summary>
/// Pushes a pack's fonts and sprites onto the menu widgets it points to. The pack is the settings
/// asset's <c>spritesPack</c> when a settings asset is assigned, else its own <see cref="pack"/>.
/// Unassigned widgets are left alone.
/// </summary>
public class VX_UIPackSetter : Component
{
    public VX_UISettings? settings;
    public VX_UIPack? pack;
    public Text[] labels = Array.Empty<Text>();
    public Text[] buttonLabels = Array.Empty<Text>();
    public VX_ToggleButtonBehaviour? pauseButton;
    public VX_ToggleButtonBehaviour? vibrationButton;
    public Button? reloadButton;
    public VX_ToggleButtonBehaviour? audioButton;
    public Image? winImage;
    public Image? loseImage;
    public Button? winContinueButton;
    public Button? winRetryButton;
    public Button? loseRetryButton;
    public Image[] shineImages = Array.Empty<Image>();
    public Image? starsBackground;
    public Image? starLeft;
    public Image? starMiddle;
    public Image? starRight;

    public VX_UIPack? Pack
    {
        get => settings != null ? settings.spritesPack : pack;
        set { if (settings != null) settings.spritesPack = value; else pack = value; }
    }

    public void SetPack() => SetPack(Pack);

    public void SetPack(VX_UIPack? p)
    {
        if (p == null) return;
        pauseButton?.SetSprites(p.pauseButtonDown, p.pauseButtonDown, p.pauseButtonUp, p.pauseButtonDown);
        vibrationButton?.SetSprites(p.vibrationOnUp, p.vibrationOnDown, p.vibrationOffUp, p.vibrationOffDown);
        Skin(reloadButton, p.reloadUp, p.reloadDown);
        audioButton?.SetSprites(p.audioOnUp, p.audioOnDown, p.audioOffUp, p.audioOffDown);
        if (winImage != null) winImage.sprite = p.win;
        if (loseImage != null) loseImage.sprite = p.lose;
        Skin(winContinueButton, p.winContinueUp, p.winContinueDown);
        Skin(winRetryButton, p.winRetryUp, p.winRetryDown);
        Skin(loseRetryButton, p.loseRetryUp, p.loseRetryDown);
        if (shineImages != null)
            foreach (var img in shineImages) if (img != null) img.sprite = p.shine;
        if (starsBackground != null) starsBackground.sprite = p.starsBackground;
        if (starLeft != null) starLeft.sprite = p.starLeft;
        if (starMiddle != null) starMiddle.sprite = p.starMiddle;
        if (starRight != null) starRight.sprite = p.starRight;
        if (labels != null)
            foreach (var l in labels) if (l != null) l.font = p.labelFont;
        if (buttonLabels != null)
            foreach (var l in buttonLabels) if (l != null) l.font = p.buttonFont;
    }

    /// <summary>The pressed sprite changes (the other three states stay); the resting look goes on the button's image.</summary>
    private static void Skin(Button? button, Sprite? up, Sprite? down)
    {
        if (button == null) return;
        button.pressedSprite = down;
        var image = button.targetGraphic as Image ?? button.GetComponent<Image>();
        if (image != null) image.sprite = up;
    }
}
