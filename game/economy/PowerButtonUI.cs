using Wormfeed.Game.UI;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A button of the power panel: after its click punch it runs its authored callbacks (closing the
/// panel, say) and starts its power. The power's timer runs on this button.
/// </summary>
public class PowerButtonUI : UIButton
{
    internal PowerData? _powerData;

    public PowerData? PowerData => _powerData;

    protected override void OnStart()
    {
        base.OnStart();
        if (_powerData == null) Log.Warning($"PowerButtonUI '{Name}': no power; a click starts nothing.");
    }

    public override void OnButtonClick()
    {
        // On a power panel only the opening's first choice counts (one chest, one power).
        var panel = GetComponentInParent<PowerPanelUI>();
        if (panel != null && !panel.TryChoose()) return;
        base.OnButtonClick();
    }

    protected override void CallEvent()
    {
        base.CallEvent();
        _powerData?.StartPower(this);
    }
}
