using ConfigServer;
using Kestra.Net;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace SheepHerd;

/// <summary>
/// Which configuration server the run talks to, read in this one place from the host's extra options:
/// by default one started in this process (<c>--region NAME</c> sets what its region service answers),
/// <c>--config-server URL</c> for another one, <c>--offline</c> for none at all.
/// </summary>
public sealed class ConfigServerOption
{
    public const string ServerFlag = "--config-server";
    public const string OfflineFlag = "--offline";
    public const string RegionFlag = "--region";

    ConfigServerOption(string? url, bool offline, RegionAnswer region)
    {
        Url = url;
        Offline = offline;
        Region = region;
    }

    /// <summary>Another server's base address; null for the embedded one or none.</summary>
    public string? Url { get; }

    public bool Offline { get; }

    public bool Embedded => Url == null && !Offline;

    /// <summary>What the embedded server's region service answers.</summary>
    public RegionAnswer Region { get; }

    /// <summary>The choice, or null with the reason when the options are malformed or contradict each other.</summary>
    public static ConfigServerOption? Parse(IReadOnlyList<string> extra, out string? error)
    {
        error = null;
        string? url = null;
        bool offline = false;
        RegionAnswer? region = null;
        for (int i = 0; i < extra.Count; i++)
        {
            string? value = i + 1 < extra.Count && !extra[i + 1].StartsWith("--", StringComparison.Ordinal) ? extra[i + 1] : null;
            switch (extra[i])
            {
                case OfflineFlag:
                    offline = true;
                    break;
                case ServerFlag:
                    if (!IsServerAddress(value))
                    {
                        error = ServerFlag + " needs an http or https address such as http://127.0.0.1:5080";
                        return null;
                    }
                    url = value!.TrimEnd('/');
                    i++;
                    break;
                case RegionFlag:
                    if (!EnumNames.TryParse(value, out RegionAnswer answer))
                    {
                        error = RegionFlag + " needs one of " + string.Join(", ", Enum.GetNames<RegionAnswer>());
                        return null;
                    }
                    region = answer;
                    i++;
                    break;
            }
        }
        if (offline && url != null)
        {
            error = OfflineFlag + " and " + ServerFlag + " exclude each other";
            return null;
        }
        if (region != null && (offline || url != null))
        {
            error = RegionFlag + " sets the embedded server's answer; it cannot be used with " + (offline ? OfflineFlag : ServerFlag);
            return null;
        }
        return new ConfigServerOption(url, offline, region ?? RegionAnswer.NotInEEA);
    }

    static bool IsServerAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host) && uri.Query.Length == 0 && uri.Fragment.Length == 0;

    /// <summary>Starts the embedded server in the background when it is the choice; null otherwise.</summary>
    public EmbeddedConfigServer? Begin(string dataFolder) => Embedded ? EmbeddedConfigServer.Begin(dataFolder, Region) : null;

    /// <summary>Points the services at the chosen server (main thread, once the log is open).</summary>
    public void Apply(EmbeddedConfigServer? embedded)
    {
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
