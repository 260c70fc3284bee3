using Kestra.Platform;
using VarnelInteractive.VarnelAds;

namespace SheepHerd;

/// <summary>
/// Points the house ads at a configuration server: <c>--config-server URL</c> (scheme, host and port,
/// e.g. http://127.0.0.1:5080). Without it the game has no server and shows no house ads.
/// </summary>
public static class ConfigServerOption
{
    public const string Flag = "--config-server";

    /// <summary>False when the option is given without a usable http(s) address.</summary>
    public static bool Apply(IReadOnlyList<string> extra)
    {
        for (int i = 0; i < extra.Count; i++)
        {
            if (extra[i] != Flag) continue;
            string? value = i + 1 < extra.Count ? extra[i + 1] : null;
            if (value == null || !Uri.TryCreate(value, UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0)
            {
                Log.Error(Flag + " needs an http or https address such as http://127.0.0.1:5080");
                return false;
            }
            VarnelAds.ServerAddress = uri.GetLeftPart(UriPartial.Authority);
            Log.Info("Configuration server: " + VarnelAds.ServerAddress);
            i++;
        }
        return true;
    }
}
