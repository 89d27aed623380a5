/*
 * Follows a local notification from request to delivery: a raised request goes through the manager
 * to a desktop service, which keeps it pending, saves the schedule to a file and delivers it when
 * its time comes. The nested Rig installs the service before activating the manager, and the first
 * frame initialises the service, so earlier requests are lost. Time starts at a fixed UTC moment
 * and moves with the host's steps, which makes delivery times exact. Other tests restart on a
 * copied folder, load damaged schedules and check the date arithmetic on its own.
 */
using System.Text.Json;
using Vellix.Notifications;
using Tessel.Services;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.services;

public class NotificationsTests
{
    /// <summary>
    /// Handed to the service as its starting time, so no result depends on the machine's clock.
    /// </summary>
    private static readonly DateTime Start = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private sealed class Rig : IDisposable
    {
        public readonly DeviceRig D = new();
        public readonly DesktopNotifications Service;
        public readonly VX_NotificationManager Manager;
        public readonly VX_NotificationDataEvent Request = DataAsset.Create<VX_NotificationDataEvent>("Request");
        public readonly StringConstant Game = Constant("game"), Reminder = Constant("reminder"), News = Constant("news");

        /// <summary>
        /// Passing false leaves out the first frame, so the manager is active but the service is
        /// not yet initialised.
        /// </summary>
        public Rig(bool start = true)
        {
            Service = new DesktopNotifications(D.Host, Start);
            // Has to come before the manager is activated, so that the manager works with this
            // service and its fixed start time.
            D.Host.Device.Notifications = Service;
            Manager = D.Add<VX_NotificationManager>("Notifications");
            Manager.ChannelGame = Game; Manager.ChannelReminder = Reminder; Manager.ChannelNews = News;
            Manager.notificationRequest = Request;
            Manager.GameObject.SetActive(true);
            if (start) D.Host.Step();
        }

        public static StringConstant Constant(string v) { var c = DataAsset.Create<StringConstant>(v); c.value = v; return c; }

        /// <summary>
        /// The defaults stand for absence: a badge of -1 arrives as null in the scheduled
        /// notification, and a null channel ends up in the game channel.
        /// </summary>
        public VX_NotificationData Data(string title, double delay, StringConstant? channel = null, int badge = -1, bool reschedule = false)
        {
            var d = DataAsset.Create<VX_NotificationData>(title);
            d.title = title; d.body = title + " body"; d.delayInSeconds = delay;
            d.notificationChannel = channel; d.badgeNumber = badge; d.reschedule = reschedule;
            return d;
        }

        public void Dispose() => D.Dispose();
    }

