using System.Globalization;
using Tessel.UI;

namespace Vellix.UI;

/// <summary>Shows "Level" (or the settings' text), a blank and the current level index once a level is loaded; clears it when gameplay ends, if asked.</summary>
public class VX_LevelLabel : Component
{
    public VX_UISettings? settings;
    public string labelText = "Level";
    /// <summary>The tutorial level's (index 0) whole label; empty: "Level 0".</summary>
    public string tutorialLabelText = "";
    public BoolReference hideOnLevelEnd = new();
    public Text? label;
    public SharedVariable<int>? currentLevel;
    public EventChannel? onLevelLoadedEvent;
    public EventChannel? onGameplayEndEvent;

    public string LabelText => settings != null ? settings.levelLabelText : labelText;
    public string TutorialLabelText => settings != null ? settings.tutorialLevelLabelText : tutorialLabelText;
    public bool HideOnLevelEnd => settings != null ? settings.hideLevelLabelOnEndScreen : hideOnLevelEnd.Value;

    protected override void OnEnable()
    {
        if (onLevelLoadedEvent == null) Host.Log.Warning($"VX_LevelLabel on '{Name}': no level-loaded channel assigned; the label never shows.");
        Listen(onLevelLoadedEvent, ShowLabel);
        Listen(onGameplayEndEvent, HideLabel);
    }

    public void ShowLabel()
    {
        if (currentLevel == null || label == null) return;
        int index = currentLevel.Value;
        string tutorial = TutorialLabelText;
        label.text = index == 0 && !string.IsNullOrEmpty(tutorial)
            ? tutorial
            : LabelText + " " + index.ToString(CultureInfo.InvariantCulture);
    }

    public void HideLabel()
    {
        if (HideOnLevelEnd && label != null) label.text = "";
    }
}
