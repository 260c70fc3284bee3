namespace Packages.NativeServices;

/// <summary>The fields of a notification that only the Android notification drawer reads.</summary>
public sealed class AndroidNotificationProperties
{
    public string ContentTitle { get; set; } = "";
    public string TickerText { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public string Tag { get; set; } = "";
}
