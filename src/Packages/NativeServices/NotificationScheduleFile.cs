namespace Packages.NativeServices;

/// <summary>The whole schedule file: what is pending, what was delivered, and the id counter.</summary>
[Kestra.Json.StoredRecord]
internal sealed class NotificationScheduleFile
{
    public int NextId = 1;
    public NotificationTypes RegisteredTypes;
    public List<StoredNotification> Scheduled = new();
    public List<StoredNotification> Delivered = new();
}
