using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Packages.NativeServices;
using VarnelInteractive.Orvane;

namespace SheepHerd.Templates;

/// <summary>
/// The two persistent kit managers of this title: the reminder notifications (one a day after the
/// last start, then hourly, with one of the messages below) and the leaderboard front.
/// </summary>
public static class NotificationTemplates
{
    public const string NotificationManagerPath = "VarnelInteractive/Orvane/NotificationManager";
    public const string LeaderboardManagerPath = "VarnelInteractive/Orvane/LeaderboardManager";

    /// <summary>Hours after a start before the first reminder.</summary>
    public const int ReminderHours = 24;

    public static readonly string[] Messages =
    {
        "Your flock is waiting in the meadow. Come back and herd them home!",
        "Rocks are falling on the field again. The sheep need their herder!",
        "New coins are waiting: win a level and unlock another herder.",
        "The sheep have wandered off. Time to round them up!",
    };

    public static void Register()
    {
        ResourceRegistry.RegisterTemplate(NotificationManagerPath, BuildNotificationManager);
        ResourceRegistry.RegisterTemplate(LeaderboardManagerPath, BuildLeaderboardManager);
    }

    /// <summary>Creates the managers that do not live yet (they outlive scene loads).</summary>
    public static void Create()
    {
        if (ORV_NotificationManager.Instance is not { IsLive: true }) CreateFromTemplate(NotificationManagerPath);
        if (ORV_LeaderboardManager.Instance is not { IsLive: true }) CreateFromTemplate(LeaderboardManagerPath);
    }

    static void CreateFromTemplate(string path)
    {
        var template = ResourceRegistry.LoadTemplate(path);
        if (template == null) { Log.Warning("No template at " + path); return; }
        SceneObject.Create(template);
    }

    static SceneObject BuildNotificationManager()
    {
        var o = new SceneObject("NotificationManager");
        var m = o.Add<ORV_NotificationManager>();
        m.TimeValue = ReminderHours;
        m.Interval = RepeatInterval.Hour;
        m.Title = "Sheep Herd";
        m.Messages = (string[])Messages.Clone();
        return o;
    }

    static SceneObject BuildLeaderboardManager()
    {
        var o = new SceneObject("LeaderboardManager");
        o.Add<ORV_LeaderboardManager>();
        return o;
    }
}
