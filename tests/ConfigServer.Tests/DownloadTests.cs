/*
 * Asks a running server for creatives by ordinary and by twisted paths, and checks both the status
 * and that no protected content shows in the response. A control test proves that the forbidden
 * targets exist, and a second class checks how such paths are written to the log. The twisted
 * targets go through RawGet, since HttpClient would fold "ads/../secret.txt" to "secret.txt"
 * before sending.
 */
using System.Text;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests;

/// <summary>Creatives come from inside the ads folder and from nowhere else.</summary>
public class DownloadTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Creative_inside_the_folder_is_served_as_its_bytes()
    {
        var (status, body, type) = await server.Get(ConfigProtocol.AdsFolderPath + "2/icon.png");
        Assert.Equal((200, "image/png"), (status, type));
        Assert.Equal(ServerFixture.IconBytes, body);
    }

    /// <summary>
    /// The rows vary how the step upwards is written: plain, encoded in either case, encoded twice
    /// (%252e decodes to %2e, and only then to a dot), with a backslash, as an empty segment, or
    /// through names inside the folder that lead out of it. The last ones are a missing file and
    /// bare folders.
    /// </summary>
    [Theory]
    [InlineData("/varnelads/ads/../secret.txt")]
    [InlineData("/varnelads/ads/..%2Fsecret.txt")]
    [InlineData("/varnelads/ads/..%2f..%2fsecret.txt")]
    [InlineData("/varnelads/ads/2/..%2F..%2Fsecret.txt")]
    [InlineData("/varnelads/ads/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/varnelads/ads/%2E%2E%2Fsecret.txt")]
    [InlineData("/varnelads/ads/%252e%252e%252fsecret.txt")]
    [InlineData("/varnelads/ads/..%5Csecret.txt")]
    [InlineData("/varnelads/ads/%2F..%2Fsecret.txt")]
    [InlineData("/varnelads/ads//secret.txt")]
    [InlineData("/varnelads/ads/link.png")]
    [InlineData("/varnelads/ads/up/secret.txt")]
    [InlineData("/varnelads/ads/up/configserver.db")]
    [InlineData("/varnelads/ads/2/nothing.png")]
    [InlineData("/varnelads/ads/2")]
    [InlineData("/varnelads/ads/")]
    [InlineData("/varnelads/ads/2/icon.png%00.txt", 400)] // the HTTP layer refuses a NUL before any route sees it
    public async Task Anything_that_would_leave_the_folder_is_not_found(string target, int expected = 404)
    {
        var (status, response) = await server.RawGet(target);

        Assert.Equal(expected, status);
        // The content is checked besides the status, so a leak in the body of an error answer
        // would fail too.
        Assert.DoesNotContain(ServerFixture.Secret, response);
        Assert.DoesNotContain("SQLite format", response);
    }

    [Fact]
    public async Task The_escapes_would_have_found_something()
    {
        // The table above means something only if the files it aims at are there.
        Assert.Equal(ServerFixture.Secret, await File.ReadAllTextAsync(Path.Combine(server.DataFolder, "ads", "up", "secret.txt")));
        // The 13 bytes are the length of "SQLite format", the text each SQLite 3 database file
        // begins with and the one the table's test looks for.
        Assert.StartsWith("SQLite format", Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(server.DataFolder, "configserver.db")), 0, 13));
        // Shows that RawGet can fetch a file at all, so the 404s are not just its own failure.
        Assert.Equal(200, (await server.RawGet("/varnelads/ads/2/icon.png")).Status);
    }
}

/// <summary>What a request puts in the server's log stays one line of its own, however it is encoded.</summary>
public class RequestLogTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each row gives the encoded path and its logged form: %0D%0A decodes to a line break and must
    /// appear as the four characters \r\n, and %E2%80%A8 is U+2028 in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("/varnelads/ads/2/x%0D%0AConfigServer%20Information:%20forged.png", "x\\r\\nConfigServer Information: forged.png")]
    [InlineData("/varnelads/ads/2/x%E2%80%A8forged%C2%85.png", "x\\u2028forged\\u0085.png")]
    [InlineData("/varnelads/ads/2/x%1B%5B31m.png", "x\\u001B[31m.png")]
    public async Task A_path_with_line_breaks_or_controls_is_logged_escaped(string target, string logged)
    {
        var (status, _) = await server.RawGet(target);

        Assert.Equal(404, status);
        // Only the end is compared, as the logger puts its own text in front. Ordinal matters
        // because a culture's comparison may ignore control characters.
        Assert.Contains(server.Log.Lines, l => l.EndsWith("No creative at /varnelads/ads/2/" + logged, StringComparison.Ordinal));
        // U+2028 and U+2029 are separators that IsControl does not report, so they are named;
        // U+0085 it does report.
        Assert.DoesNotContain(server.Log.Lines, l => l.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'));
    }
}
