/*
 * Keeps one upload's sync state; the public constructor sets platform, type and flag, while the
 * counter starts at 0 and the file list empty.
 */
namespace VarnelInteractive.Shared;

/// <summary>One synchronised house-ad upload of the sync record.</summary>
public sealed class AdComplete
{
    public string? Platform;
    public string? SyncType;
    public bool IsSynced;
    public int SyncCounter;
    public List<string> FileName = new();

    AdComplete() { }

    public AdComplete(string platform, string syncType, bool isSynced)
    {
        Platform = platform;
        SyncType = syncType;
        IsSynced = isSynced;
    }
}
