/*
 * Posts encoded forms to a server shared by the whole class and checks the answers at two levels.
 * The raw body is compared where its exact text matters, and ConfigAnswers parses it to show that
 * the client's reader accepts it. The expected values come from the fixture's seed, and the tests
 * change nothing on the server, so they can run in any order. Where a test passes body to
 * Assert.True, it is the message that shows the answer when parsing fails.
 */
using VarnelInteractive.Shared;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests;

/// <summary>Requests 1-5 over real HTTP, formed the way the game forms them and read back with the game's readers.</summary>
public class RequestTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Project_record_of_the_platform()
    {
        var (status, body) = await server.Post(ConfigProtocol.ProjectPath, ConfigForms.Project(1, AlphaSignature, "1.0.0", Platforms.Google).Encode());

        Assert.Equal(200, status);
        // Compared as text, so the order of the keys counts too. The unset full-screen interval is
        // left out of the answer rather than written as null.
        Assert.Equal("{\"TestAds\":true,\"ShowAds\":false,\"ShowCrossPromo\":true,\"EnableLog\":false,\"CampaignType\":2,\"CampaignOverride\":1}", body);
        Assert.True(ConfigAnswers.ReadProject(null, body).IsUsable);
    }

    [Fact]
    public async Task Placements_in_their_order()
    {
        var (_, body) = await server.Post(ConfigProtocol.PlacementsPath, ConfigForms.Placements(1, AlphaSignature, Platforms.Google).Encode());

        var answer = ConfigAnswers.ReadPlacements(null, body);
        Assert.True(answer.IsUsable, body);
        // The placement that is not in use is answered too, with Use false, and the order is part
        // of the check.
        Assert.Equal([(false, PlacementNames.PauseScreen, PlacementTypes.CrossPromo), (true, PlacementNames.MainMenu, PlacementTypes.Both)],
            answer.Value!.Select(p => (p.Use, p.PlacementName, p.PlacementType)));
    }

    [Fact]
    public async Task Network_rows_of_one_sequence_come_together_under_one_list_number()
    {
        var (_, body) = await server.Post(ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(1, AlphaSignature, Platforms.Google, Brands.Zanthe).Encode());

        var answer = ConfigAnswers.ReadNetworkData(null, body);
        Assert.True(answer.IsUsable, body);
        var rows = answer.Value!;
        // The last number is the place within a sequence: 0 and 1 for the two MainMenu networks,
        // then 0 again as the next sequence begins.
        Assert.Equal([("MainMenu", "RoundRobin", 5, "INMOBIBANNER", 0), ("MainMenu", "RoundRobin", 5, "ADMOBBANNER", 1), ("GamePlayInterstitial", "Sequential", 2, "VUNGLEVIDEOINTERSTITIAL", 0)],
            rows.Select(r => (r.Placement!, r.IterationType!, r.Adtype, r.Network!, r.SortIndex)));
        Assert.Equal(rows[0].NetworkListId, rows[1].NetworkListId);
        Assert.NotEqual(rows[1].NetworkListId, rows[2].NetworkListId);
    }

    [Fact]
    public async Task Promoted_titles_with_their_sentences_in_two_lines()
    {
        var (_, body) = await server.Post(ConfigProtocol.CrossPromoProjectsPath,
            ConfigForms.CrossPromoProjects(1, AlphaSignature, Platforms.Google, Brands.Zanthe, ProjectCategory.Casual).Encode());

        // The body is two JSON documents parted by a line break, first the titles, then their
        // sentences. Title 3 has no sentence and still appears in the first line.
        Assert.Equal("{\"Data\":[{\"Id\":2},{\"Id\":3}]}\n{\"Data\":[{\"Project\":2,\"PromoMessage\":\"Beta is fun\"},{\"Project\":2,\"PromoMessage\":\"Herd with Beta\"}]}", body);
        Assert.True(ConfigAnswers.ReadCrossPromoProjects(null, body).IsUsable);
    }

    [Theory]
    [InlineData(1, AlphaSignature, Platforms.Apple)]  // a record, but nothing promoted there
    [InlineData(2, BetaSignature, Platforms.Google)]
    public async Task Nothing_to_promote(int project, string signature, Platforms platform)
    {
        var (status, body) = await server.Post(ConfigProtocol.CrossPromoProjectsPath,
            ConfigForms.CrossPromoProjects(project, signature, platform, Brands.Morvik, ProjectCategory.Word).Encode());

        // Having nothing to promote is no error: the status stays 200 and the body is plain text
        // instead of JSON, which the reader turns into a status of its own.
        Assert.Equal((200, "No Promo Message Synced"), (status, body));
        Assert.Equal(AnswerStatus.NothingToPromote, ConfigAnswers.ReadCrossPromoProjects(null, body).Status);
    }

    /// <summary>
    /// A title without files on the asked platform is left out without an error: asking for 3 and 2
    /// on Google gives the rows of 2 alone. An empty list of titles gives an empty but usable
    /// answer.
    /// </summary>
    [Theory]
    // titles asked, platform, rows answered (project, ad type, link, store page)
    [InlineData(new[] { 3, 2 }, Platforms.Google, "2:1:2/icon.png:https://store/beta|2:2:2/interstitial.png:https://store/beta")]
    [InlineData(new[] { 3 }, Platforms.Apple, "3:1:3/icon.png:https://store/gamma")]
    [InlineData(new[] { 1 }, Platforms.Google, "")]
    [InlineData(new int[0], Platforms.Google, "")]
    public async Task Creative_files_of_the_titles_sold_on_the_platform(int[] titles, Platforms platform, string rows)
    {
        // Any project's signature may ask: the request names only the promoted titles.
        var (_, body) = await server.Post(ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles(titles, BetaSignature, platform).Encode());

        var answer = ConfigAnswers.ReadCrossPromoFiles(null, body);
        Assert.True(answer.IsUsable, body);
        // Each row is flattened to project, ad type, link and store page, with "|" between rows,
        // so a single string checks content, order and count.
        Assert.Equal(rows, string.Join("|", answer.Value!.Select(r => r.Project + ":" + r.AdType + ":" + r.FileLink + ":" + r.DownloadLink)));
        // With no rows this check passes by itself; the comparison above is what covers the empty
        // cases.
        Assert.All(answer.Value!, r => Assert.Equal(r.Project == 2 ? "Beta" : "Gamma", r.Name));
    }
}
