namespace Vellix.Alerts;

/// <summary>The shared part of the player alerts: the pop-up channels, the one open-alert flag both alerts share, and the status message.</summary>
public class VellixAlertDialog : Component
{
    public EventChannel? ShowPopUp;
    public EventChannel? HidePopUp;
    public SharedVariable<bool>? IsAlertDialogOpen;
    public SharedVariable<bool>? IsDebugMessagesOn;
    public SharedVariable<string>? Message;

    public virtual void OpenAlertDialog() { if (IsAlertDialogOpen != null) IsAlertDialogOpen.Value = true; }

    public virtual void CloseAlertDialog() { if (IsAlertDialogOpen != null) IsAlertDialogOpen.Value = false; }

    public bool IsAlertOpened() => IsAlertDialogOpen != null && IsAlertDialogOpen.Value;

    public void MessageToPrint()
    {
        if (IsDebugMessagesOn != null && IsDebugMessagesOn.Value && Message != null) Host.Log.Info(Message.Value ?? "");
    }

    /// <summary>Sets the status message and prints it when debug messages are on.</summary>
    protected void SetMessage(string text)
    {
        if (Message == null) return;
        Message.Value = text;
        MessageToPrint();
    }
}
