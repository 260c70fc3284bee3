namespace VarnelInteractive.Shared;

/// <summary>One synchronised project setting of the sync record.</summary>
public sealed class ProjectComplete
{
    public string? Platform;
    public string? SyncType;
    public bool IsSynced;

    ProjectComplete() { }

    public ProjectComplete(string platform, string syncType, bool isSynced)
    {
        Platform = platform;
        SyncType = syncType;
        IsSynced = isSynced;
    }
}
