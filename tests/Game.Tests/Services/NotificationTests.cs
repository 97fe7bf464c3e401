/*
 * Runs the reminder start-up against a clock that the tests move, and checks what ends up
 * scheduled. StartGame stands for one launch: it builds the notification managers, which register
 * the channel, clear shown notifications and send or move each reminder. Most tests use the
 * desktop service and its file in the host's data directory, so state passes from one StartGame to
 * the next through that service. One test puts a recording service in its place to check the order
 * of calls.
 */
using System.Text.Json;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Services;

namespace Gravemarch.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// The position decides the id: the first asset is expected under 1 with a delay of one day,
    /// the second under 2 with seven days.
    /// </summary>
    private static readonly string[] Reminders = ["Notifications/MissYou", "Notifications/Week"];

    private readonly GameFixture game = new();
    private DateTime now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
    private SceneObject? managers;

    /// <summary>
    /// The lambda reads the field on every call, so a test moves the clock for the service and the
    /// managers by assigning now.
    /// </summary>
    public NotificationTests() => NotificationManager.Now = () => now;

    public void Dispose() => game.Dispose();

    private string FilePath => Path.Combine(game.Host.DataDirectory, DesktopNotificationService.FILE_NAME);

    /// <summary>
    /// The cast holds only while the desktop service is installed, so a test that swaps in another
    /// service must not use this property or Stored.
    /// </summary>
    private DesktopNotificationService Service => (DesktopNotificationService)NotificationManager.Service;

    /// <summary>One start of the game as far as notifications go: the managers are created and started.</summary>
    private void StartGame()
    {
        // A repeated start first destroys the previous managers and steps a frame, so that they
        // are gone before the new ones are created.
        if (managers is not null)
        {
            EngineObject.Destroy(managers);
            game.Host.Step();
        }
        managers = new SceneObject("Notifications");
        // The object stays inactive while it is put together, so the reminder list is filled
        // before activation and the following step start the managers.
        managers.SetActive(false);
        managers.AddComponent<NotificationManager>();
        var attendance = managers.AddComponent<AttendanceNotificationsManager>();
        attendance._attendanceNotifications = Reminders.Select(r => Resources.Load<NotificationAsset>(r)!).ToList();
        managers.SetActive(true);
        game.Host.Step();
    }

    private (int Id, string Channel, GameNotification Notification)[] Stored() => Service.Scheduled().ToArray();

    [Fact]
    public void The_first_start_registers_the_channel_and_sends_every_reminder_under_its_id_with_both_icons()
    {
        StartGame();

        // Reads the file itself and not the service, so the stored field names and values are
        // pinned as well.
        using (var file = JsonDocument.Parse(File.ReadAllText(FilePath)))
        {
            var channel = Assert.Single(file.RootElement.GetProperty("channels").EnumerateArray().ToArray());
            Assert.Equal("""{"id":"brackenfell_notifications","name":"Gravemarch Notifications","description":"Gravemarch Notifications","importance":"High","enableVibration":true,"enableLights":true}""",
                JsonSerializer.Serialize(channel));
        }
        var stored = Stored();
        Assert.Equal([1, 2], stored.Select(s => s.Id));
        Assert.All(stored, s => Assert.Equal(("brackenfell_notifications", "icon_0", "icon_1"), (s.Channel, s.Notification.SmallIcon, s.Notification.LargeIcon)));
        Assert.Equal(("The horde is restless", "Your zombies are waiting at the start. Come back and lead them on!", now.AddDays(1)),
            (stored[0].Notification.Title, stored[0].Notification.Text, stored[0].Notification.FireTime));
        Assert.Equal(now.AddDays(7), stored[1].Notification.FireTime);
        Assert.Equal(NotificationStatus.Scheduled, Service.CheckScheduledNotificationStatus(1));

        // Without an explicit id the service picks the next free one.
        Assert.Equal(3, NotificationManager.RegisterNotification(new GameNotification { Title = "t", Text = "x", FireTime = now.AddHours(1) }));
    }

    [Fact]
    public void A_later_start_moves_pending_reminders_to_now_plus_their_delay_without_setting_the_icons_again()
    {
        StartGame();
        // The second launch comes five hours after the first, and the due times below count from
        // the second one.
        now = now.AddHours(5);
        StartGame();

        var stored = Stored();
        Assert.Equal([1, 2], stored.Select(s => s.Id));
        Assert.Equal([now.AddDays(1), now.AddDays(7)], stored.Select(s => s.Notification.FireTime));
        // A moved reminder carries null icons, unlike a newly sent one, which has icon_0 and
        // icon_1. That difference shows which of the two paths a reminder took.
        Assert.All(stored, s => Assert.Equal((null, null), (s.Notification.SmallIcon, s.Notification.LargeIcon)));
        Assert.Equal("The graves are quiet", stored[1].Notification.Title);
    }

    [Fact]
    public void A_shown_reminder_is_cleared_from_the_tray_at_start_and_sent_anew_while_the_pending_one_is_moved()
    {
        StartGame();
        // Two days on, the one-day reminder is past its time and counts as delivered, while the
        // seven-day one is still pending.
        now = now.AddDays(2);
        Assert.Equal(NotificationStatus.Delivered, Service.CheckScheduledNotificationStatus(1));
        Assert.Equal(NotificationStatus.Scheduled, Service.CheckScheduledNotificationStatus(2));

        StartGame();

        var stored = Stored();
        // Reminder 1 is sent anew, so it has its icon and falls due three days after the first
        // start. Reminder 2 is only moved, so its icon is null and it falls due nine days after
        // the first start.
        Assert.Equal([(1, now.AddDays(1), "icon_0"), (2, now.AddDays(7), (string?)null)],
            stored.Select(s => (s.Id, s.Notification.FireTime, s.Notification.SmallIcon)));
        Assert.Equal(NotificationStatus.Unknown, Service.CheckScheduledNotificationStatus(9));
    }

    [Fact]
    public void A_failed_status_query_counts_as_not_scheduled_and_the_reminder_is_sent_anew_under_its_id()
    {
        // The query throws for id 1 and answers Scheduled for any other id, so a single start goes
        // through both the send and the update path.
        var fake = new RecordingNotifications { Status = id => id == 1 ? throw new IOException("service gone") : NotificationStatus.Scheduled };
        NotificationManager.Service = fake;
        StartGame();

        // The whole sequence is fixed: channel, clear, then the reminders in order. Id 1 is asked
        // once, and the exception leads to a send with icon_0. Id 2 is asked twice and then
        // updated, with "-" standing for its null icon.
        Assert.Equal(["channel brackenfell_notifications", "clear", "status 1", "send 1 icon_0", "status 2", "status 2", "update 2 -"], fake.Calls);
    }

    [Fact]
    public void A_damaged_file_is_logged_and_kept_aside_and_the_reminders_start_anew()
    {
        Directory.CreateDirectory(game.Host.DataDirectory);
        // JSON that breaks off in the middle of a value, so parsing must fail. It is written
        // before StartGame, because the service has to meet it when it first reads the file.
        File.WriteAllText(FilePath, "{\"channels\": [ {\"id\": ");
        using var log = Log.Capture();

        StartGame();

        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Notifications: " + FilePath + " is damaged (it is not valid JSON", error.Message);
        // The trailing wildcard allows for anything added after the damaged suffix. The copy must
        // hold the same text as the broken file, and the reminders are then scheduled as on a
        // first start.
        var aside = Assert.Single(Directory.GetFiles(game.Host.DataDirectory, DesktopNotificationService.FILE_NAME + DesktopNotificationService.DAMAGED_SUFFIX + "*"));
        Assert.Equal("{\"channels\": [ {\"id\": ", File.ReadAllText(aside));
        Assert.Equal([1, 2], Stored().Select(s => s.Id));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        // A folder where the file should be: no write can succeed, whoever runs the test.
        Directory.CreateDirectory(FilePath);
        using var log = Log.Capture();

        StartGame();
        game.Host.Step(3);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Notifications: " + FilePath + " cannot be written"));
        // With no file written, reminder 1 does not count as scheduled. The manager is
        // nevertheless still enabled after three more frames.
        Assert.False(NotificationManager.IsNotificationScheduled(1));
        Assert.True(managers!.GetComponent<AttendanceNotificationsManager>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Writes each call down as a short line of text, so that a test can compare the whole
    /// conversation as one list. Status supplies the answers and may throw; the call is recorded
    /// before Status runs, so a failed query is listed too.
    /// </summary>
    private sealed class RecordingNotifications : INotificationService
    {
        public List<string> Calls { get; } = new();

        public Func<int, NotificationStatus> Status { get; set; } = _ => NotificationStatus.Unknown;

        public void RegisterNotificationChannel(NotificationChannel channel) => Calls.Add("channel " + channel.Id);

        public void CancelAllDisplayedNotifications() => Calls.Add("clear");

        public int SendNotification(GameNotification notification, string channelId)
        {
            Calls.Add("send " + notification.SmallIcon);
            return 1;
        }

        public void SendNotificationWithExplicitID(GameNotification notification, string channelId, int id) =>
            Calls.Add($"send {id} {notification.SmallIcon ?? "-"}");

        public NotificationStatus CheckScheduledNotificationStatus(int id)
        {
            Calls.Add("status " + id);
            return Status(id);
        }

        public void UpdateScheduledNotification(int id, GameNotification notification, string channelId) =>
            Calls.Add($"update {id} {notification.SmallIcon ?? "-"}");
    }
}
