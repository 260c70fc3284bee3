namespace VarnelInteractive.VarnelAds;

/// <summary>One creative file of a promoted title, as the creative-list request answers it.</summary>
public sealed class CrossPromoURL
{
    /// <summary>The promoted application's display name.</summary>
    public string? Name;
    public int Project;
    /// <summary>1 icon (banners use it too), 2 interstitial image (native ads use it too), 4 video.</summary>
    public int AdType;
    /// <summary>Relative path of the file, under the server's ads folder and under the persistent data folder.</summary>
    public string? FileLink;
    /// <summary>The store address opened when the player taps the ad.</summary>
    public string? DownloadLink;
}
