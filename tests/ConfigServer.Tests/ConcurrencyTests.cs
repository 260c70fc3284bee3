/*
 * Posts nine different requests one by one to record their bodies, then 360 at once, and holds
 * each body against the recorded one for the same request. The recorded bodies are the only
 * expected values, so nothing may change the fixture's data between the two passes.
 */
using VarnelInteractive.Shared;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests;

/// <summary>
/// Requests that share the server's open connections and prepared statements: answered at once and
/// in any mix, each gets the answer it gets alone (no parameters or rows of a neighbour's request).
/// </summary>
public class ConcurrencyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Mixed_requests_at_once_answer_as_each_does_alone()
    {
        // Several entries share a path and differ in signature, platform or the ids asked for, so
        // that a parameter leaking between two uses of one statement changes a body.
        var requests = new (string Path, string Form)[]
        {
            (ConfigProtocol.ProjectPath, ConfigForms.Project(1, AlphaSignature, "1.0.0", Platforms.Google).Encode()),
            (ConfigProtocol.ProjectPath, ConfigForms.Project(2, AlphaSignature, "1.0.0", Platforms.Google).Encode()),
            (ConfigProtocol.PlacementsPath, ConfigForms.Placements(1, AlphaSignature, Platforms.Google).Encode()),
            (ConfigProtocol.PlacementsPath, ConfigForms.Placements(1, AlphaSignature, Platforms.Apple).Encode()),
            (ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(1, AlphaSignature, Platforms.Google, Brands.Zanthe).Encode()),
            (ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([2, 3], AlphaSignature, Platforms.Google).Encode()),
            (ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([3, 2], BetaSignature, Platforms.Apple).Encode()),
            (ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([2, 9], AlphaSignature, Platforms.Google).Encode()),
            (ConfigProtocol.CrossPromoProjectsPath, ConfigForms.CrossPromoProjects(1, AlphaSignature, Platforms.Google, Brands.Zanthe, ProjectCategory.Casual).Encode()),
        };
        var alone = new string[requests.Length];
        for (int i = 0; i < requests.Length; i++) alone[i] = (await server.Post(requests[i].Path, requests[i].Form)).Body;
        Assert.Equal(requests.Length, alone.Distinct().Count()); // a mix-up only shows between answers that differ

        const int Rounds = 40;
        // The remainder interleaves the kinds: n = 0 to 8 sends each request once and n = 9 starts
        // again with the first. WhenAll starts all the tasks without waiting for any answer.
        var answers = await Task.WhenAll(Enumerable.Range(0, Rounds * requests.Length).Select(async n =>
        {
            var (path, form) = requests[n % requests.Length];
            // The index travels with the body, so a mismatch is judged against the right request
            // whatever order the answers come in.
            return (n % requests.Length, (await server.Post(path, form)).Body);
        }));

        foreach (var (which, body) in answers) Assert.Equal(alone[which], body);
    }
}
