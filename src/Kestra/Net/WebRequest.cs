using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Kestra.Platform;
using Kestra.Routines;

namespace Kestra.Net;

/// <summary>
/// One HTTP request: a URL-encoded form post or a download. It starts at once and runs off the
/// main thread, but its results arrive through <see cref="MainThread"/>: <see cref="IsDone"/>,
/// <see cref="Error"/>, <see cref="StatusCode"/>, <see cref="Text"/> and <see cref="Bytes"/>
/// change only while the frame pumps the queue, so game code and routines never see a
/// half-finished request.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The request releases its cancellation source itself once its work has ended; callers keep it afterwards only to read the outcome.")]
public sealed class WebRequest : ICompletion
{
    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";
    public const string CannotConnectError = "Cannot connect to destination host";
    public const string CannotResolveError = "Cannot resolve destination host";

    const string FormContentType = "application/x-www-form-urlencoded";

    static readonly Lazy<HttpClient> Client = new(CreateClient);

    readonly CancellationTokenSource _abort = new();
    readonly object _abortLock = new();
    bool _abortReleased;
    string _contentType = FormContentType;
    IReadOnlyList<KeyValuePair<string, string>> _headers = [];
    volatile bool _abortRequested;

    WebRequest(string url, HttpMethod method)
    {
        Url = url;
        Method = method.Method;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, e.g. "HTTP/1.1 404 Not Found" or "Request timeout".</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as UTF-8 text; empty when there is none.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The raw body; empty when there is none.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Raised on the main thread right after <see cref="IsDone"/> turns true.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>
    /// Posts the fields as a URL-encoded form, in the order they were added. A redirect is not
    /// followed (it would hand the form to whatever address it names): it completes the request
    /// with an error.
    /// </summary>
    /// <param name="url">The address to post to (http or https).</param>
    /// <param name="fields">The form's fields.</param>
    /// <param name="timeout">This request's time limit instead of <see cref="WebSettings.Timeout"/>.</param>
    public static WebRequest PostForm(string url, FormFields fields, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var request = new WebRequest(url, HttpMethod.Post);
        request.Start(Encoding.UTF8.GetBytes(fields.Encode()), timeout, null, 0);
        return request;
    }

    /// <summary>
    /// Posts a body of its own type with extra headers (names and values without line breaks); like a
    /// form, it follows no redirect.
    /// </summary>
    public static WebRequest PostBody(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>> headers, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        ArgumentNullException.ThrowIfNull(headers);
        foreach (var (name, value) in headers)
            if (string.IsNullOrWhiteSpace(name) || (name + value).Any(char.IsControl))
                throw new ArgumentException("a header name or value holds a control character or is empty", nameof(headers));
        var request = new WebRequest(url, HttpMethod.Post) { _contentType = contentType, _headers = headers };
        request.Start(body, timeout, null, 0);
        return request;
    }

    /// <summary>
    /// Downloads the body at the URL, following at most <see cref="WebSettings.MaxRedirects"/>
    /// redirects, each to the same scheme.
    /// </summary>
    /// <param name="url">The address to download (http or https).</param>
    /// <param name="timeout">This request's time limit (all redirects included) instead of <see cref="WebSettings.Timeout"/>.</param>
    /// <param name="maxBodyBytes">This request's body limit instead of <see cref="WebSettings.MaxBodyBytes"/>.</param>
    public static WebRequest Get(string url, TimeSpan? timeout = null, int? maxBodyBytes = null)
    {
        if (maxBodyBytes < 0) throw new ArgumentOutOfRangeException(nameof(maxBodyBytes), "the body limit cannot be negative");
        var request = new WebRequest(url, HttpMethod.Get);
        request.Start(null, timeout, maxBodyBytes, WebSettings.MaxRedirects);
        return request;
    }

    /// <summary>Stops the request; it completes with <see cref="AbortedError"/> at the next pump unless it finished first.</summary>
    public void Abort()
    {
        if (IsDone || _abortRequested) return;
        _abortRequested = true;
        lock (_abortLock)
        {
            if (!_abortReleased) _abort.Cancel();
        }
        MainThread.Post(() => Finish(0, AbortedError, []));
    }

    void Start(byte[]? body, TimeSpan? timeoutOverride, int? maxBodyOverride, int maxRedirects)
    {
        if (timeoutOverride is { } t && t <= TimeSpan.Zero && t != System.Threading.Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeoutOverride), "the time-out must be positive");
        if (WebSettings.Offline)
        {
            // No network at all: the same outcome as a host that cannot be reached, one frame later.
            MainThread.Post(() => Finish(0, CannotConnectError, []));
            ReleaseAbort();
            return;
        }
        if (!TryParseUrl(Url, out Uri? uri, out string? problem))
        {
            // Still asynchronous, so callers see one behaviour whatever went wrong.
            MainThread.Post(() => Finish(0, problem, []));
            ReleaseAbort();
            return;
        }
        TimeSpan timeout = timeoutOverride ?? WebSettings.Timeout;
        int maxBody = maxBodyOverride ?? WebSettings.MaxBodyBytes;
        string userAgent = WebSettings.UserAgent;
        BackgroundWork.Track(Task.Run(async () =>
        {
            try { await RunAsync(uri!, body, timeout, maxBody, userAgent, maxRedirects).ConfigureAwait(false); }
            finally { ReleaseAbort(); }
        }));
    }

    /// <summary>Frees the cancellation source once nothing can wait on it; a later abort has nothing left to stop.</summary>
    void ReleaseAbort()
    {
        lock (_abortLock)
        {
            if (_abortReleased) return;
            _abortReleased = true;
            _abort.Dispose();
        }
    }

