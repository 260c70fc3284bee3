using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestra.Tests.Net;

/// <summary>What the server saw of one request.</summary>
public sealed record ReceivedRequest(string Method, string Path, string? ContentType, string? UserAgent, string Body);

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port, answering every request with the given
/// handler. It records what it received, and stops (releasing any held request) when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Func<HttpListenerContext, CancellationToken, Task> _respond;
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task> respond)
    {
        _respond = respond;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            BaseUrl = "http://127.0.0.1:" + port + "/";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseUrl);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between probing and binding; try another.
            }
        }
        _loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; private set; } = "";

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>Set once the handler has sent its answer to a request.</summary>
    public ManualResetEventSlim Answered { get; } = new();

    public static LoopbackServer Answering(int status, byte[] body, bool chunked = false) =>
        new(async (ctx, _) =>
        {
            ctx.Response.StatusCode = status;
            if (chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body, CancellationToken.None);
        });

    public static LoopbackServer Answering(int status, string body) => Answering(status, Encoding.UTF8.GetBytes(body));

    /// <summary>A server that takes requests and never answers until it is disposed.</summary>
    public static LoopbackServer Silent() =>
        new(async (_, stop) => await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { }, CancellationToken.None));

    /// <summary>A loopback URL on which nothing listens.</summary>
    public static string ClosedPortUrl() => "http://127.0.0.1:" + FreePort() + "/";

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            Received.Enqueue(new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath,
                ctx.Request.ContentType, ctx.Request.UserAgent, body));
            await _respond(ctx, _stop.Token);
            ctx.Response.Close();
            Answered.Set();
        }
        catch (Exception)
        {
            // The client went away (abort, time-out, body limit); nothing to answer.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (Exception) { }
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
