using Tessel.Input;
using Tessel.UI;

namespace Vellix.UI;

/// <summary>
/// Shows a tutorial gesture (a looping frame animation, optionally with its caption) until it is
/// hidden: by a touch when <see cref="HideOnTouch"/>, by a false request on
/// <see cref="showHideRequest"/>, or by <see cref="Hide"/>. Shown means the image's object is active.
/// </summary>
public class VX_TutorialPanel : Component
{
    public VX_UISettings? settings;
    public VX_TutorialType? tutorialType;
    public FloatReference speedMultiplier = new(1f);
    public BoolReference showTutorialText = new();
    public BoolReference showOnStart = new();
    public BoolReference hideOnTouch = new();
    public Image? tutorialImage;
    public Text? tutorialText;
    public EventChannel<bool>? showHideRequest;
    /// <summary>The animation clock, in scaled seconds times the speed multiplier.</summary>
    public float time;


    public VX_TutorialType? TutorialType => settings != null ? settings.tutorialType : tutorialType;
    public float SpeedMultiplier => settings != null ? settings.tutorialSpeedMultiplier : speedMultiplier.Value;
    public bool ShowTutorialText => settings != null ? settings.showTutorialText : showTutorialText.Value;
    public bool ShowOnStart => settings != null ? settings.showTutorialOnStart : showOnStart.Value;
    public bool HideOnTouch => settings != null ? settings.hideTutorialOnTouch : hideOnTouch.Value;

    public bool IsShown => tutorialImage != null && tutorialImage.GameObject.ActiveSelf;

    protected override void OnEnable() => Listen<bool>(showHideRequest, ShowHide);

    protected override void OnStart()
    {
        if (ShowOnStart) Show();
    }

    public void ShowHide(bool show)
    {
        if (show) Show();
        else Hide();
    }

    public void Show()
    {
        time = 0f;
        var type = TutorialType;
        if (tutorialImage != null)
        {
            if (type != null) tutorialImage.sprite = type.GetSprite(0f);
            tutorialImage.GameObject.SetActive(true);
        }
        if (tutorialText != null)
        {
            tutorialText.text = type?.GetText() ?? "";
            tutorialText.GameObject.SetActive(ShowTutorialText);
        }
    }

    public void Hide()
    {
        tutorialImage?.GameObject.SetActive(false);
        tutorialText?.GameObject.SetActive(false);
    }

    public void Restart() => time = 0f;

    protected override void OnUpdate()
    {
        if (tutorialImage == null || !tutorialImage.GameObject.ActiveSelf) return;
        time += Time.DeltaTime * SpeedMultiplier;
        var type = TutorialType;
        if (type != null) tutorialImage.sprite = type.GetSprite(time);
        if (HideOnTouch && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) Hide();
    }
}
