using System.CommandLine;
using Kestra.Net;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace SheepHerd;

/// <summary>
/// Which configuration server the run talks to, read in this one place from the command line:
/// by default one the game starts as its child process (<c>--region NAME</c> sets what its region service answers),
/// <c>--config-server URL</c> for another one, <c>--offline</c> for none at all.
/// </summary>
public sealed class ConfigServerOption
{
    public static readonly Option<string?> ServerOption =
        HostOption.Url("--config-server", "the configuration server to ask instead of the one the game starts");
    public static readonly Option<bool> OfflineOption =
        HostOption.Flag("--offline", "ask no server: every request fails, the built-in settings stay");
    public static readonly Option<string?> RegionOption =
        HostOption.Text("--region", "NAME", "the embedded server's region answer: InEEA, NotInEEA (default), Unknown, Failing");
    public static readonly Option<double?> RequestTimeoutOption =
        HostOption.Number("--request-timeout", "S", "seconds each configuration request or creative download may take (default 5)", 0.1, 600);

    /// <summary>
    /// The answers the embedded server's region service can be set to: the names of the server's
    /// <c>RegionAnswer</c>, whose assembly the game does not load (a test keeps the two the same).
    /// </summary>
    public static readonly IReadOnlyList<string> RegionNames = new[] { "InEEA", "NotInEEA", "Unknown", "Failing" };

    /// <summary>The game's options of this choice, for <see cref="GameHost.Run(string[], Func{Kestra.Core.World, HostOptions, string}, Option[])"/>.</summary>
    public static Option[] Options => new Option[] { ServerOption, OfflineOption, RegionOption, RequestTimeoutOption };

    ConfigServerOption(string? url, bool offline, string region, TimeSpan requestTimeout)
    {
        Url = url;
        Offline = offline;
        Region = region;
        RequestTimeout = requestTimeout;
    }

    /// <summary>Another server's base address; null for the embedded one or none.</summary>
    public string? Url { get; }

    public bool Offline { get; }

    public bool Embedded => Url == null && !Offline;

    /// <summary>What the embedded server's region service answers.</summary>
    public string Region { get; }

    /// <summary>Time limit of each configuration request and creative download.</summary>
    public TimeSpan RequestTimeout { get; }

    /// <summary>The choice, or null with the reason when the options contradict each other or a value is malformed.</summary>
    public static ConfigServerOption? From(HostOptions options, out string? error)
    {
        error = null;
        string? url = options.Get(ServerOption);
        bool offline = options.Get(OfflineOption);
        string? regionName = options.Get(RegionOption);
        if (url != null && !IsServerAddress(url))
        {
            error = "--config-server needs an http or https address without query or fragment, such as http://127.0.0.1:5080";
            return null;
        }
        string? region = null;
        if (regionName != null)
        {
            // Exact names only, as the server reads them.
            if (!RegionNames.Contains(regionName, StringComparer.Ordinal))
            {
                error = "--region needs one of " + string.Join(", ", RegionNames);
                return null;
            }
            region = regionName;
        }
        if (offline && url != null)
        {
            error = "--offline and --config-server exclude each other";
            return null;
        }
        if (region != null && (offline || url != null))
        {
            error = "--region sets the embedded server's answer; it cannot be used with " + (offline ? "--offline" : "--config-server");
            return null;
        }
        double? seconds = options.Get(RequestTimeoutOption);
        TimeSpan timeout = seconds is double s ? TimeSpan.FromSeconds(s) : ConfigProtocol.DefaultRequestTimeout;
        return new ConfigServerOption(url?.TrimEnd('/'), offline, region ?? "NotInEEA", timeout);
    }

    static bool IsServerAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host) && uri.Query.Length == 0 && uri.Fragment.Length == 0;

    /// <summary>Starts the embedded server in the background when it is the choice; null otherwise.</summary>
    public EmbeddedConfigServer? Begin(string dataFolder, string? profileFolder) =>
        Embedded ? EmbeddedConfigServer.Begin(dataFolder, Region, profileFolder) : null;

    /// <summary>Points the services at the chosen server (main thread, once the log is open).</summary>
    public void Apply(EmbeddedConfigServer? embedded)
    {
        ConfigProtocol.RequestTimeout = RequestTimeout;
        if (Offline)
        {
            WebSettings.Offline = true;
            Log.Info("Offline: no configuration server, the built-in settings stay");
        }
        else if (Url != null)
        {
            ServiceAddresses.PointAt(Url);
            Log.Info("Configuration server: " + Url);
        }
        else embedded?.Announce();
    }
}
