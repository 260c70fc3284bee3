/*
 * Sends batches over HTTP to a running server and reads the results back from the dashboard's
 * HTML, so signing, parsing, storing and display are tested together. The tests of the class share
 * one server and its data, which is why the refusal tests compare counts taken before and after a
 * request, and the table test looks for rows instead of comparing whole tables. StoredEvents and
 * Eventually support those comparisons.
 */
using System.Text;
using ConfigServer.Analytics;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests.Analytics;

/// <summary>The server takes signed batches of good events into the dashboard's sums and refuses, and counts, everything else.</summary>
public sealed class IngestionTests : IClassFixture<ServerFixture>
{
    readonly ServerFixture _server;

    public IngestionTests(ServerFixture server) { _server = server; }

    /// <summary>
    /// Session ids have 32 characters; a value such as "not-a-session" gets its line refused.
    /// </summary>
    static string Hex(char c) => new(c, 32);

    [Fact]
    public async Task A_signed_batch_is_summed_into_every_table_of_the_title()
    {
        using var client = new AnalyticsClient(_server.Host.BaseAddress, _server.DataFolder);
        string a = Hex('a'), b = Hex('b');
        // Session a plays levels 7 and 8. Session b starts level 7 on the following day, while its
        // ad lines keep the default time on 2025-03-01, so b belongs to both days.
        var lines = new[]
        {
            AnalyticsClient.Line("Start:GamePlay", session: a),
            AnalyticsClient.Line("Start:7", session: a), AnalyticsClient.Line("Fail:7", session: a), AnalyticsClient.Line("Start:7", session: a),
            AnalyticsClient.Line("Complete:7", session: a), AnalyticsClient.Line("Start:8", session: a),
            AnalyticsClient.Line("Start:7", session: b, time: "2025-03-02T00:00:00.000Z"),
            AnalyticsClient.Line("Ads:INTERSTITIAL:MainMenu:ADMOBSTATICNTERSTITIAL:Shown", progression: false, session: b),
            AnalyticsClient.Line("Ads:INTERSTITIAL:MainMenu:ADMOBSTATICNTERSTITIAL:Clicked", progression: false, session: b),
            AnalyticsClient.Line("VanrelAds:ICON:Meadow Run:Google:Displayed", progression: false, session: b),
            AnalyticsClient.Line("VanrelAds:ICON:Meadow Run:Google:Clicked", progression: false, session: b),
        };
        var (status, text) = await client.Post(AnalyticsClient.Body(lines));
        // All eleven lines count as stored, including Start:GamePlay, which names a screen and not
        // a level number.
        Assert.Equal((200, "{\"Stored\":11,\"Refused\":0}"), (status, text));

        // The cells are level, starts, completions, failures, sessions and the share of players
        // who reached the level: two of two is 100.0 %, one of two is 50.0 %.
        var levels = await client.Table("levels");
        // Level 7: three starts by two sessions, one win, one loss; level 8 reached by one of the two.
        Assert.Contains(levels, r => r.SequenceEqual(new[] { "7", "3", "1", "1", "2", "100.0 %" }));
        Assert.Contains(levels, r => r.SequenceEqual(new[] { "8", "1", "0", "0", "1", "50.0 %" }));
        Assert.Contains(await client.Table("ads"), r => r.SequenceEqual(new[] { "INTERSTITIAL", "MainMenu", "ADMOBSTATICNTERSTITIAL", "1", "1" }));
        Assert.Contains(await client.Table("houseads"), r => r.SequenceEqual(new[] { "Meadow Run", "1", "1" }));
        var days = await client.Table("sessions");
        // Sessions are counted once per day, however many lines they sent: a and b on the first
        // day, b alone on the second.
        Assert.Contains(days, r => r.SequenceEqual(new[] { "2025-03-01", "2" }));
        Assert.Contains(days, r => r.SequenceEqual(new[] { "2025-03-02", "1" }));
    }

