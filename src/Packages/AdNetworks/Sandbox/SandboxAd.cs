namespace Packages.AdNetworks.Sandbox;

/// <summary>One simulated ad of one network, whatever shape its SDK gives it.</summary>
internal sealed class SandboxAd
{
    internal SandboxAd(AdNetwork network, AdKind kind, string unitId, int serial)
    {
        Network = network;
        Kind = kind;
        UnitId = unitId;
        Serial = serial;
    }

    public AdNetwork Network { get; }
    public AdKind Kind { get; }
    public string UnitId { get; }
    public int Serial { get; }
    public SandboxAdState State { get; set; }
    public double ExpiresAt { get; set; } = double.PositiveInfinity;

    /// <summary>Raised once when a loaded ad runs out (fault <see cref="AdFaults.ExpireAfterSeconds"/>).</summary>
    public Action? Expired { get; set; }

    /// <summary>Raised when the player clicks the ad (its body or, for natives, a registered element).</summary>
    public Action? Clicked { get; set; }

    // Banners: where the strip sits and how big it is, in the phone's points.
    public bool Visible { get; set; }
    public BannerEdge Edge { get; set; } = BannerEdge.Bottom;
    public float Width { get; set; } = 320;
    public float Height { get; set; } = 50;
    public bool FullWidth { get; set; }

    public bool IsLoaded => State == SandboxAdState.Loaded;
    public bool IsGone => State == SandboxAdState.Disposed;

    /// <summary>A made-up advertiser address the click opens.</summary>
    public string ClickUrl => "https://" + Network.ToString().ToLowerInvariant() + ".example.com/test-ad/"
        + Kind.ToString().ToLowerInvariant() + "?ad=" + Serial.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Title => NetworkNames.Display(Network) + " " + KindName(Kind);

    static string KindName(AdKind k) => k switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded video",
        _ => "native ad",
    };

    public override string ToString() => Title + " #" + Serial + " (" + UnitId + ", " + State + ")";
}
