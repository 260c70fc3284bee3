/*
 * Checks that network data fetched at start-up also replaces the rewarded and native sequences,
 * which the shared Rows answer only empties. The test hands its own answer to the nested Fetch
 * harness, runs the start-up to its end and reads the outcome back from LMSettings, first as whole
 * lists and then by placement.
 */
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

public partial class StartupFetchTests
{
    // Banner list 7, interstitial list 9, rewarded list 11 and native list 12: each differs from the built-in sequences.
    const string EveryKind = """
        {"Data":[
        {"Placement":"MainMenu","IterationType":"RoundRobin","Adtype":5,"SortIndex":1,"Network":"INMOBIBANNER","NetworkListId":7},
        {"Placement":"PauseScreen","IterationType":"Sequential","Adtype":2,"SortIndex":1,"Network":"VUNGLEVIDEOINTERSTITIAL","NetworkListId":9},
        {"Placement":"GamePlayVideo","IterationType":"RoundRobin","Adtype":6,"SortIndex":1,"Network":"VUNGLEREWARDEDVIDEO","NetworkListId":11},
        {"Placement":"GamePlayVideo","IterationType":"RoundRobin","Adtype":6,"SortIndex":2,"Network":"ADMOBREWARDEDVIDEO","NetworkListId":11},
        {"Placement":"PauseScreen","IterationType":"Sequential","Adtype":3,"SortIndex":1,"Network":"NONE","NetworkListId":12},
        {"Placement":"PauseScreen","IterationType":"Sequential","Adtype":3,"SortIndex":2,"Network":"FACEBOOKNATIVEAD","NetworkListId":12}]}
        """;

    /// <summary>
    /// The separator shows up only between sequences, so an exact match on the result also proves
    /// that the list holds a single sequence.
    /// </summary>
    static string Describe<T>(IEnumerable<T> sequences, Func<T, string> describe) => string.Join(" | ", sequences.Select(describe));

    [Fact]
    public void A_usable_network_answer_replaces_the_rewarded_and_native_sequences_too()
    {
        using var f = new Fetch(networks: EveryKind).Run();

        Assert.Contains("Orvane: Project network data fetched from server" + Where, Orvane);
        // The two rows of list 11 come back as one sequence, with their networks in row order.
        Assert.Equal("GamePlayVideo RoundRobin VUNGLEREWARDEDVIDEO,ADMOBREWARDEDVIDEO",
            Describe(LMSettings.GetRewardedAdSequences(), s => s.PlacementName + " " + s.IterationType + " " + string.Join(",", s.NetworkList)));
        // NONE is a network name like the others here: it keeps its place at the head of list 12
        // and is not dropped.
        Assert.Equal("PauseScreen Sequential NONE,FACEBOOKNATIVEAD",
            Describe(LMSettings.GetNativeAdAdSequences(), s => s.PlacementName + " " + s.IterationType + " " + string.Join(",", s.NetworkList)));
        // The placements look theirs up: the built-in native placement is gone.
        Assert.Equal(RewardedAdSequence.AdvertType.VUNGLEREWARDEDVIDEO, LMSettings.GetRewardedVideoSequenceByPlacement(PlacementNames.GamePlayVideo)!.NetworkList[0]);
        Assert.NotNull(LMSettings.GetNativeAdSequenceByPlacement(PlacementNames.PauseScreen));
        Assert.Null(LMSettings.GetNativeAdSequenceByPlacement(PlacementNames.LoadingScreen));
    }
}
