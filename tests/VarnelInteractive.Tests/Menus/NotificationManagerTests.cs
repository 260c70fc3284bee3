/*
 * Checks how the notification manager schedules its reminder, reports deliveries and gives way to
 * an earlier instance, with a similar check for the leaderboard manager. Manager only builds and
 * fills the component; the scheduling happens once frames run, so each test advances at least one.
 * Time moves only when a test changes the scope's Now, and Restart stands for closing and
 * reopening the game with its stored notifications kept.
 */
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Packages.NativeServices;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Menus;

public sealed class NotificationManagerTests : IDisposable
{
    static readonly string[] ThreeMessages = { "The flock misses you!", "Rocks are falling again.", "Come back, herder." };
    readonly MenuScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The fields are set after the component is added, which works because they are not used until
    /// a frame runs. Leaving out the messages passes an empty array.
    /// </summary>
    static ORV_NotificationManager Manager(int hours, params string[] messages)
    {
        var o = new SceneObject("NotificationManager");
        var m = o.Add<ORV_NotificationManager>();
        m.TimeValue = hours;
        m.Title = "Sheep Herd";
        m.Messages = messages;
        return m;
    }

    [Fact]
    public void Each_start_replaces_the_series_with_one_notification_due_after_time_value_hours()
    {
        Manager(24, ThreeMessages);
        _s.Frames(1);
        var first = Assert.Single(LocalNotifications.ScheduledNotifications);

        // The first reminder is due at 09:00 the next day. Starting again at 12:00 moves that to
        // 12:00, so the date tells a new notification from the old one.
        _s.Now = _s.Now.AddHours(3);
        _s.Restart();
        Manager(24, ThreeMessages);
        _s.Frames(1);

        var n = Assert.Single(LocalNotifications.ScheduledNotifications);
        Assert.NotEqual(first.Identifier, n.Identifier);
        Assert.Equal(_s.Now.AddHours(24), n.FireDate);
        Assert.Equal(RepeatInterval.Hour, n.RepeatInterval);
        // Any of the three texts is accepted, as the test does not fix which one is picked.
        Assert.Contains(n.AlertBody, ThreeMessages);
        Assert.Equal(n.AlertBody, n.Android.TickerText);
        Assert.Equal(("Sheep Herd", "Icon.png", "Notification.mp3"), (n.Android.ContentTitle, n.Android.LargeIcon, n.SoundName));
        Assert.Equal(("alert action", true), (n.Ios.AlertAction, n.Ios.HasAction));
        Assert.Equal("custom data", Assert.Single(n.UserInfo).Value);
        Assert.Equal(NotificationTypes.Badge | NotificationTypes.Sound | NotificationTypes.Alert, LocalNotifications.RegisteredTypes);
    }

    [Fact]
    public void Time_value_zero_is_received_at_once_and_then_every_hour()
    {
        // Zero hours makes the reminder due at the current time, 09:00. It is still received once
        // at 09:59, and the second arrives at 10:00.
        Manager(0, ThreeMessages);
        _s.Frames(2);
        Assert.Equal(1, MenuScope.LogCount("Application received local notification."));

        _s.Now = _s.Now.AddMinutes(59); _s.Frames(1);
        Assert.Equal(1, MenuScope.LogCount("Application received local notification."));
        _s.Now = _s.Now.AddMinutes(1); _s.Frames(1);
        Assert.Equal(2, MenuScope.LogCount("Application received local notification."));
    }

    [Fact]
    public void A_reminder_that_fell_due_while_closed_is_logged_as_the_launch_at_the_next_start()
    {
        Manager(24, ThreeMessages);
        _s.Frames(1);
        // The reminder fell due after 24 hours and repeats hourly, so 26 hours passes several due
        // times, yet a single launch line is expected.
        _s.Now = _s.Now.AddHours(26);
        _s.Restart();
        Manager(24, ThreeMessages);
        _s.Frames(3);

        Assert.Equal(1, MenuScope.LogCount("Application did launch with local notification."));
        Assert.Equal(0, MenuScope.LogCount("Application received local notification."));
        // The overdue series has been replaced as well, leaving just the one set by this start.
        Assert.Single(LocalNotifications.ScheduledNotifications);
    }

    [Fact]
    public void No_messages_schedule_nothing_but_still_clear_the_old_series()
    {
        Manager(24, ThreeMessages);
        _s.Frames(1);
        _s.Restart();
        // With no text to pick nothing new is scheduled, so an empty list also proves the stored
        // series was removed.
        Manager(24);
        _s.Frames(1);
        Assert.Empty(LocalNotifications.ScheduledNotifications);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_subscriptions()
    {
        var first = Manager(24, ThreeMessages);
        // The duplicate arrives with a scene load, while the first manager lives on from the
        // earlier scene. Its "dup" text would give it away if it ever scheduled.
        _s.World.World.Scenes.Register("Other", () => Manager(1, "dup"));
        _s.Frames(1);
        _s.World.World.Scenes.Load("Other");
        _s.Frames(2);

        Assert.Same(first, ORV_NotificationManager.Instance);
        Assert.True(first.IsLive);
        Assert.Single(SceneObject.FindAll<ORV_NotificationManager>());
        // A subscription left behind by the duplicate would log this delivery twice.
        LocalNotifications.DeliverRemoteNotification(new NotificationRecord { AlertBody = "push" });
        Assert.Equal(1, MenuScope.LogCount("Application received remote notification."));
        LocalNotifications.RegisterForRemoteNotifications();
        // The outcome of the registration is read after a frame has run, and here it carries the
        // unavailable error.
        _s.Frames(1);
        Assert.Equal(1, MenuScope.LogCount("Request to register for remote notification finished. Error = " + LocalNotifications.RemoteUnavailable + "."));
        // The duplicate's own series never replaced the first one's.
        Assert.Contains(Assert.Single(LocalNotifications.ScheduledNotifications).AlertBody, ThreeMessages);
    }

    [Fact]
    public void Leaderboard_ids_follow_the_configured_order_and_a_duplicate_manager_goes()
    {
        // The ids are listed in non-alphabetical order, so a sorted result would not match.
        ResourceRegistry.RegisterAsset(GameServicesSettings.ResourcePath, new GameServicesSettings
        {
            Leaderboards = { new LeaderboardDescription { GlobalID = "most_sheep" }, new LeaderboardDescription { GlobalID = "longest_run" } },
        });
        var first = new SceneObject("LeaderboardManager").Add<ORV_LeaderboardManager>();
        var second = new SceneObject("LeaderboardManager").Add<ORV_LeaderboardManager>();
        // The duplicate is checked after a frame, which gives its removal time to take effect.
        _s.Frames(1);

        first.ExtractGID();
        Assert.Equal(new[] { "most_sheep", "longest_run" }, first.m_leaderboardGIDList);
        Assert.False(second.IsLive);
        Assert.Same(first, ORV_LeaderboardManager.Instance);
        Assert.True(first.Owner.SurvivesSceneLoads);
        // Even an id that is configured yields null here, so callers need to handle that result.
        Assert.Null(first.CreateLeaderboardWithGlobalID("most_sheep"));
    }
}
