using Kestra.Resources;

namespace VarnelInteractive.Shared;

/// <summary>
/// Where this title's services live: the configuration server, the region service and each brand's
/// web host (its privacy page is "/privacy.html" there). A settings asset of the title, read from the
/// resources on first use. The run may point the two services elsewhere (a server of its own, or
/// another one); until it has decided, <see cref="IsReady"/> is false and nothing is requested.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class ServiceAddresses
{
    public const string ResourcePath = "VarnelInteractive/Shared/ServiceAddresses";
    public const string PrivacyPagePath = "/privacy.html";

    /// <summary>Scheme and host of the configuration server.</summary>
    public string? ConfigServer;
    /// <summary>Scheme and host of the region service; the request path is added to it.</summary>
    public string? RegionService;
    public string? ZantheSite;
    public string? MorvikSite;
    public string? QuellanSite;

    static ServiceAddresses? _instance;
    static bool _waiting;

    public static ServiceAddresses Instance => _instance ??= ResourceRegistry.Load<ServiceAddresses>(ResourcePath) ?? new ServiceAddresses();

    /// <summary>False while the run is still bringing up the server it will point at.</summary>
    public static bool IsReady => !_waiting;

    /// <summary>The services' address is not known yet; requests wait for <see cref="PointAt"/> or <see cref="StopWaiting"/>.</summary>
    public static void WaitForServer() => _waiting = true;

    /// <summary>Both services are answered by the server at this base address from now on.</summary>
    public static void PointAt(string baseAddress)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(baseAddress);
        var s = Instance;
        s.ConfigServer = baseAddress;
        s.RegionService = baseAddress;
        _waiting = false;
    }

    /// <summary>Gives up waiting: the addresses stay as they are.</summary>
    public static void StopWaiting() => _waiting = false;

    public static string GetConfigServer() => Instance.ConfigServer ?? "";

    public static string GetRegionServiceURL() => ConfigProtocol.Url(Instance.RegionService ?? "", ConfigProtocol.RegionPath);

    /// <summary>The brand's privacy page, or null for a brand without one.</summary>
    public static string? GetPrivacyPage(Brands brand)
    {
        var s = Instance;
        string? site = brand switch
        {
            Brands.Zanthe => s.ZantheSite,
            Brands.Morvik => s.MorvikSite,
            Brands.Quellan => s.QuellanSite,
            _ => null,
        };
        return string.IsNullOrWhiteSpace(site) ? null : site.TrimEnd('/') + PrivacyPagePath;
    }

    /// <summary>Back to the asset's values (tests; a fresh process starts there anyway).</summary>
    internal static void ForgetInstance()
    {
        _instance = null;
        _waiting = false;
    }
}