    // The second host, on a copy of the first one's data folder, is the game started again.
    private static void CopyInto(string from, string to)
    {
        // Copies top-level files alone and overwrites those already there, since the second host
        // may have created files of the same name.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    [Fact]
    public void The_three_channels_are_registered_in_order_at_the_first_frame()
    {
        using var r = new Rig();
        // The order is game, news, reminder, which differs from the order in which the Rig assigns
        // the channels.
        Assert.Equal(new[] { ("game", "Game Alerts", "Game notifications"), ("news", "News", "News and Events"), ("reminder", "Reminders", "Reminders") },
            r.Service.Channels.Select(c => (c.Id, c.Name, c.Description)));
        Assert.All(r.Service.Channels, c => Assert.True(c.ShowsBadge && c.Vibrates && !c.Lights && !c.HighPriority && c.Style == NotificationStyle.Popup && c.LockScreen == LockScreenVisibility.Public && c.VibrationPattern == null));
    }

    [Fact]
    public void A_request_is_scheduled_with_its_fields_the_game_channel_by_default_and_the_product_name_for_an_empty_title()
    {
        using var r = new Rig();
        var hint = r.Data("", 120);
        var reminder = r.Data("Come back", 3600, r.Reminder, badge: 2, reschedule: true);
        // No frame runs between this reading and the raises, so the delivery times can be compared
        // exactly.
        var now = r.Service.UtcNow;
        r.Request.Raise(hint);
        r.Request.Raise(reminder);
        var p = r.Service.Pending;
        Assert.Equal(2, p.Count);
        // The empty title is replaced by the product name that DeviceRig sets. The body is " body"
        // because Data appends that to the title it was given, here an empty one.
        Assert.Equal(("Wormfeed", " body", "game", now.AddSeconds(120), (int?)null, false), (p[0].Notification.Title, p[0].Notification.Body, p[0].Notification.Group, p[0].Notification.DeliveryTime, p[0].Notification.BadgeNumber, p[0].Reschedule));
        Assert.Equal(("Come back", "reminder", now.AddSeconds(3600), (int?)2, true), (p[1].Notification.Title, p[1].Notification.Group, p[1].Notification.DeliveryTime, p[1].Notification.BadgeNumber, p[1].Reschedule));
        Assert.Equal(("icon_0", "icon_1"), (p[1].Notification.SmallIcon, p[1].Notification.LargeIcon));
        // The same notification asked for again replaces the waiting one.
        r.Request.Raise(reminder);
        Assert.Equal(2, r.Service.Pending.Count);
    }

    [Fact]
    public void A_request_before_the_service_is_initialised_is_dropped()
    {
        using var r = new Rig(start: false);
        // The request is dropped and not queued. A null request must be survived as well, and with
        // no file written, nothing can surface at a later start.
        r.Request.Raise(r.Data("Early", 5));
        r.Request.Raise(null!);
        Assert.Empty(r.Service.Pending);
        Assert.False(File.Exists(r.Service.FilePath));
    }

    [Fact]
    public void A_due_notification_is_shown_as_a_toast_while_the_game_runs_and_leaves_the_schedule()
    {
        using var r = new Rig();
        var toast = r.D.Add<VX_NotificationToast>("Toast");
        toast.panel = new GameObject("Card");
        toast.titleLabel = new GameObject("Title").AddComponent<Text>();
        toast.bodyLabel = new GameObject("Body").AddComponent<Text>();
        toast.seconds = 2f;
        toast.GameObject.SetActive(true);
        r.D.Host.Step();
        Assert.False(toast.panel.ActiveSelf);
        // The notifications fall due at 1 s and 1.5 s, and each card stays for 2 s. At 0.95 s
        // nothing shows, at 1.05 s First appears, and at 2.05 s Second is due but waits. At 3.05 s
        // Second has taken over, and at 5.05 s the panel is closed.
        r.Request.Raise(r.Data("First", 1));
        r.Request.Raise(r.Data("Second", 1.5));
        r.D.Host.StepSeconds(0.95f);
        Assert.Null(toast.Showing);
        r.D.Host.StepSeconds(0.1f);
        Assert.Equal(("First", "First body", true), (toast.titleLabel.text, toast.bodyLabel.text, toast.panel.ActiveSelf));
        r.D.Host.StepSeconds(1f);
        Assert.Equal("First", toast.titleLabel.text);   // the second waits its turn
        r.D.Host.StepSeconds(1f);
        Assert.Equal("Second", toast.titleLabel.text);
        r.D.Host.StepSeconds(2f);
        Assert.False(toast.panel.ActiveSelf);
        Assert.Empty(r.Service.Pending);
        // The saved file must be emptied too, or a restart would deliver both notifications again.
        using var doc = JsonDocument.Parse(File.ReadAllText(r.Service.FilePath));
        Assert.Equal(0, doc.RootElement.GetProperty("pending").GetArrayLength());
    }

    [Fact]
    public void The_schedule_outlives_the_game_and_what_fell_due_meanwhile_is_delivered_at_the_next_start()
    {
        string folder;
        using (var first = new Rig())
        {
            first.Request.Raise(first.Data("Soon", 10, reschedule: true));
            first.Request.Raise(first.Data("Later", 7200, first.News));
            var laterAt = first.Service.Pending[1].Notification.DeliveryTime;
            folder = first.D.Folder;
            using var again = new DeviceRig();
            // The first host is still running when its folder is copied, so the schedule must be
            // saved as requests come in and not at shutdown.
            CopyInto(folder, again.Folder);
            // Started again an hour later: "Soon" fell due while the game was closed.
            var service = new DesktopNotifications(again.Host, Start.AddHours(1));
            again.Host.Device.Notifications = service;
            var delivered = new List<string>();
            // Subscribed before initialisation, so a delivery made too early would also be caught
            // in the list.
            service.Delivered += p => delivered.Add(p.Notification.Title);
            service.Initialize(Array.Empty<NotificationChannel>());
            // Loading alone delivers nothing: Soon, due after 10 s, is overdue by almost an hour
            // but stays pending until the next step. Later, due after 7200 s, still has an hour to
            // go.
            Assert.Equal(new[] { ("Soon", true), ("Later", false) }, service.Pending.Select(p => (p.Notification.Title, p.Reschedule)));
            Assert.Equal(laterAt, service.Pending[1].Notification.DeliveryTime);
            again.Host.Step();
            Assert.Equal(new[] { "Soon" }, delivered);
            // Ids keep rising across a restart. A counter that began again from its first value
            // would give the new notification an id no higher than a restored one.
            var next = service.Schedule(new LocalNotification { Title = "New", Group = "game", DeliveryTime = Start.AddDays(1) });
            Assert.True(next.Id > service.Pending[0].Id);
        }
    }

    /// <summary>
    /// The rows are text that is not JSON, a version other than 1, and an entry lacking most of its
    /// fields. One incomplete entry is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"version\": 2, \"pending\": []}")]
    [InlineData("{\"version\": 1, \"pending\": [{\"id\": 1, \"channel\": \"game\"}]}")]
    public void A_damaged_schedule_is_kept_aside_and_the_schedule_starts_empty(string text)
    {
        using var d = new DeviceRig();
        Directory.CreateDirectory(d.Folder);
        File.WriteAllText(Path.Combine(d.Folder, DesktopNotifications.FileName), text);
        var service = new DesktopNotifications(d.Host, Start);
        service.Initialize(Array.Empty<NotificationChannel>());
        Assert.Empty(service.Pending);
        // The rejected text survives unchanged under the new name.
        Assert.Equal(text, File.ReadAllText(Path.Combine(d.Folder, DesktopNotifications.FileName + ".damaged-1")));
        Assert.True(d.Host.Log.Contains("damaged", LogLevel.Warning));
    }

    /// <summary>
    /// A negative, NaN or infinite delay counts as zero, so the notification is due at once, while
    /// a fraction such as 90.5 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(90.5, 90.5)]
    [InlineData(-5, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    public void The_delivery_date_is_now_plus_the_delay(double delay, double expected)
    {
        var d = DataAsset.Create<VX_NotificationData>();
        d.delayInSeconds = delay;
        Assert.Equal(Start.AddSeconds(expected), d.GetDate(Start));
        // This delay is finite but far beyond what DateTime can hold, so the date stops at the
        // maximum instead of throwing. Infinity, by contrast, is treated as no delay.
        d.delayInSeconds = 1e300;
        Assert.Equal(DateTime.MaxValue, d.GetDate(Start));
    }
}
