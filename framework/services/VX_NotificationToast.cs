using Tessel.Services;
using Tessel.UI;

namespace Vellix.Notifications;

/// <summary>
/// Shows each local notification that falls due while the game runs as an in-game toast: the
/// panel with its title and text, for <see cref="seconds"/> of unscaled time each, one after
/// another (at most <see cref="maxQueued"/> waiting; the oldest waiting ones give way).
/// </summary>
public class VX_NotificationToast : Component
{
    public GameObject? panel;
    public Text? titleLabel;
    public Text? bodyLabel;
    public float seconds = 3.5f;
    public int maxQueued = 4;

    [RuntimeOnly] private readonly Queue<PendingNotification> _queue = new();
    [RuntimeOnly] private Action<PendingNotification>? _onDelivered;
    [RuntimeOnly] private ILocalNotifications? _service;
    [RuntimeOnly] private float _left;

    /// <summary>The notification on screen, or null.</summary>
    public PendingNotification? Showing { get; private set; }

    protected override void OnEnable()
    {
        _onDelivered ??= Enqueue;
        _service = Host.Device.Notifications;
        _service.Delivered += _onDelivered;
        if (Showing == null && panel != null) panel.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_service != null && _onDelivered != null) _service.Delivered -= _onDelivered;
        _service = null;
    }

    private void Enqueue(PendingNotification p)
    {
        if (Showing == null) { Present(p); return; }
        while (_queue.Count >= Math.Max(0, maxQueued)) _queue.Dequeue();
        if (maxQueued > 0) _queue.Enqueue(p);
    }

    protected override void OnUpdate()
    {
        if (Showing == null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f) return;
        Showing = null;
        if (_queue.Count > 0) Present(_queue.Dequeue());
        else if (panel != null) panel.SetActive(false);
    }

    private void Present(PendingNotification p)
    {
        Showing = p;
        _left = MathF.Max(0.1f, seconds);
        if (titleLabel != null) titleLabel.text = p.Notification.Title;
        if (bodyLabel != null) bodyLabel.text = p.Notification.Body;
        if (panel != null) panel.SetActive(true);
    }
}
