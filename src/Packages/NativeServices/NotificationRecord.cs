namespace Packages.NativeServices;

/// <summary>
/// A notification as the platform sees it: what to show, when, how often, and the
/// per-platform extras. Local notifications are scheduled with one; the notification events
/// hand one back.
/// </summary>
public sealed class NotificationRecord
{
    public string AlertBody { get; set; } = "";

    /// <summary>Local time of the first delivery.</summary>
    public DateTime FireDate { get; set; }

    public RepeatInterval RepeatInterval { get; set; } = RepeatInterval.None;
    public string SoundName { get; set; } = "";
    public Dictionary<string, string> UserInfo { get; set; } = new(StringComparer.Ordinal);
    public IosNotificationProperties Ios { get; set; } = new();
    public AndroidNotificationProperties Android { get; set; } = new();

    /// <summary>Given by the platform when it is scheduled; empty before.</summary>
    public string Identifier { get; set; } = "";

    public NotificationRecord Copy() => new()
    {
        AlertBody = AlertBody,
        FireDate = FireDate,
        RepeatInterval = RepeatInterval,
        SoundName = SoundName,
        UserInfo = new Dictionary<string, string>(UserInfo, StringComparer.Ordinal),
        Ios = new IosNotificationProperties { HasAction = Ios.HasAction, AlertAction = Ios.AlertAction, BadgeCount = Ios.BadgeCount, LaunchImage = Ios.LaunchImage },
        Android = new AndroidNotificationProperties { ContentTitle = Android.ContentTitle, TickerText = Android.TickerText, LargeIcon = Android.LargeIcon, Tag = Android.Tag },
        Identifier = Identifier,
    };

    public override string ToString() => "notification " + Identifier + " at " + FireDate.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + ": " + AlertBody;
}
