using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// Local notifications on the desktop: the schedule lives in &lt;data folder&gt;/notifications.json
/// (written atomically on every change), and a notification falls due while the game runs, at the
/// first frame at or after its delivery time: it leaves the schedule, is logged and raised on
/// <see cref="Delivered"/> (the game shows it as a toast). A notification that fell due while the
/// game was closed is delivered at the first frame after initialisation. The schedule outlives the
/// game as it outlives the app on a phone, so the reschedule flag (for device restarts) is only
/// kept in the file. Scheduling the same notification (channel, title and text) again replaces the
/// waiting one. A damaged file is moved aside and the schedule starts empty.
/// The clock is the wall clock read once at creation plus the host's unscaled time, so frames
/// never read the wall clock and tests can pass their own start.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";
    private readonly Host _host;
    private readonly DateTime _startUtc;
    private readonly double _startUnscaled;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<PendingNotification> _pending = new();
    private DateTime _nextDue = DateTime.MaxValue;
    private int _nextId = 1;
    private readonly Action _save;

    public DesktopNotifications(Host host, DateTime? startUtc = null)
    {
        _host = host;
        _startUtc = startUtc ?? DateTime.UtcNow;
        _startUnscaled = host.Clock.UnscaledTime;
        FilePath = Path.Combine(host.DataFolder, FileName);
        _save = () => Save();
    }

    public string FilePath { get; }
    public bool IsInitialized { get; private set; }
    public DateTime UtcNow => _startUtc.AddSeconds(_host.Clock.UnscaledTime - _startUnscaled);
    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<PendingNotification> Pending => _pending;
    public event Action<PendingNotification>? Delivered;

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        _channels.Clear();
        if (channels != null) foreach (var c in channels) if (c != null) _channels.Add(c);
        if (IsInitialized) return;
        IsInitialized = true;
        Load();
    }

    public LocalNotification? CreateNotification() => IsInitialized ? new LocalNotification() : null;

    public PendingNotification Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsInitialized) throw new InvalidOperationException("Notifications: schedule after initialising the service.");
        if (!HasChannel(notification.Group))
            _host.Log.Warning($"Notifications: channel '{notification.Group}' was never registered; the notification is kept on it anyway.");
        // The same notification asked for again replaces the waiting one instead of stacking.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var old = _pending[i].Notification;
            if (old.Group == notification.Group && old.Title == notification.Title && old.Body == notification.Body) _pending.RemoveAt(i);
        }
        var p = new PendingNotification(_nextId++, notification) { Changed = _save };
        _pending.Add(p);
        if (notification.DeliveryTime < _nextDue) _nextDue = notification.DeliveryTime;
        Save();
        return p;
    }

    /// <summary>Writes the schedule (after every change, a record's reschedule flag too).</summary>
    public bool Save()
    {
        var root = new JsonObject { ["version"] = 1, ["nextId"] = _nextId };
        var list = new JsonArray();
        foreach (var p in _pending)
        {
            var n = p.Notification;
            var o = new JsonObject
            {
                ["id"] = p.Id,
                ["channel"] = n.Group,
                ["title"] = n.Title,
                ["body"] = n.Body,
                ["deliverAt"] = n.DeliveryTime.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
                ["smallIcon"] = n.SmallIcon,
                ["largeIcon"] = n.LargeIcon,
                ["reschedule"] = p.Reschedule,
            };
            if (n.BadgeNumber is int b) o["badge"] = b;
            list.Add(o);
        }
        root["pending"] = list;
        return ServiceFiles.WriteAtomic(_host, FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Delivers what has fallen due; called once a frame (one comparison when nothing is due).</summary>
    internal void Tick()
    {
        if (!IsInitialized || _pending.Count == 0) return;
        var now = UtcNow;
        if (now < _nextDue) return;
        _nextDue = DateTime.MaxValue;
        bool changed = false;
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Notification.DeliveryTime <= now)
            {
                _pending.RemoveAt(i);
                changed = true;
                _host.Log.Info($"<color=yellow>Notification delivered on '{p.Notification.Group}': {p.Notification.Title}</color>");
                Delivered?.Invoke(p);
                continue;
            }
            if (p.Notification.DeliveryTime < _nextDue) _nextDue = p.Notification.DeliveryTime;
            i++;
        }
        if (changed) Save();
    }

    private bool HasChannel(string id)
    {
        foreach (var c in _channels) if (string.Equals(c.Id, id, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(FilePath)); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Damaged(ex.Message);
            return;
        }
        try
        {
            if (root is not JsonObject o || (int?)o["version"] != 1 || o["pending"] is not JsonArray list) { Damaged("not a schedule of version 1"); return; }
            int maxId = 0;
            foreach (var item in list)
            {
                if (item is not JsonObject e) throw new FormatException("an entry is not an object");
                int id = (int?)e["id"] ?? throw new FormatException("an entry has no id");
                var n = new LocalNotification
                {
                    Group = (string?)e["channel"] ?? "",
                    Title = (string?)e["title"] ?? "",
                    Body = (string?)e["body"] ?? "",
                    SmallIcon = (string?)e["smallIcon"] ?? "",
                    LargeIcon = (string?)e["largeIcon"] ?? "",
                    BadgeNumber = (int?)e["badge"],
                    DeliveryTime = DateTime.Parse((string?)e["deliverAt"] ?? throw new FormatException("an entry has no delivery time"),
                        CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                };
                var p = new PendingNotification(id, n) { Reschedule = (bool?)e["reschedule"] ?? false, Changed = _save };
                maxId = Math.Max(maxId, id);
                _pending.Add(p);
                if (n.DeliveryTime < _nextDue) _nextDue = n.DeliveryTime;
            }
            _nextId = Math.Max(Math.Max(1, (int?)o["nextId"] ?? 1), maxId + 1);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or JsonException)
        {
            _pending.Clear();
            _nextDue = DateTime.MaxValue;
            Damaged(ex.Message);
        }
    }

    private void Damaged(string why)
    {
        string? aside = ServiceFiles.MoveAside(_host, FilePath);
        _host.Log.Warning($"Notifications: '{FilePath}' is damaged ({why}); " + (aside != null ? $"kept as '{aside}', " : "") + "starting with an empty schedule.");
    }
}
