/*
 * Runs each bad answer through a full round trip: ConfigProtocol.Send posts to a loopback server,
 * RequestPump waits for the end, and ConfigAnswersTests.Read turns the request's error and text
 * into a status, a value and a reason. A case passes when the status matches, the value is null
 * and the reason starts as listed. The time and size limits are static and shared with other code,
 * so the constructor lowers them for a case and Dispose puts them back.
 */
using System.Text;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Tests.Net;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

/// <summary>Garbled and hostile configuration answers through the real HTTP client: no crash, nothing to apply.</summary>
public class HostileAnswerTests : IDisposable
{
    /// <summary>
    /// Has to lie between the ordinary bodies and Oversized. If an ordinary body passed it, its row
    /// would end as a transport error and never reach the reader.
    /// </summary>
    const int Cap = 1024;
    /// <summary>
    /// Field initializers run before the constructor body, so these two fields hold the limits as
    /// they were before being lowered.
    /// </summary>
    readonly TimeSpan _timeout = WebSettings.Timeout;
    readonly int _maxBody = WebSettings.MaxBodyBytes;

    public HostileAnswerTests()
    {
        Log.ToConsole = false;
        MainThread.Pump();
        WebSettings.MaxBodyBytes = Cap;
        // The Silent row waits this out in full, so it sets how long that row takes. It must stay
        // well above the 50 ms pause in ResettingServer, or the reset row would end as a timeout.
        WebSettings.Timeout = TimeSpan.FromMilliseconds(400);
    }