    static bool TryParseUrl(string? url, out Uri? uri, out string? problem)
    {
        problem = null;
        string trimmed = url?.Trim() ?? "";
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out uri)
            // On Unix a bare "/path" parses as a file URI; it was never meant as one.
            || !trimmed.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            uri = null;
            problem = "Malformed URL";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = "Unsupported URL scheme \"" + uri.Scheme + "\": only http and https are allowed";
            uri = null;
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            uri = null;
            problem = "Malformed URL";
            return false;
        }
        return true;
    }

    async Task RunAsync(Uri uri, byte[]? body, TimeSpan timeout, int maxBody, string userAgent, int maxRedirects)
    {
        int status = 0;
        string? error;
        byte[] received = [];
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timer.Token);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, uri);
                message.Headers.TryAddWithoutValidation("User-Agent", userAgent);
                if (body != null)
                {
                    message.Content = new ByteArrayContent(body);
                    message.Content.Headers.ContentType = new MediaTypeHeaderValue(_contentType);
                    foreach (var (name, value) in _headers) message.Headers.TryAddWithoutValidation(name, value);
                }
                using HttpResponseMessage response = await Client.Value
                    .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (IsRedirect(response.StatusCode))
                {
                    // Followed here, not by the handler, so that a form never travels to the address a
                    // redirect names, and a download never leaves its scheme (https for http, say).
                    Uri? next = null;
                    string? refusal = body != null ? "redirect not followed"
                        : hop >= maxRedirects ? "more than " + maxRedirects + " redirects"
                        : NextHop(uri, response.Headers.Location, out next);
                    if (refusal != null)
                    {
                        error = StatusLine(response) + ": " + refusal;
                        break;
                    }
                    uri = next!;
                    continue;
                }
                (received, error) = await ReadBodyAsync(response.Content, maxBody, linked.Token).ConfigureAwait(false);
                if (error == null && status >= 400) error = StatusLine(response);
                break;
            }
        }
        catch (Exception) when (_abortRequested)
        {
            error = AbortedError;
        }
        catch (Exception) when (timer.IsCancellationRequested)
        {
            error = TimeoutError;
        }
        catch (HttpRequestException e)
        {
            error = Describe(e);
        }
        catch (Exception e)
        {
            error = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
        }
        MainThread.Post(() => Finish(status, error, received));
    }

    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect leads (relative to the address that answered it); the reason when it is not followed.</summary>
    static string? NextHop(Uri from, Uri? location, out Uri? next)
    {
        next = null;
        if (location == null) return "redirect without a location";
        if (!Uri.TryCreate(from, location, out Uri? target)) return "redirect to a malformed address";
        if (target.Scheme != from.Scheme) return "redirect to another scheme (" + target.Scheme + ") not followed";
        if (string.IsNullOrEmpty(target.Host)) return "redirect to a malformed address";
        next = target;
        return null;
    }

    /// <summary>Reads at most <paramref name="maxBody"/> bytes; a larger body is refused, never buffered whole.</summary>
    static async Task<(byte[] Body, string? Error)> ReadBodyAsync(HttpContent content, int maxBody, CancellationToken token)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxBody) return ([], LimitError(maxBody));

        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(declared is long n ? (int)n : 0);
        byte[] chunk = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBody) return ([], LimitError(maxBody));
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return (buffer.Length == 0 ? [] : buffer.ToArray(), null);
    }

    static string LimitError(int maxBody) => "Body exceeds limit of " + maxBody + " bytes";

    static string StatusLine(HttpResponseMessage response)
    {
        string reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? DefaultReason(response.StatusCode) : response.ReasonPhrase;
        return "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode + " " + reason;
    }

    // HTTP/2 has no reason phrase on the wire: spell out the status name ("NotFound" -> "Not Found").
    static string DefaultReason(HttpStatusCode code)
    {
        string name = code.ToString();
        if (name.Length > 0 && char.IsDigit(name[0])) return "Unknown Status";
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    static string Describe(HttpRequestException e)
    {
        switch (e.HttpRequestError)
        {
            case HttpRequestError.ConnectionError:
                return CannotConnectError;
            case HttpRequestError.NameResolutionError:
                return CannotResolveError;
            case HttpRequestError.SecureConnectionError:
                return "Unable to complete SSL connection";
        }
        if (e.InnerException is SocketException s)
            return s.SocketErrorCode == SocketError.HostNotFound ? CannotResolveError : CannotConnectError;
        return e.Message;
    }

    void Finish(int status, string? error, byte[] body)
    {
        // The first outcome wins: an abort and the transfer's own end can both be queued.
        if (IsDone) return;
        StatusCode = status;
        Error = error;
        Bytes = body;
        Text = Decode(body);
        IsDone = true;
        Action<WebRequest>? handlers = Completed;
        if (handlers == null) return;
        foreach (Action<WebRequest> handler in handlers.GetInvocationList().Cast<Action<WebRequest>>())
        {
            try { handler(this); }
            catch (Exception e) { Log.Error("WebRequest: a completion handler failed: " + e.GetType().Name + ": " + e.Message); }
        }
    }

    static string Decode(byte[] body)
    {
        if (body.Length == 0) return "";
        ReadOnlySpan<byte> span = body;
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are ours to follow or refuse (see RunAsync); no cookie is kept to carry between hosts.
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.All,
            // Long-lived client: re-resolve hosts now and then instead of pinning one address forever.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own time-out from WebSettings.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
