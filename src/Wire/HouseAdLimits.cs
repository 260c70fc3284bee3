namespace VarnelInteractive.VarnelAds;

/// <summary>
/// What the configuration server can make the house-ad engine keep and decode. Past a limit the rest is
/// refused with a warning that names it; the figures are what the views can show, with room to spare.
/// </summary>
public sealed record HouseAdLimits
{
    public static readonly HouseAdLimits Default = new();

    /// <summary>Promoted titles taken from the titles answer (the first ones, in answer order).</summary>
    public int MaxTitles { get; init; } = 10;

    /// <summary>Creative rows taken from the creative list (the first ones, in answer order).</summary>
    public int MaxCreatives { get; init; } = 30;

    /// <summary>Bytes of one creative file.</summary>
    public int MaxCreativeBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Bytes of every creative kept, all titles together.</summary>
    public long MaxFolderBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Width and height of an icon: the views show it well under 512 pixels.</summary>
    public int MaxIconSide { get; init; } = 512;

    /// <summary>Width and height of a full-screen picture or a video: the views fill at most 1920 x 1080 (or 1080 x 1920).</summary>
    public int MaxPictureSide { get; init; } = 1920;
}