    /// <summary>
    /// Rows carry functions instead of finished bodies because the client exists only once the test
    /// runs. The body is also built at that moment, with a new batch id unless the row sets one, so
    /// a row is not mistaken for a replay of another. The oversized body has lines of 170 bytes
    /// with their line break, about 510,000 bytes for 3000 of them.
    /// </summary>
    public static TheoryData<string, Func<AnalyticsClient, Task<(int, string)>>, int, string> Refusals() => new()
    {
        { "wrong signature", c => c.Post(AnalyticsClient.Body([AnalyticsClient.Line("Start:1")]), secret: "not-the-secret"), 401, nameof(RefusalReason.WrongSignature) },
        { "signature of another body", c => c.Post(AnalyticsClient.Body([AnalyticsClient.Line("Start:1")]),
            signature: AnalyticsProtocol.Sign(AnalyticsClient.Keys.SecretKey, AnalyticsClient.Body([AnalyticsClient.Line("Start:2")]))), 401, nameof(RefusalReason.WrongSignature) },
        { "replay", async c =>
            {
                // The body is built once and posted twice, so both requests carry the same batch
                // id. Building it again would give a new id and no replay.
                byte[] body = AnalyticsClient.Body([AnalyticsClient.Line("Start:1")]);
                // The first copy has to be accepted, or the second answer would prove nothing
                // about replays.
                Assert.Equal(200, (await c.Post(body)).Item1);
                return await c.Post(body);
            }, AnalyticsProtocol.AlreadyStoredStatus, nameof(RefusalReason.Replay) },
        { "oversized body", c => c.Post(AnalyticsClient.Body(Enumerable.Repeat(AnalyticsClient.Line("Start:" + new string('9', 30)), 3000))), 413, nameof(RefusalReason.Oversized) },
        { "more events than a batch holds", c => c.Post(AnalyticsClient.Body(Enumerable.Repeat(AnalyticsClient.Line("Start:1"), AnalyticsProtocol.MaxBatchEvents + 1))), 413, nameof(RefusalReason.Oversized) },
        { "header counts other lines", c => c.Post(AnalyticsClient.Body([AnalyticsClient.Line("Start:1")], count: 2)), 400, nameof(RefusalReason.MalformedBatch) },
        { "batch id not hex", c => c.Post(AnalyticsClient.Body([AnalyticsClient.Line("Start:1")], batchId: new string('Z', 32))), 400, nameof(RefusalReason.MalformedBatch) },
        { "no header", c => c.Post(Encoding.UTF8.GetBytes(AnalyticsClient.Line("Start:1") + "\n")), 400, nameof(RefusalReason.MalformedBatch) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_batch_is_refused_whole_and_counted(string what, Func<AnalyticsClient, Task<(int, string)>> send, int status, string reason)
    {
        using var client = new AnalyticsClient(_server.Host.BaseAddress, _server.DataFolder);
        // Both counts are read before sending because earlier tests have left refusals and events
        // on the shared server.
        long before = await client.Refusals(reason);
        long events = await StoredEvents(client);
        var (got, text) = await send(client);
        // The message names the row and shows the server's answer, including -1 with the exception
        // text when the request timed out or the connection failed.
        Assert.True(got == status, what + ": " + got + " " + text);
        // The count may lag behind the answer, so it is polled. It must grow by exactly one, for
        // the batch as a whole and not for its lines.
        Assert.Equal(before + 1, await Eventually(() => client.Refusals(reason), before + 1));
        // A replay's first copy was stored; nothing else of a refused batch is.
        Assert.Equal(events + (reason == nameof(RefusalReason.Replay) ? 1 : 0), await StoredEvents(client));
    }

    [Fact]
    public async Task Malformed_lines_are_refused_one_by_one_and_the_rest_is_stored()
    {
        using var client = new AnalyticsClient(_server.Host.BaseAddress, _server.DataFolder);
        long before = await client.Refusals(nameof(RefusalReason.MalformedLine));
        // Two of these seven lines are good, the first and the last. The header counts all seven,
        // so the batch itself is well formed and the bad lines are judged one at a time.
        var lines = new[]
        {
            AnalyticsClient.Line("Start:3"),
            "{\"Time\":\"2025-03-01T10:00:01.250Z\"", // cut short
            AnalyticsClient.Line("Shop/Hat", progression: false), // a character the rules refuse
            AnalyticsClient.Line("Complete:3", value: 2), // progression carries no value
            AnalyticsClient.Line("Start:3", session: "not-a-session"),
            AnalyticsClient.Line("Start:3", time: "yesterday"),
            AnalyticsClient.Line("Fail:3"),
        };
        // Refused lines do not change the status: the answer stays 200 and reports them beside the
        // stored ones.
        Assert.Equal((200, "{\"Stored\":2,\"Refused\":5}"), await client.Post(AnalyticsClient.Body(lines)));
        // No polling here, unlike in the test of whole batches: these refusals are expected to be
        // counted by the time the answer arrives.
        Assert.Equal(before + 5, await client.Refusals(nameof(RefusalReason.MalformedLine)));
    }

    [Fact]
    public async Task An_unknown_game_key_is_refused()
    {
        using var client = new AnalyticsClient(_server.Host.BaseAddress, _server.DataFolder);
        // The signature is made with the shipped secret, so the game key is the part that is
        // wrong. The status is the same 401 as for a wrong signature.
        var (status, _) = await client.Post(AnalyticsClient.Body([AnalyticsClient.Line("Start:1")]), gameKey: "some-other-title");
        Assert.Equal(401, status);
    }

    [Theory]
    [InlineData("/console/dashboard")]
    [InlineData("/console/dashboard/101")]
    [InlineData("/console/dashboard/101/levels.svg")]
    public async Task The_dashboard_shows_nothing_without_a_sign_in(string path)
    {
        // With redirects followed, the client would fetch the login page and the 302 would never
        // be seen.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var answer = await http.GetAsync(_server.Host.BaseAddress + path);
        Assert.Equal(302, (int)answer.StatusCode);
        // AbsolutePath throws on a relative address, so this also requires the server to send a
        // full Location.
        Assert.StartsWith("/console/login", answer.Headers.Location!.AbsolutePath, StringComparison.Ordinal);
    }

    static async Task<long> StoredEvents(AnalyticsClient client)
    {
        // Reads the number between the last <p> before the phrase and the phrase itself; the 3
        // skips the tag. From "<p>1,234 events stored." it takes "1,234" and, without the comma,
        // returns 1234.
        string page = await client.Page();
        int end = page.IndexOf(" events stored.", StringComparison.Ordinal);
        int start = page.LastIndexOf("<p>", end, StringComparison.Ordinal) + 3;
        return long.Parse(page[start..end].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Refusals before the body is read are counted by the writer after the answer has gone.
    static async Task<long> Eventually(Func<Task<long>> read, long expected)
    {
        // Reads once at once, then up to 100 more times with 20 ms between, so a wrong count costs
        // at least two seconds. The last value is returned even if it does not match, which lets
        // the caller's assertion show the real number.
        long value = await read();
        for (int i = 0; i < 100 && value != expected; i++)
        {
            await Task.Delay(20);
            value = await read();
        }
        return value;
    }
}
