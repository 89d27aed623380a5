namespace Tessel.Services;

/// <summary>A scheduled notification.</summary>
public sealed class PendingNotification
{
    public PendingNotification(int id, LocalNotification notification) { Id = id; Notification = notification; }
    public int Id { get; }
    public LocalNotification Notification { get; }
    private bool _reschedule;

    /// <summary>Schedule it again after the device restarts.</summary>
    public bool Reschedule
    {
        get => _reschedule;
        set
        {
            if (_reschedule == value) return;
            _reschedule = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The service's own hook: the record changed after scheduling.</summary>
    internal Action? Changed;
}
