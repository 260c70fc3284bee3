using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests.Analytics;

/// <summary>Posts analytics batches as the game does (or as a forger would) and reads the dashboard's tables.</summary>
public sealed class AnalyticsClient : IDisposable
{
    public static readonly (string GameKey, string SecretKey) Keys = ReadShippedKeys();

    // As the game's sender: a batch not answered within the protocol's timeout is sent again.
    readonly HttpClient _http = new() { Timeout = ConfigProtocol.DefaultRequestTimeout };
    readonly string _base;
    readonly Lazy<HttpClient> _signedIn;

    /// <param name="baseAddress">The server.</param>
    /// <param name="dataFolder">Its data folder, where the dashboard's reader gets an account.</param>
    /// <param name="database">Its --database, when it is not the data folder's SQLite file.</param>
    public AnalyticsClient(string baseAddress, string dataFolder, string? database = null)
    {
        _base = baseAddress;
        _signedIn = new(() => ConsoleSignIn.Viewer(baseAddress, dataFolder, database));
    }

    static (string, string) ReadShippedKeys()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ConfigServer.Analytics.AnalyticsModule.ShippedTitlesSeed));
        var t = doc.RootElement.GetProperty("Titles")[0];
        return (t.GetProperty("GameKey").GetString()!, t.GetProperty("SecretKey").GetString()!);
    }

    public static string Line(string eventId, bool progression = true, double? value = null, string session = "0123456789abcdef0123456789abcdef", string time = "2025-03-01T10:00:01.250Z") =>
        "{\"Time\":\"" + time + "\",\"SessionId\":\"" + session + "\",\"Category\":\"" + (progression ? "Progression" : "Design") + "\",\"EventId\":\"" + eventId
        + "\",\"Value\":" + (value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null") + "}";

    public static byte[] Body(IEnumerable<string> lines, string? batchId = null, int? count = null)
    {
        var list = lines.ToList();
        return Encoding.UTF8.GetBytes(AnalyticsProtocol.WriteHeader(batchId ?? AnalyticsProtocol.NewBatchId(), count ?? list.Count) + string.Concat(list.Select(l => l + "\n")));
    }

    /// <summary>Posts a batch; a timeout or a connection that failed answers status -1.</summary>
    public async Task<(int Status, string Text)> Post(byte[] body, string? gameKey = null, string? secret = null, string? signature = null)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(AnalyticsProtocol.ContentType);
        using var message = new HttpRequestMessage(HttpMethod.Post, _base + AnalyticsProtocol.BatchPath) { Content = content };
        message.Headers.Add(AnalyticsProtocol.GameKeyHeader, gameKey ?? Keys.GameKey);
        message.Headers.Add(AnalyticsProtocol.SignatureHeader, signature ?? AnalyticsProtocol.Sign(secret ?? Keys.SecretKey, body));
        try
        {
            using var answer = await _http.SendAsync(message);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (-1, e.Message);
        }
    }

    public Task<string> Page(string path = "/console/dashboard/101") => _signedIn.Value.GetStringAsync(_base + path);

    /// <summary>The rows of the table with the id on the title's page, each as its cells' text.</summary>
    public async Task<List<string[]>> Table(string id)
    {
        string page = await Page();
        int start = page.IndexOf("<table id=\"" + id + "\">", StringComparison.Ordinal);
        Assert.True(start >= 0, "no table " + id);
        string table = page[start..page.IndexOf("</table>", start, StringComparison.Ordinal)];
        return table.Split("<tr>").Skip(2)
            .Select(r => r.Split("<td>").Skip(1).Select(c => System.Net.WebUtility.HtmlDecode(c[..c.IndexOf("</td>", StringComparison.Ordinal)])).ToArray())
            .Where(r => r.Length > 1).ToList();
    }

    public async Task<long> Refusals(string reason) =>
        (await Table("refusals")).Where(r => r[0] == reason).Select(r => long.Parse(r[1].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture)).SingleOrDefault();

    public void Dispose()
    {
        _http.Dispose();
        if (_signedIn.IsValueCreated) _signedIn.Value.Dispose();
    }
}
