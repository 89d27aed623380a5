using Tessel.Services;

namespace Vellix.Alerts;

/// <summary>
/// Blocks play with a pop-up while the device is offline: checked when asked and at every resume,
/// then polled each second until the connection is back. Pausing the application closes it.
/// A check while its own pop-up shows leaves the polling running: cancelling it there would leave
/// the pop-up up for good, since nothing else closes it.
/// </summary>
public class VellixNoInternetUser : VellixAlertDialog
{
    public SharedVariable<bool>? canCheckNotInternetUser;

    private bool CanCheck => canCheckNotInternetUser != null && canCheckNotInternetUser.Value;
    private bool Reachable => Host.Services.Reachability.Status != NetworkReachability.NotReachable;

    [RuntimeOnly] private bool _showing;

    public void CheckIfInternetIsOn()
    {
        if (!CanCheck || _showing) return;
        CancelScheduled(nameof(CheckIfConnectionBack));
        if (Reachable || IsAlertOpened()) return;
        OpenAlertDialog();
        ScheduleRepeating(nameof(CheckIfConnectionBack), 1f, 1f);
    }

    private void CheckIfConnectionBack()
    {
        if (!CanCheck || !Reachable) return;
        CancelScheduled(nameof(CheckIfConnectionBack));
        CloseAlertDialog();
    }

    public override void OpenAlertDialog()
    {
        base.OpenAlertDialog();
        _showing = true;
        ShowPopUp?.Raise();
    }

    public override void CloseAlertDialog()
    {
        base.CloseAlertDialog();
        _showing = false;
        HidePopUp?.Raise();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!CanCheck) return;
        if (!paused)
        {
            CheckIfInternetIsOn();
            return;
        }
        CancelScheduled(nameof(CheckIfConnectionBack));
        CloseAlertDialog();
    }
}
