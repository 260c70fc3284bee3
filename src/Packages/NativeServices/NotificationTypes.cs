namespace Packages.NativeServices;

/// <summary>What a notification may do when it arrives; registered as a bit mask.</summary>
[Flags]
public enum NotificationTypes
{
    None = 0,
    Badge = 1,
    Sound = 2,
    Alert = 4,
}
