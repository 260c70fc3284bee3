using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Kestra.Tests.Net;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>
/// A configuration server for the house ads only: the promoted-titles answer, the creative list and
/// the files under the ads folder, each as the test sets it. A file can be cut off midway.
/// </summary>
internal sealed class HouseAdServer : IDisposable
{
    readonly LoopbackServer _server;

    public HouseAdServer()
    {
        _server = new LoopbackServer(Respond);
    }

    public string BaseUrl => _server.BaseUrl;

    public string TitlesAnswer { get; set; } = "";
    public string FilesAnswer { get; set; } = "";

    /// <summary>Creatives by link; a missing link answers 404.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    /// <summary>Links whose download stops after a part of the promised length.</summary>
    public ConcurrentDictionary<string, bool> CutOff { get; } = new();

    /// <summary>Links answered with a redirect to the address given.</summary>
    public ConcurrentDictionary<string, string> Redirects { get; } = new();

    public List<ReceivedRequest> Received => _server.Received.ToList();

    public List<string> Downloads => Received.Where(r => r.Method == "GET").Select(r => r.Path[ConfigProtocol.AdsFolderPath.Length..]).ToList();

    /// <summary>Sets both answers from titles (with their sentences) and file rows.</summary>
    public void Promote((int Project, string[] Sentences)[] titles, params (string Name, int Project, int AdType, string FileLink)[] rows)
    {
        TitlesAnswer = "{\"Data\":[" + string.Join(",", titles.Select(t => "{\"Id\":" + t.Project + "}")) + "]}\n"
            + "{\"Data\":[" + string.Join(",", titles.SelectMany(t => t.Sentences.Select(s => "{\"Project\":" + t.Project + ",\"PromoMessage\":" + Quote(s) + "}"))) + "]}";
        FilesAnswer = "{\"Data\":[" + string.Join(",", rows.Select(r =>
            "{\"Name\":" + Quote(r.Name) + ",\"Project\":" + r.Project + ",\"AdType\":" + r.AdType + ",\"FileLink\":" + Quote(r.FileLink)
            + ",\"DownloadLink\":" + Quote("https://store.example/" + r.Project) + "}")) + "]}";
    }

    static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    async Task Respond(HttpListenerContext ctx, CancellationToken stop)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        byte[] body;
        if (path == ConfigProtocol.CrossPromoProjectsPath) body = Encoding.UTF8.GetBytes(TitlesAnswer);
        else if (path == ConfigProtocol.CrossPromoFilesPath) body = Encoding.UTF8.GetBytes(FilesAnswer);
        else if (path.StartsWith(ConfigProtocol.AdsFolderPath, StringComparison.Ordinal)
                 && Redirects.TryGetValue(path[ConfigProtocol.AdsFolderPath.Length..], out var location))
        {
            ctx.Response.StatusCode = 302;
            ctx.Response.RedirectLocation = location;
            body = [];
        }
        else if (path.StartsWith(ConfigProtocol.AdsFolderPath, StringComparison.Ordinal)
                 && Files.TryGetValue(path[ConfigProtocol.AdsFolderPath.Length..], out var file))
        {
            if (CutOff.ContainsKey(path[ConfigProtocol.AdsFolderPath.Length..]))
            {
                ctx.Response.ContentLength64 = file.Length;
                await ctx.Response.OutputStream.WriteAsync(file.AsMemory(0, file.Length / 3), stop);
                await ctx.Response.OutputStream.FlushAsync(stop);
                // The connection drops with two thirds of the file still to come.
                ctx.Response.Abort();
                return;
            }
            body = file;
        }
        else
        {
            ctx.Response.StatusCode = 404;
            body = [];
        }
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body, stop);
    }

    public void Dispose() => _server.Dispose();
}
