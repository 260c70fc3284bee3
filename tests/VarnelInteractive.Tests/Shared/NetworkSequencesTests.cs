/*
 * Checks how NetworkSequences.TryGroup turns flat server rows into ordered network lists, one
 * group per kind of ad. The rows show Adtype 5 going to banners, 2 to interstitials, 6 to rewarded
 * and 3 to native, with 1 and 4 skipped. Row builds the input and Describe flattens the result
 * into one comparable line. An unknown name makes TryGroup return false with a reason, whereas an
 * overlong sequence is shortened and reported in Cut.
 */
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

public class NetworkSequencesTests
{
    /// <summary>
    /// The defaults are known names, so a test spells out only the placement or iteration it is
    /// about.
    /// </summary>
    static NetworkServerDataFetch Row(int adtype, int list, string network, string placement = "MainMenu", string iteration = "Sequential") =>
        new() { Adtype = adtype, NetworkListId = list, Network = network, Placement = placement, IterationType = iteration };

    /// <summary>
    /// A comma parts networks within a sequence and a bar parts sequences, so B[X,Y|Z] means two
    /// banner sequences, the first with two networks. A kind without sequences prints empty
    /// brackets.
    /// </summary>
    static string Describe(NetworkSequences s) =>
        "B[" + string.Join("|", s.Banner.Select(q => string.Join(",", q.NetworkList))) + "] "
        + "I[" + string.Join("|", s.Interstitial.Select(q => string.Join(",", q.NetworkList))) + "] "
        + "R[" + string.Join("|", s.Rewarded.Select(q => string.Join(",", q.NetworkList))) + "] "
        + "N[" + string.Join("|", s.Native.Select(q => string.Join(",", q.NetworkList))) + "]";

    /// <summary>
    /// A list number does not reach back past a different one: banners numbered 7, 8, 7 give three
    /// sequences. Skipped rows do not break a run, so banner 7, a type 4 row numbered 8 and banner
    /// 7 stay one sequence. Kinds are kept apart, so the same number can run in banners and
    /// interstitials at once.
    /// </summary>
    public static TheoryData<string, NetworkServerDataFetch[], string> Groupings => new()
    {
        { "7, 7, 9", new[] { Row(5, 7, "ADMOBBANNER"), Row(5, 7, "INMOBIBANNER"), Row(2, 9, "INMOBIINTERSTITIAL") }, "B[ADMOBBANNER,INMOBIBANNER] I[INMOBIINTERSTITIAL] R[] N[]" },
        { "a skipped row keeps the list going", new[] { Row(5, 7, "ADMOBBANNER"), Row(4, 8, "VIDEO"), Row(5, 7, "INMOBIBANNER") }, "B[ADMOBBANNER,INMOBIBANNER] I[] R[] N[]" },
        { "a skipped first row", new[] { Row(1, 7, "ICON"), Row(5, 7, "ADMOBBANNER") }, "B[ADMOBBANNER] I[] R[] N[]" },
        { "a new list number starts a new sequence", new[] { Row(5, 7, "ADMOBBANNER"), Row(5, 8, "INMOBIBANNER"), Row(5, 7, "APPLOVINBANNER") }, "B[ADMOBBANNER|INMOBIBANNER|APPLOVINBANNER] I[] R[] N[]" },
        { "one list number across kinds", new[] { Row(5, 7, "ADMOBBANNER"), Row(2, 7, "INMOBIINTERSTITIAL"), Row(5, 7, "INMOBIBANNER") }, "B[ADMOBBANNER,INMOBIBANNER] I[INMOBIINTERSTITIAL] R[] N[]" },
        { "all four kinds", new[] { Row(6, 1, "VUNGLEREWARDEDVIDEO"), Row(3, 2, "FACEBOOKNATIVEAD"), Row(2, 3, "NONE") }, "B[] I[NONE] R[VUNGLEREWARDEDVIDEO] N[FACEBOOKNATIVEAD]" },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void Rows_group_into_sequences_in_the_order_received(string @case, NetworkServerDataFetch[] rows, string expected)
    {
        Assert.True(NetworkSequences.TryGroup(rows, out var s, out string reason), @case + ": " + reason);
        Assert.Equal(expected, Describe(s));
    }

    [Fact]
    public void A_sequence_longer_than_the_limit_keeps_its_first_networks_and_says_so_and_the_others_are_whole()
    {
        // A long banner sequence interleaved (same list number) with a short interstitial one.
        var rows = new List<NetworkServerDataFetch> { Row(5, 7, "ADMOBBANNER"), Row(2, 7, "INMOBIINTERSTITIAL") };
        // Together with the row above this makes 1 + 199,999 = 200,000 banners in list 7.
        for (int i = 1; i < 200_000; i++) rows.Add(Row(5, 7, i % 2 == 0 ? "ADMOBBANNER" : "INMOBIBANNER"));
        // Comes after the banners have long passed the limit, to show that cutting one sequence
        // does not stop another of the same number from growing. The list 8 row then starts a
        // fresh banner sequence of one.
        rows.Add(Row(2, 7, "NONE"));
        rows.Add(Row(5, 8, "APPLOVINBANNER"));

        Assert.True(NetworkSequences.TryGroup(rows, out var s, out string reason), reason);

        Assert.Equal(new[] { NetworkSequences.MaxNetworks, 1 }, s.Banner.Select(q => q.NetworkList.Count));
        Assert.Equal(new[] { 2 }, s.Interstitial.Select(q => q.NetworkList.Count));
        // One notice stands for the whole sequence, not one for each of the 199,980 dropped rows,
        // and it gives the number received, not the number kept.
        Assert.Equal("BANNER sequence 7 of MainMenu has 200000 networks, over the limit of 20; the first 20 are used", Assert.Single(s.Cut));
    }

    [Fact]
    public void A_sequence_takes_its_placement_and_iteration_from_its_first_row()
    {
        // Same kind and list number, so both rows form one sequence; the differing placement and
        // iteration of the second have no effect.
        var rows = new[] { Row(2, 4, "INMOBIINTERSTITIAL", "PauseScreen", "RoundRobin"), Row(2, 4, "NONE", "MainMenu", "Sequential") };
        Assert.True(NetworkSequences.TryGroup(rows, out var s, out _));
        var q = Assert.Single(s.Interstitial);
        Assert.Equal((Lumora.IterationTypes.RoundRobin, PlacementNames.PauseScreen), (q.IterationType, q.PlacementName));
    }

    /// <summary>
    /// Network names are checked against the kind of the row: ADMOBBANNER is accepted for banners
    /// above but refused here for Adtype 2.
    /// </summary>
    [Theory]
    [InlineData("Bogus", "MainMenu", "NONE", "\"IterationType\" of row 2 is not a known name: \"Bogus\"")]
    [InlineData("Sequential", "Shop", "NONE", "\"Placement\" of row 2 is not a known name: \"Shop\"")]
    [InlineData("Sequential", "MainMenu", "ADMOBBANNER", "\"Network\" of row 2 is not a known name: \"ADMOBBANNER\"")]
    public void An_unknown_name_in_any_row_refuses_the_whole_answer(string iteration, string placement, string network, string why)
    {
        // The first row is good, yet nothing of it is used. Rows are counted from 1, so the bad
        // one is reported as row 2.
        var rows = new[] { Row(2, 4, "INMOBIINTERSTITIAL"), Row(2, 4, network, placement, iteration) };
        Assert.False(NetworkSequences.TryGroup(rows, out _, out string reason));
        Assert.Equal(why, reason);
    }
}
