namespace Packages.NativeServices;

/// <summary>The fields of a notification that only the iOS notification centre reads.</summary>
public sealed class IosNotificationProperties
{
    public bool HasAction { get; set; } = true;
    public string AlertAction { get; set; } = "";
    public int BadgeCount { get; set; }
    public string LaunchImage { get; set; } = "";
}
