/*
 * Runs an idle check that reschedules itself until the player has been idle long enough, then
 * raises ShowPopUp and stops. OpenAlertDialog starts the one-second countdown, which raises
 * QuitApplication at 0; CloseAlertDialog ends it and begins a fresh idle period. Both halves
 * depend on LastIdleTime, which a held pointer keeps moving forward, and on the open-alert flag in
 * the base class. CloseTheApplication makes the actual quit request.
 */
using System.Globalization;
using Tessel.Input;
using Tessel.Tweening;
using Tessel.UI;

namespace Vellix.Alerts;

/// <summary>
/// Finds a player who has not touched the screen for <see cref="secondIdleTimeToCatch"/> seconds
/// (measured on unscaled time) and shows a pop-up counting <see cref="secondToKeepPopupActive"/>
/// seconds down; at 0 the application quits unless the player dismissed the pop-up. Checks are
/// scheduled calls by name, so at most one is pending.
/// </summary>
public class VellixAlertIdleUser : VellixAlertDialog
{
    public SharedVariable<bool>? autoInit;
    public SharedVariable<bool>? checkIfUserIsIdle;
    public SharedVariable<float>? secondIdleTimeToCatch;
    public SharedVariable<int>? secondToKeepPopupActive;
    public Text? counterTXT;
    public EventChannel? QuitApplication;
    public float LastIdleTime;
    public bool alreadyStartedCheckIdleUser;

    [RuntimeOnly] private Action? _afterPulse;
    /// <summary>
    /// Kept apart from the label so the countdown also works without counterTXT.
    /// </summary>
    [RuntimeOnly] private int _shown;

    private bool Checking => checkIfUserIsIdle != null && checkIfUserIsIdle.Value;
    /// <summary>
    /// Without a variable the threshold is 0, so the first check already finds the player idle.
    /// </summary>
    private float IdleThreshold => secondIdleTimeToCatch?.Value ?? 0f;

    protected override void OnStart()
    {
        LastIdleTime = Time.UnscaledNow;
        if (autoInit != null && autoInit.Value && checkIfUserIsIdle != null) checkIfUserIsIdle.Value = true;
    }

    protected override void OnUpdate()
    {
        if (Input.PointerHeld) LastIdleTime = Time.UnscaledNow;
    }

    public void StartChecking()
    {
        // Returning before the flag is set lets a call made while checking is off be repeated
        // later; once started, further calls do nothing.
        if (!Checking || alreadyStartedCheckIdleUser) return;
        alreadyStartedCheckIdleUser = true;
        Schedule(nameof(CheckIfIdle), IdleThreshold);
        SetMessage("start checking if Idle User");
    }

    private void CheckIfIdle()
    {
        SetMessage("<color=red>check if Idle User</color>");
        float idle = Time.UnscaledNow - LastIdleTime;
        // The 0.1 s tolerance accepts a check that runs slightly early; with a threshold of 30,
        // 29.9 s counts as idle.
        if (idle >= IdleThreshold - 0.1f)
        {
            SetMessage("IDLE USER FOUND");
            if (!IsAlertOpened())
            {
                ShowPopUp?.Raise();
                return;
            }
            SetMessage("<color=red>CAN'T SHOW IDLE MESSAGE BECAUSE NO INTERNET PANEL IS SHOWING</color>");
            // Another alert holds the shared flag, so try again each second until it closes or the
            // player touches the screen.
            Schedule(nameof(CheckIfIdle), 1f);
            return;
        }
        SetMessage("NOT IDLE USER FOUND");
        // Waits only for the remainder: with a threshold of 30 and a touch 12 s ago, the next
        // check comes in 18 s.
        Schedule(nameof(CheckIfIdle), MathF.Abs(IdleThreshold - idle));
    }

    public override void OpenAlertDialog()
    {
        base.OpenAlertDialog();
        Show(secondToKeepPopupActive?.Value ?? 0);
        // Reopening restarts the count, so the earlier repeat must go first.
        CancelScheduled(nameof(UpdateCounter));
        ScheduleRepeating(nameof(UpdateCounter), 1f, 1f);
    }

    /// <summary>The number the pop-up shows now.</summary>
    public int Counter => _shown;

    private void UpdateCounter()
    {
        int n = Math.Max(0, _shown - 1);
        Show(n);
        if (counterTXT == null)
        {
            if (n <= 0) QuitApplication?.Raise();
            return;
        }
        _afterPulse ??= AfterPulse;
        var t = counterTXT.Transform;
        // Two yoyo loops grow the number to 1.3 and back; quitting waits for the end, so the 0 is
        // seen.
        t.TweenScale(1.3f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InBounce).OnComplete(_afterPulse);
    }

    private void AfterPulse()
    {
        if (_shown <= 0) QuitApplication?.Raise();
    }

    public override void CloseAlertDialog()
    {
        base.CloseAlertDialog();
        CancelScheduled(nameof(UpdateCounter));
        LastIdleTime = Time.UnscaledNow;
        CancelScheduled(nameof(CheckIfIdle));
        Schedule(nameof(CheckIfIdle), IdleThreshold);
    }

    public void PauseCheckIdle()
    {
        if (!Checking || !alreadyStartedCheckIdleUser) return;
        // The started flag stays set, which is what allows ResumeCheckIdle to schedule again.
        CancelScheduled(nameof(CheckIfIdle));
        SetMessage("pause check if Idle User");
    }

    public void ResumeCheckIdle()
    {
        if (!Checking || !alreadyStartedCheckIdleUser) return;
        CancelScheduled(nameof(CheckIfIdle));
        LastIdleTime = Time.UnscaledNow;
        Schedule(nameof(CheckIfIdle), IdleThreshold);
        SetMessage("resume check if Idle User");
    }

    public void CloseTheApplication()
    {
        HidePopUp?.Raise();
        SetMessage("force quit the application!!!");
        CancelScheduled(nameof(UpdateCounter));
        CancelScheduled(nameof(CheckIfIdle));
        Host.RequestQuit();
    }

    private void Show(int n)
    {
        _shown = n;
        if (counterTXT != null) counterTXT.text = n.ToString(CultureInfo.InvariantCulture);
    }
}
