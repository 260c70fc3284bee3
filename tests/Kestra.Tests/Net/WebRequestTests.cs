/*
 * Exercises WebRequest against a real HTTP server on the loopback address, covering form posts,
 * downloads, error statuses, size limits, time-outs, aborts and bad URLs. A request runs in the
 * background, but its result becomes visible only when MainThread.Pump runs, so tests start a
 * request, attach handlers, and then pump until IsDone. LoopbackServer supplies the answers and
 * records what it received. WebSettings and the MainThread queue are static, so the constructor
 * and Dispose reset them around each test.
 */
using Kestra.Net;
using Kestra.Platform;

namespace Kestra.Tests.Net;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so these hold the settings as they were before
    /// a test shortened the time-out or lowered the body limit; Dispose puts them back.
    /// </summary>
    readonly TimeSpan _timeout = WebSettings.Timeout;
    readonly int _maxBody = WebSettings.MaxBodyBytes;

    public WebRequestTests()
    {
        Log.ToConsole = false;
        // Work left in the queue by an earlier test would otherwise run during this test's first
        // pump.
        MainThread.Clear();
    }

    public void Dispose()
    {
        WebSettings.Timeout = _timeout;
        WebSettings.MaxBodyBytes = _maxBody;
        MainThread.Clear();
    }

    /// <summary>Pumps the main-thread queue the way the world does each frame, until the request is done.</summary>
    static void PumpUntilDone(WebRequest request)
    {
        // The 15 second limit turns a request that never completes into a failed assert naming its
        // URL, instead of a hung test run. It must stay longer than any time-out a test expects to
        // see.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request did not complete: " + request.Url);
            MainThread.Pump();
            Thread.Sleep(1);
        }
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
        // -1 can't be a real managed thread id, so a handler that never ran can't pass the thread
        // check below.
        int completions = 0, completionThread = -1;

        var request = WebRequest.PostForm(server.BaseUrl + "orv/project.php", fields);
        // Subscribing after the request has started loses nothing, because completion is raised
        // only from a pump and this thread hasn't pumped yet.
        request.Completed += r =>
        {
            completions++;
            completionThread = Environment.CurrentManagedThreadId;
            Assert.True(r.IsDone);
        };

        // Answered is set after the server closes its response, and the short sleep lets the
        // client take it in. Without both waits, IsDone could be false merely because the answer
        // had not arrived, which would prove nothing about pumping.
        Assert.True(server.Answered.Wait(TimeSpan.FromSeconds(10)));
        Thread.Sleep(50);
        Assert.False(request.IsDone); // the answer is in, but nothing changes until the frame pumps
        Assert.Equal("", request.Text);
        PumpUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("ok é", request.Text);
        Assert.Equal((1, Environment.CurrentManagedThreadId), (completions, completionThread));
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/orv/project.php", received.Path);
        Assert.Equal("application/x-www-form-urlencoded", received.ContentType);
        Assert.Equal("SheepHerd/1.0", received.UserAgent);
        // Fields keep the order they were added. Names and values are percent-encoded as UTF-8, so
        // a space is %20 and é is %C3%A9; a null value is sent like an empty one, with its name
        // and "=".
        Assert.Equal("zeta=2&alpha=x%20y%26z%3D%C3%A9%2B%2F%3F%23&empty=&n=-5&%C3%BCn%C3%AF=", received.Body);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(300_000)]
    public void Get_downloads_the_raw_bytes(int size)
    {
        // Multiplying by 7, an odd number, and keeping the low byte runs through all 256 byte
        // values in each 256 steps, so any text decoding of the body would corrupt it. Size 0
        // checks that an empty body is not an error.
        byte[] body = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        using var server = LoopbackServer.Answering(200, body);

        var request = WebRequest.Get(server.BaseUrl + "varnelads/ads/icon.png");
        PumpUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(body, request.Bytes);
        Assert.Equal("GET", Assert.Single(server.Received).Method);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void Http_error_status_gives_the_status_line_and_keeps_the_body(int status, string expected)
    {
        using var server = LoopbackServer.Answering(status, "missing");

        var request = WebRequest.Get(server.BaseUrl + "nothing");
        PumpUntilDone(request);

        Assert.Equal(expected, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("missing", request.Text);
    }

    [Fact]
    public void Refused_connection_is_a_network_error()
    {
        var request = WebRequest.PostForm(LoopbackServer.ClosedPortUrl(), new FormFields().Add("a", "b"));
        PumpUntilDone(request);

        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// 1000 bytes is exactly the limit and still allowed; 1001 is one too many. Chunked answers
    /// declare no length, so there the excess can only be noticed while the body is being read.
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
        PumpUntilDone(request);

        Assert.Equal(error, request.Error);
        // A refused body leaves no partial data behind: Bytes is empty, not cut off at the limit.
        Assert.Equal(error == null ? size : 0, request.Bytes.Length);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        // Far below the 15 seconds PumpUntilDone allows, so the request's own time-out ends the
        // wait.
        WebSettings.Timeout = TimeSpan.FromMilliseconds(300);
        using var server = LoopbackServer.Silent();

        var request = WebRequest.Get(server.BaseUrl + "slow");
        PumpUntilDone(request);

        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void Abort_completes_the_request_once_with_an_error()
    {
        using var server = LoopbackServer.Silent();
        int completions = 0;
        var request = WebRequest.Get(server.BaseUrl + "slow");
        request.Completed += _ => completions++;

        request.Abort();
        // Abort doesn't complete the request on the spot; like any other ending, it takes effect
        // at a pump.
        Assert.False(request.IsDone);
        PumpUntilDone(request);
        // The cancelled transfer gets time to finish and queue its own ending, which the next pump
        // would then run; the count of 1 shows that it is ignored.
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
        // The bad URL neither throws nor completes inside Get, so a caller can still attach a
        // handler. A single pump must then be enough, with no waiting on the network.
        var request = WebRequest.Get(url);
        Assert.False(request.IsDone);

        MainThread.Pump();

        Assert.True(request.IsDone);
        Assert.Contains(fragment, request.Error);
    }

    [Fact]
    public void A_throwing_completion_handler_is_logged_and_does_not_stop_the_others()
    {
        Log.ClearCapture();
        bool secondRan = false;
        // An unsupported scheme fails at the first pump without a server, which makes it a quick
        // way to trigger completion. The throwing handler is attached first, so the second runs
        // only if the exception is caught per handler.
        var request = WebRequest.Get("ftp://x/");
        request.Completed += _ => throw new InvalidOperationException("boom");
        request.Completed += _ => secondRan = true;

        MainThread.Pump();

        Assert.True(secondRan);
        Assert.True(Log.Contains("completion handler failed: InvalidOperationException: boom"));
    }
}
