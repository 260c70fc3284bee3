/*
 * Drives WebRequest against loopback HTTP servers and checks its results, errors, limits,
 * redirects and completion events. A transfer runs in the background, but its outcome shows only
 * once MainThread.Pump has run, so each test starts a request and then pumps, directly or through
 * RequestPump.UntilDone, before reading the result. WebSettings and the main-thread queue are
 * static and shared: the class saves the settings, clears the queue before each test, and puts
 * both back in Dispose.
 */
using Kestra.Net;
using Kestra.Platform;

namespace Kestra.Tests.Net;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor and the test body, and xUnit makes a new
    /// instance for each test case, so these hold the values from before the test changed them.
    /// </summary>
    readonly TimeSpan _timeout = WebSettings.Timeout;
    readonly int _maxBody = WebSettings.MaxBodyBytes;
    readonly int _maxRedirects = WebSettings.MaxRedirects;

    public WebRequestTests()
    {
        Log.ToConsole = false;
        // Work queued by an earlier test would otherwise run in this test's first pump.
        MainThread.Clear();
    }

    /// <summary>
    /// xUnit calls this after a failed test too, so a shortened time-out or body limit does not
    /// leak into the next one.
    /// </summary>
    public void Dispose()
    {
        WebSettings.Timeout = _timeout;
        WebSettings.MaxBodyBytes = _maxBody;
        WebSettings.MaxRedirects = _maxRedirects;
        MainThread.Clear();
        GC.SuppressFinalize(this);
    }


    [Fact]
    public void Form_post_sends_fields_in_order_and_completes_only_on_the_pumping_thread()
    {
        using var server = LoopbackServer.Answering(200, "ok é");
        var fields = new FormFields()
            .Add("zeta", "2")
            .Add("alpha", "x y&z=é+/?#")
            .Add("empty", "")
            .Add("n", -5)
            .Add("ünï", null);
        // No managed thread has the id -1, so the thread check below cannot pass unless the
        // handler ran.
        int completions = 0, completionThread = -1;

        var request = WebRequest.PostForm(server.BaseUrl + "orv/project.php", fields);
        request.Completed += r =>
        {
            completions++;
            completionThread = Environment.CurrentManagedThreadId;
            Assert.True(r.IsDone);
        };

        // Answered is set after the server has closed its response; the short sleep then gives the
        // client time to take it in, so that IsDone is still false for want of a pump and not for
        // want of an answer.
        Assert.True(server.Answered.Wait(TimeSpan.FromSeconds(10)));
        Thread.Sleep(50);
        Assert.False(request.IsDone); // the answer is in, but nothing changes until the frame pumps
        Assert.Equal("", request.Text);
        RequestPump.UntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("ok é", request.Text);
        Assert.Equal((1, Environment.CurrentManagedThreadId), (completions, completionThread));
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/orv/project.php", received.Path);
        Assert.Equal("application/x-www-form-urlencoded", received.ContentType);
        Assert.Equal("SheepHerd/1.0", received.UserAgent);
        // A space becomes %20, not +, and é becomes its two UTF-8 bytes, %C3%A9. Names are escaped
        // like values, and a null value is sent like an empty one, with its equals sign.
        Assert.Equal("zeta=2&alpha=x%20y%26z%3D%C3%A9%2B%2F%3F%23&empty=&n=-5&%C3%BCn%C3%AF=", received.Body);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(300_000)]
    public void Get_downloads_the_raw_bytes(int size)
    {
        // The cast wraps at 256 (i = 37 gives 259, stored as 3). As 7 is odd, 256 bytes in a row
        // hold every byte value once, so any text conversion on the way would show.
        byte[] body = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        using var server = LoopbackServer.Answering(200, body);

        var request = WebRequest.Get(server.BaseUrl + "varnelads/ads/icon.png");
        RequestPump.UntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(body, request.Bytes);
        Assert.Equal("GET", Assert.Single(server.Received).Method);
    }

    /// <summary>
    /// An error status is still a complete answer: Error holds the status line while the body stays
    /// readable, unlike the refused bodies and redirects below, which leave Bytes empty.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void Http_error_status_gives_the_status_line_and_keeps_the_body(int status, string expected)
    {
        using var server = LoopbackServer.Answering(status, "missing");

        var request = WebRequest.Get(server.BaseUrl + "nothing");
        RequestPump.UntilDone(request);

        Assert.Equal(expected, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("missing", request.Text);
    }

    [Fact]
    public void Refused_connection_is_a_network_error()
    {
        // The port was free a moment ago and its probe has been closed, so the connection is
        // refused; with no response there is no status, hence 0.
        var request = WebRequest.PostForm(LoopbackServer.ClosedPortUrl(), new FormFields().Add("a", "b"));
        RequestPump.UntilDone(request);

        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass and 1001 fail. A chunked answer declares no length,
    /// so there the excess can only be found by counting bytes as they arrive.
    /// </summary>
    [Theory]
    [InlineData(1000, false, null)]
    [InlineData(1001, false, "Body exceeds limit of 1000 bytes")]
    [InlineData(1000, true, null)]
    [InlineData(50_000, true, "Body exceeds limit of 1000 bytes")]
    public void Bodies_over_the_limit_are_refused_with_or_without_a_declared_length(int size, bool chunked, string? error)
    {
        WebSettings.MaxBodyBytes = 1000;
        using var server = LoopbackServer.Answering(200, new byte[size], chunked);

        var request = WebRequest.Get(server.BaseUrl + "big");
        RequestPump.UntilDone(request);

        Assert.Equal(error, request.Error);
        // A refused body is dropped whole, not cut off at the limit.
        Assert.Equal(error == null ? size : 0, request.Bytes.Length);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        WebSettings.Timeout = TimeSpan.FromMilliseconds(300);
        using var server = LoopbackServer.Silent();

        var request = WebRequest.Get(server.BaseUrl + "slow");
        RequestPump.UntilDone(request);

        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void A_request_time_out_given_with_the_request_wins_over_the_engine_default()
    {
        // Five minutes is far beyond the 15 seconds UntilDone allows, so if the default won over
        // the 200 ms given here, the pump would fail the test.
        WebSettings.Timeout = TimeSpan.FromMinutes(5);
        using var server = LoopbackServer.Silent();

        var post = WebRequest.PostForm(server.BaseUrl + "slow", new FormFields().Add("a", "b"), TimeSpan.FromMilliseconds(200));
        var get = WebRequest.Get(server.BaseUrl + "slow", TimeSpan.FromMilliseconds(200));
        RequestPump.UntilDone(post);
        RequestPump.UntilDone(get);

        Assert.Equal((WebRequest.TimeoutError, WebRequest.TimeoutError), (post.Error, get.Error));
    }

    /// <summary>
    /// The rows with 3 and 4 hops rest on the default WebSettings.MaxRedirects being 3, as the test
    /// does not set it.
    /// </summary>
    public static TheoryData<string, bool, int, string, int, string?> Redirects => new()
    {
        // case, form post?, redirect status, where it points ("{other}" is a second server), hops before the target, error (null: the target's body came)
        { "a form is never re-posted elsewhere", true, 307, "{other}", 1, "HTTP/1.1 307 Temporary Redirect: redirect not followed" },
        { "a form is never re-posted elsewhere", true, 308, "{other}", 1, "HTTP/1.1 308 Permanent Redirect: redirect not followed" },
        { "a form is not turned into a GET", true, 302, "{other}", 1, "HTTP/1.1 302 Found: redirect not followed" },
        { "a form is not sent on even to its own host", true, 301, "/moved", 1, "HTTP/1.1 301 Moved Permanently: redirect not followed" },
        { "a download follows to another host", false, 302, "{other}", 1, null },
        { "a download follows a relative address", false, 301, "/moved", 1, null },
        { "a download follows up to the limit", false, 307, "{other}", 3, null },
        { "a download follows no further", false, 307, "{other}", 4, "HTTP/1.1 307 Temporary Redirect: more than 3 redirects" },
        { "a download keeps its scheme", false, 302, "https://127.0.0.1:1/x.png", 1, "HTTP/1.1 302 Found: redirect to another scheme (https) not followed" },
        { "a download does not leave the web", false, 302, "file:///etc/passwd", 1, "HTTP/1.1 302 Found: redirect to another scheme (file) not followed" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void Redirects_are_followed_only_by_downloads_on_their_own_scheme_and_only_a_few(
        string @case, bool post, int status, string location, int hops, string? error)
    {
        using var other = LoopbackServer.Answering(200, "elsewhere");
        int answered = 0;
        // Each request is handled in its own pool task, so the shared count is raised atomically.
        using var server = new LoopbackServer(async (ctx, _) =>
        {
            // The first hops redirect (a chain through this server); the last points where the case says.
            int hop = Interlocked.Increment(ref answered);
            // The target of the relative redirects is answered before a redirect status is set, so
            // it goes out as a plain 200.
            if (ctx.Request.Url!.AbsolutePath == "/moved")
            {
                await ctx.Response.OutputStream.WriteAsync("moved here"u8.ToArray(), CancellationToken.None);
                return;
            }
            ctx.Response.StatusCode = status;
            // With hops = 3, answers 1 and 2 point to /hop1 and /hop2 on this server and answer 3
            // points to the location of the case. With hops = 4, the fourth redirect is the one
            // over the limit.
            ctx.Response.RedirectLocation = hop < hops ? "/hop" + hop : location.Replace("{other}", other.BaseUrl + "target", StringComparison.Ordinal);
        });

        var request = post
            ? WebRequest.PostForm(server.BaseUrl + "orv/project.php", new FormFields().Add("Signature", "secret"))
            : WebRequest.Get(server.BaseUrl + "ads/icon.png");
        RequestPump.UntilDone(request);

        // Compared through Assert.True so that a failure shows the name of the case with the error
        // it got.
        Assert.True(error == request.Error, @case + ": " + request.Error);
        if (error == null) Assert.Equal(location == "/moved" ? "moved here" : "elsewhere", request.Text);
        else Assert.Empty(request.Bytes);
        // Nothing of a form ever reaches the other host; a download reaches it only when followed.
        Assert.Equal(error == null && location == "{other}" ? 1 : 0, other.Received.Count);
        // The first request to the server may be the form itself, so it is skipped; whatever came
        // later, on either server, must be a GET without a body.
        Assert.All(other.Received.Concat(server.Received.Skip(1)), r => Assert.Equal(("GET", ""), (r.Method, r.Body)));
    }

    [Fact]
    public void Abort_completes_the_request_once_with_an_error()
    {
        using var server = LoopbackServer.Silent();
        int completions = 0;
        var request = WebRequest.Get(server.BaseUrl + "slow");
        request.Completed += _ => completions++;

        // Abort does not complete the request on the spot; like any other ending, this one waits
        // for the pump.
        request.Abort();
        Assert.False(request.IsDone);
        RequestPump.UntilDone(request);
        // Leaves the cancelled transfer time to end and queue whatever it queues, so that the next
        // pump would expose a second completion.
        Thread.Sleep(100);
        MainThread.Pump(); // the cancelled transfer's own ending must not complete it again

        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file", "Unsupported URL scheme \"ftp\"")]
    [InlineData("file:///etc/passwd", "Unsupported URL scheme \"file\"")]
    [InlineData("javascript:alert(1)", "Unsupported URL scheme")]
    [InlineData("/relative/path", "Malformed URL")]
    [InlineData("not a url", "Malformed URL")]
    [InlineData("", "Malformed URL")]
    public void Urls_other_than_http_and_https_fail_at_the_next_pump(string url, string fragment)
    {
        var request = WebRequest.Get(url);
        Assert.False(request.IsDone);

        // One pump is enough, as no network is involved. The failure still waits for it, so a
        // caller can attach a Completed handler after Get returns.
        MainThread.Pump();

        Assert.True(request.IsDone);
        Assert.Contains(fragment, request.Error);
    }

    [Fact]
    public void A_throwing_completion_handler_is_logged_and_does_not_stop_the_others()
    {
        // The log capture is shared, so it is emptied to make sure the message found below comes
        // from this test.
        Log.ClearCapture();
        bool secondRan = false;
        var request = WebRequest.Get("ftp://x/");
        // A plain multicast call would stop at this exception, so the second handler runs only if
        // the exception is caught around each handler.
        request.Completed += _ => throw new InvalidOperationException("boom");
        request.Completed += _ => secondRan = true;

        MainThread.Pump();

        Assert.True(secondRan);
        Assert.True(Log.Contains("completion handler failed: InvalidOperationException: boom"));
    }
}
