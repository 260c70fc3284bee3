/*
 * Converts between NotificationRecord and a flat form in which the iOS and Android extras sit
 * beside the common fields. From writes the fire date as culture-independent text with its UTC
 * offset, and ToRecord parses it back into local time.
 */
using System.Globalization;

namespace Packages.NativeServices;

/// <summary>A notification as it is kept in the schedule file (dates as round-trip text).</summary>
internal sealed class StoredNotification
{
    public string Identifier = "";
    public string AlertBody = "";
    public string FireDate = "";
    public RepeatInterval RepeatInterval;
    public string SoundName = "";
    public Dictionary<string, string> UserInfo = new(StringComparer.Ordinal);
    /// <summary>
    /// The default stands for an entry that does not set this field.
    /// </summary>
    public bool HasAction = true;
    public string AlertAction = "";
    public int BadgeCount;
    public string LaunchImage = "";
    public string ContentTitle = "";
    public string TickerText = "";
    public string LargeIcon = "";
    public string Tag = "";

    /// <summary>
    /// The "o" format keeps the offset, so the instant survives a time zone change: 09:00 at +02:00
    /// reads back as 08:00 on a machine at +01:00. UserInfo is copied, so later edits to the
    /// record's dictionary do not reach the stored entry.
    /// </summary>
    public static StoredNotification From(NotificationRecord n) => new()
    {
        Identifier = n.Identifier,
        AlertBody = n.AlertBody,
        FireDate = new DateTimeOffset(n.FireDate).ToString("o", CultureInfo.InvariantCulture),
        RepeatInterval = n.RepeatInterval,
        SoundName = n.SoundName,
        UserInfo = new Dictionary<string, string>(n.UserInfo, StringComparer.Ordinal),
        HasAction = n.Ios.HasAction,
        AlertAction = n.Ios.AlertAction,
        BadgeCount = n.Ios.BadgeCount,
        LaunchImage = n.Ios.LaunchImage,
        ContentTitle = n.Android.ContentTitle,
        TickerText = n.Android.TickerText,
        LargeIcon = n.Android.LargeIcon,
        Tag = n.Android.Tag,
    };

    /// <summary>Null when the entry has no readable fire date (a hand-edited file).</summary>
    public NotificationRecord? ToRecord()
    {
        // Null, empty or malformed text makes TryParse return false rather than throw, so callers
        // must handle a null record.
        if (!DateTimeOffset.TryParse(FireDate, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)) return null;
        // Explicit nulls can replace the field initialisers, so strings fall back to "" and
        // UserInfo to an empty dictionary. The copy also restores ordinal key comparison.
        return new NotificationRecord
        {
            Identifier = Identifier ?? "",
            AlertBody = AlertBody ?? "",
            FireDate = when.LocalDateTime,
            RepeatInterval = RepeatInterval,
            SoundName = SoundName ?? "",
            UserInfo = new Dictionary<string, string>(UserInfo ?? new Dictionary<string, string>(), StringComparer.Ordinal),
            Ios = new IosNotificationProperties { HasAction = HasAction, AlertAction = AlertAction ?? "", BadgeCount = BadgeCount, LaunchImage = LaunchImage ?? "" },
            Android = new AndroidNotificationProperties { ContentTitle = ContentTitle ?? "", TickerText = TickerText ?? "", LargeIcon = LargeIcon ?? "", Tag = Tag ?? "" },
        };
    }
}