    public void Dispose()
    {
        WebSettings.Timeout = _timeout;
        WebSettings.MaxBodyBytes = _maxBody;
        MainThread.Pump();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Ok, Chunked and Status500 send the row's body; Silent and Reset ignore it.
    /// </summary>
    public enum Serve { Ok, Chunked, Status500, Silent, Reset }

    /// <summary>
    /// Forty rows of 58 characters plus commas and wrapper make 2370 bytes, over twice the cap. The
    /// text is well-formed JSON, so its size is what gets it refused.
    /// </summary>
    static readonly string Oversized = "{\"Data\":[" + string.Join(",", Enumerable.Repeat("{\"Placement\":\"MainMenu\",\"PlacementType\":\"Network\",\"Use\":1}", 40)) + "]}";

    /// <summary>
    /// Transport failures carry the request's error as the reason, and they win over the content:
    /// the HTTP 500 row has a good body and still gives nothing. Error words count even inside a
    /// value, as in the title name "Invalid Invaders". Positions in JSON errors count from 1 and
    /// point at the backslash: in the first surrogate row 25 characters precede it, hence position
    /// 26.
    /// </summary>
    public static TheoryData<string, ConfigRequestKind, Serve, string, AnswerStatus, string> Cases => new()
    {
        // case, request, how the server answers, body, status, reason (its start; empty: the reader gives none, the caller logs its own line)
        { "malformed JSON", ConfigRequestKind.Project, Serve.Ok, "{\"ShowAds\":fal", AnswerStatus.Unusable, "Invalid JSON" },
        { "malformed JSON", ConfigRequestKind.NetworkData, Serve.Ok, "{\"Data\":[{\"Placement\":\"MainMenu\",", AnswerStatus.Unusable, "Invalid JSON" },
        { "unknown name", ConfigRequestKind.Placements, Serve.Ok, "{\"Data\":[{\"Placement\":\"MainMenu\",\"PlacementType\":\"Banner\",\"Use\":1}]}", AnswerStatus.Unusable, "\"PlacementType\" of row 1 is not a known name: \"Banner\"" },
        { "unknown name", ConfigRequestKind.NetworkData, Serve.Ok, "{\"Data\":[{\"Placement\":\"Shop\",\"IterationType\":\"Sequential\",\"Adtype\":6,\"Network\":\"X\",\"NetworkListId\":1}]}", AnswerStatus.Unusable, "\"Placement\" of row 1 is not a known name: \"Shop\"" },
        { "wrong type", ConfigRequestKind.Project, Serve.Ok, "{\"ShowAds\":\"false\"}", AnswerStatus.Unusable, "Invalid value at ShowAds" },
        { "lone surrogate", ConfigRequestKind.Project, Serve.Ok, "{\"ShowAds\":false,\"Name\":\"\\ud800\"}", AnswerStatus.Unusable, "Invalid JSON at line 1, position 26: the escape \\ud800 is half of a character" },
        { "lone surrogate", ConfigRequestKind.CrossPromoFiles, Serve.Ok, "{\"Data\":[{\"Name\":\"\\udc00\",\"Project\":5,\"AdType\":1,\"FileLink\":\"5/i.png\"}]}", AnswerStatus.Unusable, "Invalid JSON at line 1, position 19: the escape \\udc00 is half of a character" },
        { "empty body", ConfigRequestKind.Project, Serve.Ok, "", AnswerStatus.Unusable, "the answer is empty" },
        { "empty body", ConfigRequestKind.CrossPromoProjects, Serve.Ok, "", AnswerStatus.Unusable, "the answer is empty" },
        { "over the size cap", ConfigRequestKind.Placements, Serve.Ok, Oversized, AnswerStatus.TransportError, "Body exceeds limit of 1024 bytes" },
        { "over the size cap, no length given", ConfigRequestKind.CrossPromoFiles, Serve.Chunked, Oversized, AnswerStatus.TransportError, "Body exceeds limit of 1024 bytes" },
        { "error word in a value", ConfigRequestKind.Project, Serve.Ok, "{\"ShowAds\":false,\"Name\":\"Invalid Invaders\"}", AnswerStatus.ErrorWords, "" },
        { "error word in a value", ConfigRequestKind.CrossPromoProjects, Serve.Ok, "{\"Data\":[{\"Id\":3}]}\n{\"Data\":[{\"Project\":3,\"PromoMessage\":\"Sorry, sheep!\"}]}", AnswerStatus.ErrorWords, "" },
        { "missing second line", ConfigRequestKind.CrossPromoProjects, Serve.Ok, "{\"Data\":[{\"Id\":3}]}", AnswerStatus.Unusable, "the answer has no second line" },
        { "HTTP 500 with a good body", ConfigRequestKind.Project, Serve.Status500, "{\"ShowAds\":false}", AnswerStatus.TransportError, "HTTP/1.1 500 Internal Server Error" },
        { "answer never comes", ConfigRequestKind.NetworkData, Serve.Silent, "", AnswerStatus.TransportError, WebRequest.TimeoutError },
        { "connection reset", ConfigRequestKind.Placements, Serve.Reset, "", AnswerStatus.TransportError, "Unable to read data from the transport connection" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_answer_gives_nothing_to_apply(string @case, ConfigRequestKind kind, Serve serve, string body, AnswerStatus status, string reason)
    {
        // The same two fields do for every kind, because the servers here answer without looking
        // at the form.
        var fields = new FormFields().Add("ProjectId", 101).Add("Signature", "s");
        WebRequest request;
        // A reset in mid-body needs control of the raw socket, so it has a server of its own. That
        // server records nothing, which is why the path is checked only in the other branch.
        if (serve == Serve.Reset)
        {
            using var reset = new ResettingServer();
            request = ConfigProtocol.Send(reset.BaseUrl, kind, fields);
            RequestPump.UntilDone(request);
        }
        else
        {
            using var server = Server(serve, body);
            request = ConfigProtocol.Send(server.BaseUrl, kind, fields);
            // The request has to finish inside the using block; disposing the server earlier would
            // break off the answer under test.
            RequestPump.UntilDone(request);
            // Also proves that the client sent the request once, since a retry would leave a
            // second entry.
            Assert.Equal(ConfigProtocol.PathOf(kind), Assert.Single(server.Received).Path);
        }
        var (got, value, why) = ConfigAnswersTests.Read(kind, request.Error, request.Text);

        // Assert.True is used for its message, which names the case and shows the status and
        // reason received.
        Assert.True(status == got, @case + ": " + got + " " + why);
        Assert.Null(value);
        // An empty string is a prefix of any text, so StartsWith would accept every reason here;
        // the rows without one need an exact comparison.
        if (reason.Length == 0) Assert.Equal("", why);
        else Assert.StartsWith(reason, why);
    }

    /// <summary>Starts a good answer, then resets the connection half-way through the body.</summary>
    sealed class ResettingServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known only after Start; BaseUrl is
        /// therefore built after that call.
        /// </summary>
        readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        readonly Task _task;

        public ResettingServer()
        {
            _listener.Start();
            BaseUrl = "http://127.0.0.1:" + ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;
            _task = Task.Run(async () =>
            {
                using var socket = await _listener.AcceptSocketAsync();
                var buffer = new byte[4096];
                await socket.ReceiveAsync(buffer);
                // The head promises 400 bytes but only 22 follow, so the client is still waiting
                // for 378 when the reset comes. The promised length stays under the cap, so the
                // size limit does not end the request first.
                await socket.SendAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 400\r\n\r\n{\"Data\":[{\"Placement\":"));
                // The client reads the head first, so the reset always falls in the body.
                await Task.Delay(50);
                socket.LingerState = new System.Net.Sockets.LingerOption(true, 0); // close with a reset, not a goodbye
                socket.Close();
            });
        }

        public string BaseUrl { get; }

        public void Dispose()
        {
            // Waits before stopping the listener, so that a pending accept is not cut off. Wait
            // rethrows an exception from the task, and it gives up after five seconds if no client
            // ever connects.
            _task.Wait(TimeSpan.FromSeconds(5));
            _listener.Stop();
        }
    }

    /// <summary>
    /// The last arm serves Silent, which has no use for the body. Reset does not get here, as the
    /// test branches off before the call.
    /// </summary>
    static LoopbackServer Server(Serve serve, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        return serve switch
        {
            Serve.Ok => LoopbackServer.Answering(200, bytes),
            Serve.Chunked => LoopbackServer.Answering(200, bytes, chunked: true),
            Serve.Status500 => LoopbackServer.Answering(500, bytes),
            _ => LoopbackServer.Silent(),
        };
    }

}
