/*
 * Checks the console's rules against the game's own enums, grouping and refusal check, so that the
 * two cannot drift apart unnoticed. A last test takes a column out of a seeded database, starts a
 * server on it again and follows one saved change through the store, the server's answer and the
 * audit.
 */
using ConfigServer.AdminConsole;
using Microsoft.Data.Sqlite;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests.Console;

/// <summary>The console refuses exactly what the game's readers refuse, and older databases take the interval column.</summary>
public sealed class ConsoleRulesTests
{
    /// <summary>
    /// Each row pairs an ad type with the names of that kind's enum, in the order of the enum's
    /// values.
    /// </summary>
    public static TheoryData<int, string[]> Kinds => new()
    {
        { (int)AdTypes.BANNER, Enum.GetNames<BannerAdSequence.AdvertType>() },
        { (int)AdTypes.INTERSTITIAL, Enum.GetNames<InterstitialAdSequence.AdvertType>() },
        { (int)AdTypes.REWARDED, Enum.GetNames<RewardedAdSequence.AdvertType>() },
        { (int)AdTypes.NATIVE, Enum.GetNames<NativeAdSequence.AdvertType>() },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_networks_of_each_kind_are_the_game_s_and_every_sequence_the_console_accepts_the_game_groups(int adtype, string[] game)
    {
        // The comparison includes order, so a network added to or moved in the game's enum fails
        // here until the console's list follows.
        Assert.Equal(game, ConsoleRules.Networks[adtype]);
        Assert.Equal(Enum.GetNames<IterationTypes>(), ConsoleRules.IterationTypes);
        var rows = new SequenceRows("GamePlayInterstitial", "RoundRobin", adtype, game);
        Assert.Null(ConsoleRules.CheckSequence(rows));
        // The same sequence as the rows the game receives: one per network, with its position as
        // SortIndex, so the first name gets 0 and the second 1.
        var wire = game.Select((n, i) => new NetworkServerDataFetch { Placement = rows.Placement, IterationType = rows.IterationType, Adtype = adtype, Network = n, NetworkListId = 1, SortIndex = i }).ToList();
        Assert.True(NetworkSequences.TryGroup(wire, out _, out string reason), reason);
        // A name of another kind, or a case the game does not accept, is refused with the name.
        Assert.Contains("\"inmobibanner\"", ConsoleRules.CheckSequence(rows with { Networks = ["inmobibanner"] }));
    }

    [Theory]
    [InlineData("Herd them home", true)]
    [InlineData("Sorry, no sheep today", false)]
    [InlineData("A MISMATCH of colours", false)]
    [InlineData("Failed? Try again", false)]
    [InlineData("<script>alert(1)</script>", true)]
    public void A_sentence_the_game_would_take_for_a_refusal_is_refused(string sentence, bool accepted)
    {
        // One sentence goes through both checks, which must give opposite results: what the game
        // reads as an error the console must refuse. Markup passes, since the game's check does
        // not take it for an error.
        Assert.Equal(!accepted, SharedUtils.HasError_LM(sentence));
        Assert.Equal(accepted, ConsoleRules.CheckSentence(sentence) == null);
    }

    [Fact]
    public async Task A_database_without_the_interval_column_is_upgraded_and_the_next_request_answers_a_change()
    {
        // A fixture of its own, because the test alters the database and stops the server.
        using var fixture = new ServerFixture();
        string db = Path.Combine(fixture.DataFolder, ConfigServerOptions.DatabaseFileName);
        // The server has to let go of the database before its table is changed beneath it.
        fixture.Host.Dispose();
        // Without pooling the connection really closes at the end of the block, leaving the file
        // free for the next start.
        using (var c = new SqliteConnection("Data Source=" + db + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "ALTER TABLE project_platforms DROP COLUMN full_screen_ad_interval";
            cmd.ExecuteNonQuery();
        }
        await using var host = ConfigServerHost.Start(new ConfigServerOptions { DataFolder = fixture.DataFolder, SeedFile = fixture.SeedPath });
        var store = new SqliteConsoleStore(db);
        var before = store.Title(1, "Google")!;
        // Rows from before the upgrade have no interval, which reads as null and not as 0; the
        // placements must have survived.
        Assert.Null(before.Switches.FullScreenAdInterval);
        Assert.Equal(2, before.Placements.Count);

        // Only the interval changes; "with" carries the other switches over as they were read.
        store.SaveRecord("ana", 1, "Google", before.Switches with { FullScreenAdInterval = 45 });
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("ProjectId", "1"), new("Signature", ServerFixture.AlphaSignature), new("Version", "1.0"), new("Platform", "Google")]);
        // The host has been running since before the save, so the new value must reach its answers
        // without a restart.
        string answer = await (await http.PostAsync(host.BaseAddress + ConfigProtocol.ProjectPath, form)).Content.ReadAsStringAsync();
        Assert.Contains("\"FullScreenAdInterval\":45", answer);
        // Up to ten entries are asked for and exactly one may come back: the save writes one, and
        // neither the upgrade nor the reading adds any.
        var audit = Assert.Single(store.Audit(10));
        Assert.Equal("ana", audit.Who);
        Assert.Contains("\"FullScreenAdInterval\":null", audit.Before);
        Assert.Contains("\"FullScreenAdInterval\":45", audit.After);
    }
}
