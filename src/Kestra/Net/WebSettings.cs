namespace Kestra.Net;

/// <summary>
/// Engine-wide defaults for every <see cref="WebRequest"/>, so game code does not repeat them.
/// A request reads them when it starts.
/// </summary>
public static class WebSettings
{
    public const int DefaultMaxBodyBytes = 32 * 1024 * 1024;

    static TimeSpan _timeout = TimeSpan.FromSeconds(30);
    static int _maxBodyBytes = DefaultMaxBodyBytes;
    static string _userAgent = "SheepHerd/1.0";
    static int _maxRedirects = 3;

    /// <summary>Whole-request time limit, from sending to the last body byte. Default 30 s.</summary>
    public static TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), "the time-out must be positive");
            _timeout = value;
        }
    }

    /// <summary>Largest response body accepted; a larger one fails the request. Default 32 MiB.</summary>
    public static int MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "the body limit cannot be negative");
            _maxBodyBytes = value;
        }
    }

    /// <summary>
    /// Most redirects a download follows, each to the same scheme; a form post follows none. Default 3.
    /// </summary>
    public static int MaxRedirects
    {
        get => _maxRedirects;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "the redirect limit cannot be negative");
            _maxRedirects = value;
        }
    }

    /// <summary>
    /// No network for this run: every request fails as an unreachable host would, without leaving the
    /// machine. Set before the first request.
    /// </summary>
    public static bool Offline { get; set; }

    public static string UserAgent
    {
        get => _userAgent;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            // Control characters would let a value smuggle extra header lines.
            if (value.Any(c => char.IsControl(c))) throw new ArgumentException("the user agent cannot contain control characters", nameof(value));
            _userAgent = value.Trim();
        }
    }
}
