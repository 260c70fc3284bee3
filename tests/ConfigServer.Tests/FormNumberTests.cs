/*
 * Posts hand-written form bodies to a running config server and checks the exact refusal for badly
 * written numbers, for numbered project fields that do not fit Count, and for a missing or unknown
 * Brand. The rows of the table all go to the server of the class fixture, and each answer is held
 * against the expected sentence and against the protocol's own error-word check. The signature
 * test starts a server of its own instead, because it needs a seed in which two projects have the
 * same signature.
 */
using System.Text;
using System.Text.Json.Nodes;
using ConfigServer;
using VarnelInteractive.Shared;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests;

/// <summary>Numbers and numbered fields of a form, the Brand of the promoted-titles request, and a signature two projects share.</summary>
public class FormNumberTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    const string Sig = AlphaSignature;
    /// <summary>
    /// The tail of a creative-list form without its Count. A row puts the numbered fields in front
    /// and the Count behind, as in "ProjectId1=2" + Files + "&amp;Count=1".
    /// </summary>
    const string Files = "&Signature=" + Sig + "&Platform=Google";

    /// <summary>
    /// The bodies are raw URL-encoded text, where a bare plus would decode to a space, so a plus
    /// sign has to be written %2B. "ProjectId=%2B1" therefore reaches the number check as "+1", and
    /// the sentence for the field ProjectId%2B1 names it decoded, as ProjectId+1.
    /// </summary>
    public static TheoryData<ConfigRequestKind, string, string> Refusals => new()
    {
        // request, form body, sentence
        { ConfigRequestKind.Placements, "ProjectId=&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=-&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=%2B1&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=--1&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2" + Files + "&Count=%2B1", "Invalid Count: a whole number is expected" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=%2B2" + Files + "&Count=1", "Invalid ProjectId1: a whole number is expected" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2" + Files + "&Count=", "Invalid Count: a whole number is expected" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId0=3" + Files + "&Count=1", "Invalid request: the field ProjectId0 does not match Count" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId-1=3" + Files + "&Count=1", "Invalid request: the field ProjectId-1 does not match Count" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId01=3" + Files + "&Count=1", "Invalid request: the field ProjectId01 does not match Count" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId%2B1=3" + Files + "&Count=1", "Invalid request: the field ProjectId+1 does not match Count" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId=3" + Files + "&Count=1", "Invalid request: the field ProjectId does not match Count" },
        // The promoted-titles request needs its Brand like the network-data request.
        { ConfigRequestKind.CrossPromoProjects, "ProjectId=1&Signature=" + Sig + "&Platform=Google&Category=Casual", "Invalid request: the field Brand is missing" },
        { ConfigRequestKind.CrossPromoProjects, "ProjectId=1&Signature=" + Sig + "&Platform=Google&Brand=Acme&Category=Casual", "Invalid Brand" },
        { ConfigRequestKind.CrossPromoProjects, "ProjectId=1&Signature=" + Sig + "&Platform=Google&Brand=zanthe&Category=Casual", "Invalid Brand" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Malformed_numbers_stray_numbered_fields_and_bad_brands_are_refused(ConfigRequestKind kind, string form, string sentence)
    {
        var (status, body) = await server.Post(ConfigProtocol.PathOf(kind), form);

        // A refusal comes with status 200, so only the sentence tells it from a real answer.
        Assert.Equal((200, sentence), (status, body));
        Assert.True(ConfigProtocol.HasErrorWords(kind, body), "the game would not see this refusal: " + body);
    }

    [Fact]
    public async Task A_signature_two_projects_share_opens_the_creative_list()
    {
        // Gamma is given Alpha's signature: either project's credential must still be taken.
        var seed = JsonNode.Parse(Seed())!;
        // The hash belongs to the salt it was made with, so both are replaced in Gamma; a new hash
        // beside the old salt would not match Sig.
        var (salt, hash) = SignatureHash.Create(Sig);
        // Gamma is taken by position, so this depends on the order of the projects in Seed().
        var gamma = seed["Projects"]![2]!;
        gamma["SignatureSalt"] = Convert.ToHexString(salt);
        gamma["SignatureHash"] = Convert.ToHexString(hash);
        string root = Directory.CreateTempSubdirectory("configserver-shared-sig-").FullName;
        try
        {
            string seedPath = Path.Combine(root, "seed.json");
            File.WriteAllText(seedPath, seed.ToJsonString());
            // The host is declared inside the try, so it is disposed before the finally block
            // deletes the folder that holds its database.
            await using var host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = Path.Combine(root, "data"), SeedFile = seedPath });
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var content = new StringContent(ConfigForms.CrossPromoFiles([2], Sig, Platforms.Google).Encode(), Encoding.UTF8, "application/x-www-form-urlencoded");
            using var response = await client.PostAsync(host.BaseAddress + ConfigProtocol.CrossPromoFilesPath, content);
            string body = await response.Content.ReadAsStringAsync();

            Assert.Contains("2/icon.png", body, StringComparison.Ordinal);
            Assert.False(ConfigProtocol.HasErrorWords(ConfigRequestKind.CrossPromoFiles, body), body);
        }
        finally
        {
            // A file still in use must not turn a passed test into a failed one.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
