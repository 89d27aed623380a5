namespace Vellix.UI;

/// <summary>
/// Opens the win or the lose screen a delay (scaled game time) after the level is won or lost, and
/// closes both when the level ends. Closing also drops a screen still waiting for its delay: a
/// level left before the delay runs out must not get its screen over the next level.
/// </summary>
public class VX_EndLevelMenu : Component
{
    public VX_UISettings? settings;
    public FloatReference showWinPanelDelay = new(0.5f);
    public FloatReference showLosePanelDelay = new(0.5f);
    public EventChannel? onLevelWinEvent;
    public EventChannel? onLevelLoseEvent;
    public EventChannel? onLevelEnd;
    public EventChannel<bool>? winScreenOpenCloseRequest;
    public EventChannel<bool>? loseScreenOpenCloseRequest;

    public float ShowWinPanelDelay => settings != null ? settings.showWinPanelDelay.Value : showWinPanelDelay.Value;
    public float ShowLosePanelDelay => settings != null ? settings.showLosePanelDelay.Value : showLosePanelDelay.Value;

    protected override void OnEnable()
    {
        Listen(onLevelWinEvent, ShowWinPanel);
        Listen(onLevelLoseEvent, ShowLosePanel);
        Listen(onLevelEnd, HidePanels);
    }

    public void ShowWinPanel() => Schedule(nameof(OpenWinPanel), ShowWinPanelDelay);
    public void ShowLosePanel() => Schedule(nameof(OpenLosePanel), ShowLosePanelDelay);

    public void HidePanels()
    {
        CancelScheduled(nameof(OpenWinPanel));
        CancelScheduled(nameof(OpenLosePanel));
        winScreenOpenCloseRequest?.Raise(false);
        loseScreenOpenCloseRequest?.Raise(false);
    }

    public void OpenWinPanel() => winScreenOpenCloseRequest?.Raise(true);
    public void OpenLosePanel() => loseScreenOpenCloseRequest?.Raise(true);
}
