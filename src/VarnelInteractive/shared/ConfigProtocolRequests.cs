using Kestra.Net;

namespace VarnelInteractive.Shared;

/// <summary>
/// The game's side of <see cref="ConfigProtocol"/>: sending its requests through the engine's HTTP
/// client and testing an answer for error words. The protocol's own assembly knows no engine, so
/// these join it as static extensions and read as ConfigProtocol.Send and the like.
/// </summary>
public static class ConfigProtocolRequests
{
    extension(ConfigProtocol)
    {
        /// <summary>
        /// The answer-error test of a request: the project request counts every error word, the
        /// placements and network-data requests skip "failed", the house-ad requests count all four,
        /// and a creative's bytes are never searched.
        /// </summary>
        public static bool HasErrorWords(ConfigRequestKind kind, string? body) => kind switch
        {
            ConfigRequestKind.Project => SharedUtils.HasError_ORV(body, false),
            ConfigRequestKind.Placements or ConfigRequestKind.NetworkData => SharedUtils.HasError_ORV(body, true),
            ConfigRequestKind.CrossPromoProjects or ConfigRequestKind.CrossPromoFiles => SharedUtils.HasError_LM(body),
            _ => false,
        };

        /// <summary>
        /// Posts one of the five form requests through the engine's HTTP client (its size cap applies).
        /// A redirect is not followed: it fails the request with its reason, since following it would
        /// send the signature to whatever address it names.
        /// </summary>
        public static WebRequest Send(string baseAddress, ConfigRequestKind kind, FormFields fields) =>
            WebRequest.PostForm(ConfigProtocol.Url(baseAddress, ConfigProtocol.PathOf(kind)), fields, ConfigProtocol.RequestTimeout);

        /// <summary>Downloads a creative: at most <paramref name="maxBytes"/>, a few redirects on the same scheme, no form.</summary>
        public static WebRequest Download(string url, int maxBytes) => WebRequest.Get(url, ConfigProtocol.RequestTimeout, maxBytes);
    }
}
