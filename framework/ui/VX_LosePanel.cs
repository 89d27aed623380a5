namespace Vellix.UI;

/// <summary>The lose screen: on opening it publishes whether the skip button shows on its own per-object variable.</summary>
public class VX_LosePanel : VX_UI_Panel
{
    public VX_UISettings? settings;
    public BoolReference showSkipButton = new();
    public BoolVariableInstance? showSkipButtonVI;

    public bool ShowSkipButton => settings != null ? settings.showSkipButton : showSkipButton.Value;

    protected override void OnOpen()
    {
        if (showSkipButtonVI != null) showSkipButtonVI.Value = ShowSkipButton;
    }
}
