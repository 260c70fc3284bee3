/*
 * Opens raw TCP sockets against a server with a small connection limit and short time-outs, and
 * watches how it closes them. One test floods it with silent connections and waits for all of them
 * to end; the other fills the limit exactly, tries one more, then frees a place. Both finish with
 * an ordinary HTTP request, to show that the server still answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests;

/// <summary>Connections that are opened and left idle: past the limit the server refuses them and stays up.</summary>
public sealed class ConnectionLimitTests : IDisposable
{
    const int Limit = 16;
    /// <summary>
    /// 48 connections for 16 places, so 32 are past the limit.
    /// </summary>
    const int Idle = 3 * Limit;

    readonly string _data = Directory.CreateTempSubdirectory("configserver-limits-").FullName;
    /// <summary>
    /// Made anew for each test, as xUnit builds an instance per test, so sockets left by one cannot
    /// fill the limit for the other.
    /// </summary>
    readonly ConfigServerHost _host;

    public ConnectionLimitTests()
    {
        File.WriteAllText(Path.Combine(_data, "seed.json"), ServerFixture.Seed());
        _host = ConfigServerHost.Start(new ConfigServerOptions
        {
            DataFolder = _data,
            SeedFile = Path.Combine(_data, "seed.json"),
            MaxConnections = Limit,
            RequestHeadersTimeout = TimeSpan.FromSeconds(1),
            KeepAliveTimeout = TimeSpan.FromSeconds(1),
        });
    }

    public void Dispose()
    {
        // The server stops first, so that its database files are closed before the folder is
        // deleted.
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Idle_connections_past_the_limit_are_refused_the_held_ones_time_out_and_a_real_request_is_answered()
    {
        var port = new Uri(_host.BaseAddress).Port;
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < Idle; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Connecting can succeed even past the limit, because the operating system
                // completes the handshake before the server accepts and closes.
                await s.ConnectAsync(IPAddress.Loopback, port);
                sockets.Add(s);
            }
            // Each idle connection, sending nothing, ends when the server closes it: at once past the
            // limit, after the header time-out within it. None is kept for ever.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // The 30 seconds are shared by all sockets, not granted to each.
            var closed = await Task.WhenAll(sockets.Select(async s =>
            {
                // Any return counts as ended, be it 0 bytes for an orderly close or some bytes of
                // a reply; a reset arrives as SocketException. Only the deadline gives false.
                try { return await s.ReceiveAsync(new byte[256], SocketFlags.None, deadline.Token) >= 0; }
                catch (SocketException) { return true; }
                catch (OperationCanceledException) { return false; }
            }));
            Assert.All(closed, Assert.True);

            using var client = new HttpClient();
            using var answer = await client.GetAsync(_host.BaseAddress + ConfigProtocol.RegionPath);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("{\"is_request_in_eea_or_unknown\":false}", await answer.Content.ReadAsStringAsync());
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    [Fact]
    public async Task While_the_limit_is_held_a_new_connection_is_closed_at_once_and_the_server_answers_once_one_is_free()
    {
        var port = new Uri(_host.BaseAddress).Port;
        // With a zero lifetime no connection is reused, so each attempt below has to win a place
        // of its own.
        using var client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero });
        var held = new List<Socket>();
        try
        {
            for (int i = 0; i < Limit; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await s.ConnectAsync(IPAddress.Loopback, port);
                held.Add(s);
            }
            // Make sure the server has taken all of them before the one too many comes.
            await Task.Delay(200);
            // This has to come while the sixteen are still held: they time out after one second,
            // and the pause above uses 200 ms of it.
            using (var extra = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
            {
                await extra.ConnectAsync(IPAddress.Loopback, port);
                // A complete request, so that silence cannot mean the server is waiting for the
                // rest of it.
                await extra.SendAsync(Encoding.ASCII.GetBytes("GET " + ConfigProtocol.RegionPath + " HTTP/1.1\r\nHost: x\r\n\r\n"));
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                int got;
                // A reset counts as closed, like 0 bytes. If the server merely holds the
                // connection, the cancellation after ten seconds is not caught and fails the test.
                try { got = await extra.ReceiveAsync(new byte[256], SocketFlags.None, wait.Token); }
                catch (SocketException) { got = 0; }
                Assert.Equal(0, got); // closed, not answered and not held
            }

            held[0].Dispose();
            held.RemoveAt(0);
            using var freed = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            HttpResponseMessage? answer = null;
            while (answer == null)
            {
                // The server may not have noticed the freed place yet, so a refused attempt is
                // repeated after 50 ms. When freed runs out, its cancellation leaves the loop as
                // an exception.
                try { answer = await client.GetAsync(_host.BaseAddress + ConfigProtocol.RegionPath, freed.Token); }
                catch (HttpRequestException) { await Task.Delay(50, freed.Token); }
            }
            using (answer) Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
    }
}
