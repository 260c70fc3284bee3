namespace VarnelInteractive.Shared;

/// <summary>
/// The configuration server's wire protocol, written down once for the game and the server: the
/// request paths, the form field names, how an address is joined and the time limit of a request.
/// Sending a request and its answer-error test are the game's side (ConfigProtocolRequests).
/// </summary>
public static class ConfigProtocol
{
    public const string ProjectPath = "/orv/fetchproject.php";
    public const string PlacementsPath = "/orv/fetchadplacements.php";
    public const string NetworkDataPath = "/varnelads/scripts/fetchnetworkdata.php";
    public const string CrossPromoProjectsPath = "/varnelads/scripts/fetchcpproject.php";
    public const string CrossPromoFilesPath = "/varnelads/scripts/fetchcpadurl.php";
    /// <summary>Creative downloads: this path followed by the file's link.</summary>
    public const string AdsFolderPath = "/varnelads/ads/";
    /// <summary>The region answer (inside or outside the European Economic Area).</summary>
    public const string RegionPath = "/getconfig/pubvendors";

    public const string ProjectIdField = "ProjectId";
    public const string SignatureField = "Signature";
    public const string VersionField = "Version";
    public const string PlatformField = "Platform";
    public const string BrandField = "Brand";
    public const string CategoryField = "Category";
    public const string CountField = "Count";

    /// <summary>The promoted-titles answer for a project with nothing to promote contains this.</summary>
    public const string NoPromoMessage = "No Promo Message Synced";

    /// <summary>The path of one of the five form requests.</summary>
    public static string PathOf(ConfigRequestKind kind) => kind switch
    {
        ConfigRequestKind.Project => ProjectPath,
        ConfigRequestKind.Placements => PlacementsPath,
        ConfigRequestKind.NetworkData => NetworkDataPath,
        ConfigRequestKind.CrossPromoProjects => CrossPromoProjectsPath,
        ConfigRequestKind.CrossPromoFiles => CrossPromoFilesPath,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "creatives are downloaded by their link, see CreativeUrl"),
    };

    /// <summary>The base address (scheme and host, a trailing slash or not) followed by the path.</summary>
    public static string Url(string baseAddress, string path)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        return baseAddress.TrimEnd('/') + path;
    }

    /// <summary>A creative's address: the ads folder and the link joined as they are, no escaping, no separator added.</summary>
    public static string CreativeUrl(string baseAddress, string? fileLink) => Url(baseAddress, AdsFolderPath) + fileLink;

    /// <summary>Default of <see cref="RequestTimeout"/>.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(5);

    static TimeSpan _requestTimeout = DefaultRequestTimeout;

    /// <summary>
    /// Time limit of each form request and creative download. The start-up waits on them (a headless
    /// frame waits for every request in flight), so a dead or hung server must cost seconds, not the
    /// engine's half a minute.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => _requestTimeout;
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "the time-out must be positive");
            _requestTimeout = value;
        }
    }
}
