using System.Text;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests;

/// <summary>Creatives come from inside the ads folder and from nowhere else.</summary>
public class DownloadTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task CreativeInsideTheFolderIsServedAsItsBytes()
    {
        var (status, body, type) = await server.Get(ConfigProtocol.AdsFolderPath + "2/icon.png");
        Assert.Equal((200, "image/png"), (status, type));
        Assert.Equal(ServerFixture.IconBytes, body);
    }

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
    public async Task AnythingThatWouldLeaveTheFolderIsNotFound(string target, int expected = 404)
    {
        var (status, response) = await server.RawGet(target);

        Assert.Equal(expected, status);
        Assert.DoesNotContain(ServerFixture.Secret, response);
        Assert.DoesNotContain("SQLite format", response);
    }

    [Fact]
    public async Task TheEscapesWouldHaveFoundSomething()
    {
        // The table above means something only if the files it aims at are there.
        Assert.Equal(ServerFixture.Secret, await File.ReadAllTextAsync(Path.Combine(server.DataFolder, "ads", "up", "secret.txt")));
        Assert.StartsWith("SQLite format", Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(server.DataFolder, "configserver.db")), 0, 13));
        Assert.Equal(200, (await server.RawGet("/varnelads/ads/2/icon.png")).Status);
    }
}
