/*
 * Exercises the notification schedule through one static service, LocalNotifications, on a private
 * temporary folder and a clock the tests can move. The constructor closes whatever was open,
 * points the clock at _now and opens the folder; Dispose undoes that for the next test. A restart
 * is simulated by calling Open again on the same folder, so what is asserted afterwards has to
 * come from the file. Time passes only when a test assigns _now, and Tick then delivers what has
 * fallen due. Handlers are attached to static events, so the tests detach them before they end.
 */
using Kestra.Platform;
using Packages.NativeServices;

namespace VarnelInteractive.Tests.NativeServices;

/// <summary>The notification schedule kept in the data folder, across simulated application starts.</summary>
public sealed class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the GUID keeps one test's
    /// schedule file out of another's.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "sheepherd-notes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The service's clock reads this field through a lambda, so assigning it moves time at once,
    /// with no need to reopen. The expected dates in Occurrences are worked out from this starting
    /// value.
    /// </summary>
    DateTime _now = new(2030, 3, 10, 12, 0, 0, DateTimeKind.Local);

    public LocalNotificationsTests()
    {
        Log.ToConsole = false;
        // The captured log is shared static state.
        // A_broken_schedule_file_gives_an_empty_schedule_and_a_warning counts warnings, so entries
        // from earlier tests must go first.
        Log.ClearCapture();
        LocalNotifications.Close();
        LocalNotifications.Clock = () => _now;
        LocalNotifications.Open(_folder);
    }

    public void Dispose()
    {
        // The service is closed before its folder is deleted, and the real clock is put back
        // because the static lambda would otherwise keep reading this finished instance.
        LocalNotifications.Close();
        LocalNotifications.Clock = () => DateTime.Now;
        // DirectoryNotFoundException is an IOException, so a folder that was never created is
        // ignored here as well.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// FireDate is fixed from _now at the moment of the call, so moving the clock later does not
    /// shift a note already made. The nested braces for UserInfo, Ios and Android fill objects the
    /// record has already created and do not assign new ones.
    /// </summary>
    NotificationRecord Note(string body, TimeSpan after, RepeatInterval repeat = RepeatInterval.None) => new()
    {
        AlertBody = body,
        FireDate = _now + after,
        RepeatInterval = repeat,
        SoundName = "Notification.mp3",
        UserInfo = { ["data"] = "custom data" },
        Ios = { HasAction = true, AlertAction = "alert action" },
        Android = { ContentTitle = "Sheep Herd", TickerText = body, LargeIcon = "Icon.png" },
    };

    [Fact]
    public void Schedule_survives_a_restart_with_every_field_and_cancel_all_is_kept_too()
    {
        string id = LocalNotifications.ScheduleLocalNotification(Note("Come back!", TimeSpan.FromHours(24), RepeatInterval.Hour));
        string id2 = LocalNotifications.ScheduleLocalNotification(Note("Sheep miss you", TimeSpan.FromHours(30)));
        Assert.NotEqual(id, id2);

        // Opening again without a Close stands for the next application start; the fields checked
        // below must have been written when the note was scheduled.
        LocalNotifications.Open(_folder);
        var n = Assert.Single(LocalNotifications.ScheduledNotifications, x => x.Identifier == id);
        Assert.Equal(_now.AddHours(24), n.FireDate);
        Assert.Equal(RepeatInterval.Hour, n.RepeatInterval);
        Assert.Equal("Notification.mp3", n.SoundName);
        Assert.Equal("custom data", n.UserInfo["data"]);
        Assert.Equal("alert action", n.Ios.AlertAction);
        Assert.Equal("Icon.png", n.Android.LargeIcon);

        // The cancel has to reach the file as well as memory, or the reopen on the next line would
        // bring both notes back.
        LocalNotifications.CancelAllLocalNotifications();
        LocalNotifications.Open(_folder);
        Assert.Empty(LocalNotifications.ScheduledNotifications);
        // Identifiers are never handed out twice, even after a cancel and a restart.
        Assert.DoesNotContain(LocalNotifications.ScheduleLocalNotification(Note("x", TimeSpan.FromHours(1))), new[] { id, id2 });
    }

    [Fact]
    public void A_notification_due_while_closed_launches_the_game_once_and_repeats_from_there()
    {
        // Scheduled at 12:00 for 14:00 and hourly after that. The clock then jumps to 17:30, so
        // the 14:00, 15:00, 16:00 and 17:00 occurrences have all passed before the reopen.
        LocalNotifications.ScheduleLocalNotification(Note("Come back!", TimeSpan.FromHours(2), RepeatInterval.Hour));
        _now = _now.AddHours(5).AddMinutes(30);
        LocalNotifications.Open(_folder);

        var launched = new List<NotificationRecord>();
        LocalNotifications.Tick();
        Assert.Empty(launched); // nobody listened yet: the launch waits for a listener
        // Subscribing comes after the first Tick on purpose: the launch must still be pending. The
        // two Ticks that follow show that it is handed over once and not repeated.
        LocalNotifications.DidLaunchWithLocalNotification += launched.Add;
        LocalNotifications.Tick();
        LocalNotifications.Tick();

        var n = Assert.Single(launched);
        Assert.Equal("Come back!", n.AlertBody);
        // 17:30 lies between two hourly occurrences, so the next one is 18:00. The four missed
        // hours count as a single delivery.
        Assert.Equal(_now.Date.AddHours(18), Assert.Single(LocalNotifications.ScheduledNotifications).FireDate);
        Assert.Single(LocalNotifications.DeliveredNotifications);
        LocalNotifications.DidLaunchWithLocalNotification -= launched.Add;
    }

    [Fact]
    public void Due_while_running_is_received_then_repeats_or_ends_and_clear_empties_the_delivered()
    {
        // The hourly note is due at 12:00 and the single one at 12:10. The Ticks below run at
        // 12:00, 12:10, 13:00 and 13:30, giving hourly, once, hourly and then nothing, as the next
        // hourly occurrence is 14:00.
        LocalNotifications.ScheduleLocalNotification(Note("hourly", TimeSpan.Zero, RepeatInterval.Hour));
        LocalNotifications.ScheduleLocalNotification(Note("once", TimeSpan.FromMinutes(10)));
        var received = new List<string>();
        void OnReceived(NotificationRecord r) => received.Add(r.AlertBody);
        LocalNotifications.DidReceiveLocalNotification += OnReceived;
        var launched = 0;
        void OnLaunched(NotificationRecord _) => launched++;
        LocalNotifications.DidLaunchWithLocalNotification += OnLaunched;

        LocalNotifications.Tick();                       // TimeValue 0: due at once
        _now = _now.AddMinutes(10); LocalNotifications.Tick();
        _now = _now.AddMinutes(50); LocalNotifications.Tick();
        _now = _now.AddMinutes(30); LocalNotifications.Tick(); // nothing due at 1:30

        Assert.Equal(new[] { "hourly", "once", "hourly" }, received);
        // Both notes fell due while the service was open, so they count as received and must not
        // raise the launch event.
        Assert.Equal(0, launched);
        var left = Assert.Single(LocalNotifications.ScheduledNotifications);
        Assert.Equal("hourly", left.AlertBody);
        // Delivered notes are kept per delivery, so the hourly one appears twice. Clearing them
        // leaves the schedule itself untouched.
        Assert.Equal(3, LocalNotifications.DeliveredNotifications.Count);
        LocalNotifications.ClearNotifications();
        Assert.Empty(LocalNotifications.DeliveredNotifications);
        Assert.Single(LocalNotifications.ScheduledNotifications);
        LocalNotifications.DidReceiveLocalNotification -= OnReceived;
        LocalNotifications.DidLaunchWithLocalNotification -= OnLaunched;
    }

    /// <summary>
    /// Rows are interval, first fire date and the expected next date after 12:00 on 10 March; an
    /// empty string means no next date. Months are counted from the first date: 31 January gives 31
    /// March, not the 28th that stepping on from 28 February would give. The leap-day row falls on
    /// 28 February in 2031, because that day in 2030 has already passed.
    /// </summary>
    public static TheoryData<RepeatInterval, string, string> Occurrences => new()
    {
        { RepeatInterval.None, "2030-03-10 11:00", "" },
        { RepeatInterval.None, "2030-03-10 13:00", "2030-03-10 13:00" },
        { RepeatInterval.Hour, "2030-03-10 12:00", "2030-03-10 13:00" }, // falling due exactly now counts as delivered
        { RepeatInterval.Hour, "2030-03-01 09:15", "2030-03-10 12:15" },
        { RepeatInterval.Minute, "2030-03-10 11:58:30", "2030-03-10 12:00:30" },
        { RepeatInterval.Day, "2030-03-09 12:00", "2030-03-11 12:00" },
        { RepeatInterval.Week, "2030-02-01 08:00", "2030-03-15 08:00" },
        { RepeatInterval.Month, "2030-01-31 08:00", "2030-03-31 08:00" },
        { RepeatInterval.Year, "2028-02-29 08:00", "2031-02-28 08:00" },
    };

    [Theory]
    [MemberData(nameof(Occurrences))]
    public void Next_occurrence_after_now(RepeatInterval interval, string fire, string expected)
    {
        // The parsed date has an unspecified kind while _now is local; DateTime comparison looks
        // at the ticks only, so the two can be compared.
        var f = DateTime.Parse(fire, System.Globalization.CultureInfo.InvariantCulture);
        var next = LocalNotifications.NextOccurrence(f, interval, _now);
        // When next is null the argument of ToString is not evaluated, so next.Value is not
        // touched and the result is the empty string. Seconds are printed only when they are not
        // zero, to match the short form of the rows.
        Assert.Equal(expected, next?.ToString(next.Value.Second == 0 ? "yyyy-MM-dd HH:mm" : "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) ?? "");
    }

    /// <summary>
    /// The four bodies fail in different ways: no JSON at all, a top level that is not an object, a
    /// date that cannot be parsed beside a negative NextId, and a string holding half a surrogate
    /// pair.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Scheduled\": [{\"Identifier\": \"local-9\", \"FireDate\": \"yesterday\"}], \"NextId\": -4}")]
    [InlineData("{\"Scheduled\": [{\"Identifier\": \"local-9\\ud800\"}], \"NextId\": 10}")]
    public void A_broken_schedule_file_gives_an_empty_schedule_and_a_warning(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalNotifications.FileName), text);
        LocalNotifications.Open(_folder);

        Assert.Empty(LocalNotifications.ScheduledNotifications);
        Assert.True(Log.Count(LogLevel.Warning) >= 1);
        // After a broken file the service must still work: a new note gets an identifier not taken
        // from the rejected content, and it survives the next open.
        string id = LocalNotifications.ScheduleLocalNotification(Note("fresh", TimeSpan.FromHours(1)));
        Assert.NotEqual("local-9", id);
        LocalNotifications.Open(_folder);
        Assert.Single(LocalNotifications.ScheduledNotifications);
    }

    [Fact]
    public void A_schedule_that_cannot_be_read_is_not_written_over_and_a_broken_one_is_kept_beside_earlier_copies()
    {
        string path = Path.Combine(_folder, LocalNotifications.FileName);
        // A directory standing at the file's path makes the read fail while something is plainly
        // there, which must be told apart from a missing file.
        Directory.CreateDirectory(path); // there, but no read gets through
        LocalNotifications.Open(_folder);
        LocalNotifications.ScheduleLocalNotification(Note("in memory", TimeSpan.FromHours(1)));
        Assert.Single(LocalNotifications.ScheduledNotifications);
        Assert.True(Directory.Exists(path));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains(path, StringComparison.Ordinal));

        // This overload deletes only an empty directory, so it would throw if anything had been
        // written inside.
        Directory.Delete(path);
        // With .bad already taken, the broken text has to go to .bad.2, so the earlier copy keeps
        // its content.
        File.WriteAllText(path + ".bad", "first");
        File.WriteAllText(path, "second");
        LocalNotifications.Open(_folder);
        Assert.Equal(("first", "second"), (File.ReadAllText(path + ".bad"), File.ReadAllText(path + ".bad.2")));
    }

    [Fact]
    public void Registration_types_are_kept_and_remote_registration_reports_its_error()
    {
        LocalNotifications.RegisterNotificationTypes(NotificationTypes.Badge | NotificationTypes.Sound | NotificationTypes.Alert);
        LocalNotifications.Open(_folder);
        // The three flags combine to 7, compared as a number after a reopen, so this also pins the
        // stored values of the flags.
        Assert.Equal(7, (int)LocalNotifications.RegisteredTypes);

        string? error = null;
        void OnFinished(string token, string e) => error = e;
        LocalNotifications.DidFinishRegisterForRemoteNotification += OnFinished;
        LocalNotifications.RegisterForRemoteNotifications();
        // The error is checked only after a Tick, so the test holds whether the request or the
        // Tick raises the event.
        LocalNotifications.Tick();
        Assert.Equal(LocalNotifications.RemoteUnavailable, error);
        LocalNotifications.DidFinishRegisterForRemoteNotification -= OnFinished;
    }
}
