/*
 * Checks how a config server starts, what it keeps over a restart, and what it writes to its log.
 * The region and log tests use the fixture's running server, while the others start hosts of their
 * own. Those hosts keep their data under the fixture's root, in one folder per test, so no test
 * meets another's database. The tests that start a second host on the same folder rely on the
 * first being stopped or having failed to start. The Post helpers at the end send a form to
 * whichever host they are given.
 */
using System.Text;
using ConfigServer;
using VarnelInteractive.Shared;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests;

/// <summary>Starting, seeding, the region setting and the log of a server.</summary>
public class HostTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData(RegionAnswer.InEEA, 200, "{\"is_request_in_eea_or_unknown\":true}")]
    [InlineData(RegionAnswer.NotInEEA, 200, "{\"is_request_in_eea_or_unknown\":false}")]
    [InlineData(RegionAnswer.Unknown, 200, "null")]
    [InlineData(RegionAnswer.Failing, 503, "")]
    public async Task Region_answer_follows_the_setting_while_running(RegionAnswer region, int status, string body)
    {
        // The region is changed on the running host, and the next request must already show it.
        server.Host.Region = region;
        try
        {
            var (got, bytes, _) = await server.Get(ConfigProtocol.RegionPath);
            Assert.Equal((status, body), (got, Encoding.UTF8.GetString(bytes)));
        }
        finally
        {
            // The server is shared with the other tests of the class, so the setting goes back
            // even when the assertion fails.
            server.Host.Region = RegionAnswer.NotInEEA;
        }
    }

    [Fact]
    public async Task A_restart_keeps_the_region_answer_unless_it_is_given_again()
    {
        // The four starts use this one folder, which is what can carry the answer from one to the
        // next.
        string folder = Path.Combine(server.Root, "region-restart");
        // Starts a host, asks for the region once and stops the host again on return, so the next
        // start finds the folder free. Status and body are joined by a space, which is why an
        // empty body gives "503 " with the space left at its end.
        async Task<string> Start(RegionAnswer? region)
        {
            await using var host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = folder, SeedFile = server.SeedPath, Region = region });
            using var http = new HttpClient();
            using var answer = await http.GetAsync(host.BaseAddress + ConfigProtocol.RegionPath);
            return (int)answer.StatusCode + " " + await answer.Content.ReadAsStringAsync();
        }
        // The order of the starts matters. With nothing given or stored the answer is false; then
        // Unknown is given and answered as null.
        Assert.Equal("200 {\"is_request_in_eea_or_unknown\":false}", await Start(null));
        Assert.Equal("200 null", await Start(RegionAnswer.Unknown));
        // No region is given here, so null can only come from the start before; a server that
        // forgot it would answer false again.
        Assert.Equal("200 null", await Start(null));
        Assert.Equal("503 ", await Start(RegionAnswer.Failing));
    }

    [Fact]
    public async Task Signature_is_in_no_log_line()
    {
        string[] forms =
        [
            ConfigForms.Project(1, AlphaSignature, "1", Platforms.Google).Encode(),
            ConfigForms.Placements(1, AlphaSignature + "-wrong", Platforms.Google).Encode(),
            ConfigForms.NetworkData(1, AlphaSignature, Platforms.Amazon, Brands.Zanthe).Encode(),
            ConfigForms.CrossPromoFiles([2, 99], AlphaSignature, Platforms.Google).Encode(),
        ];
        // Each form goes to the project path, whichever request it was built for, so the log is
        // also tested with signatures inside forms that do not fit the request.
        foreach (string form in forms) await server.Post(ConfigProtocol.PathOf(ConfigRequestKind.Project), form);
        await server.Post(ConfigProtocol.PlacementsPath, forms[1]);
        await server.Post(ConfigProtocol.CrossPromoFilesPath, forms[3]);

        Assert.Contains(server.Log.Lines, l => l.Contains("Signature mismatch", StringComparison.Ordinal)); // the refusals were logged
        // The literal must stay a part of AlphaSignature, or this check would pass without proving
        // anything. As a fragment it also catches the signature with "-wrong" added.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("alpha-signature", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Empty_database_is_seeded_once_and_kept_afterwards()
    {
        string data = Path.Combine(server.Root, "reseed");
        string first = Path.Combine(server.Root, "first.json"), second = Path.Combine(server.Root, "second.json");
        File.WriteAllText(first, Seed(alphaId: 40, alphaName: "First"));
        File.WriteAllText(second, Seed(alphaId: 50, alphaName: "Second"));

        // The block form of await using stops the first host before the second opens the same data
        // folder.
        await using (var a = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = data, SeedFile = first }))
            Assert.Equal(200, (await Post(a, 40)).Status);
        await using var b = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = data, SeedFile = second });

        // The second seed knows only 50 and the database only 40. An answer for 40 and a refusal
        // for 50 show that a filled database is not seeded again.
        Assert.StartsWith("{\"TestAds\"", (await Post(b, 40)).Body);
        Assert.Equal("Sorry, there is no project with the ID 50", (await Post(b, 50)).Body);
    }

    [Fact]
    public void Database_that_cannot_be_read_is_left_as_it_is()
    {
        string data = Path.Combine(server.Root, "corrupt");
        Directory.CreateDirectory(data);
        string db = Path.Combine(data, ConfigServerOptions.DatabaseFileName);
        // Plain letters are no database. The whole content is compared afterwards, so a start that
        // emptied, replaced or reseeded the file would be noticed.
        byte[] garbage = Encoding.ASCII.GetBytes(new string('x', 4096));
        File.WriteAllBytes(db, garbage);

        // Start throws before it returns a host, so there is nothing to dispose here.
        var e = Assert.Throws<InvalidOperationException>(() => ConfigServerHost.Start(new ConfigServerOptions { DataFolder = data, SeedFile = server.SeedPath }));

        Assert.Contains("cannot be read", e.Message);
        Assert.Equal(garbage, File.ReadAllBytes(db));
    }

    [Fact]
    public async Task Seed_that_names_an_unknown_placement_seeds_nothing()
    {
        string data = Path.Combine(server.Root, "badseed");
        string bad = Path.Combine(server.Root, "bad.json");
        File.WriteAllText(bad, Seed(placement: "Lobby"));

        var e = Assert.Throws<InvalidOperationException>(() => ConfigServerHost.Start(new ConfigServerOptions { DataFolder = data, SeedFile = bad }));
        Assert.Contains("unknown placement \"Lobby\"", e.Message);

        // Nothing half-written stayed behind: the next start with a good seed fills the database.
        await using var host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = data, SeedFile = server.SeedPath });
        Assert.Equal(200, (await Post(host, 1)).Status);
        // Status 200 alone proves little, since refusals carry it too. The opening brace tells a
        // JSON answer from a refusal sentence.
        Assert.StartsWith("{", (await Post(host, 1)).Body);
    }

    [Fact]
    public async Task Shipped_seed_accepts_the_games_own_settings()
    {
        // The game's settings asset carries the project number and signature the shipped seed knows by hash.
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "SheepHerd.slnx"))) repo = Path.GetDirectoryName(repo)!;
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(repo, "src/SheepHerd/Content/Resources/VarnelInteractive/Orvane/ORVSettings.json")))!;
        // Number and signature are read from the asset, so changing them there without changing
        // the shipped seed makes this test fail.
        int id = (int)settings["ProjectID"]!;
        string signature = (string)settings["UserSignature"]!;
        // No SeedFile is given, so the host has to fill its new database from the seed it ships
        // with.
        await using var host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = Path.Combine(server.Root, "shipped") });

        // The rows do not all use one platform: the placements are asked for KestraStore, so the
        // shipped seed must have them synced there as well as the Google data.
        foreach (var (kind, form) in new[]
        {
            (ConfigRequestKind.Project, ConfigForms.Project(id, signature, "1.0.0", Platforms.Google)),
            (ConfigRequestKind.Placements, ConfigForms.Placements(id, signature, Platforms.KestraStore)),
            (ConfigRequestKind.NetworkData, ConfigForms.NetworkData(id, signature, Platforms.Google, Brands.Zanthe)),
            (ConfigRequestKind.CrossPromoProjects, ConfigForms.CrossPromoProjects(id, signature, Platforms.Google, Brands.Zanthe, ProjectCategory.Casual)),
        })
        {
            string body = (await Post(host, ConfigProtocol.PathOf(kind), form.Encode())).Body;
            Assert.False(ConfigProtocol.HasErrorWords(kind, body), kind + ": " + body);
        }
    }

    /// <summary>
    /// Alpha's signature is sent whatever the project number. It fits 40 in the seeding test
    /// because Seed(alphaId: 40) gives that number to Alpha itself.
    /// </summary>
    static Task<(int Status, string Body)> Post(ConfigServerHost host, int project) =>
        Post(host, ConfigProtocol.ProjectPath, ConfigForms.Project(project, AlphaSignature, "1", Platforms.Google).Encode());

    /// <summary>
    /// Returns the status instead of throwing on a bad one, so that a test can compare status and
    /// body together.
    /// </summary>
    static async Task<(int Status, string Body)> Post(ConfigServerHost host, string path, string form)
    {
        using var client = new HttpClient();
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await client.PostAsync(host.BaseAddress + path, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
