/*
 * Runs a made-up tenth network through the mediation core to show that a table row and an adapter
 * class are enough to serve its ads. Start prepares the order this needs: it sets the fill, builds
 * an uninitialised scope, adds the row, wraps the adapter factory, and only then calls
 * InitializeLM. The tests then ask the core for ads and read back its recorded attempts, log lines
 * and inspector snapshot. Fill, the network table, the adapter factory and the log capture are
 * static, so each test disposes its scope before it ends.
 */
using Kestra.Core;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using static VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using LumoraCore = VarnelInteractive.Lumora.Lumora;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// A network the game does not have, added as one table row and one adapter class built on the ad slots:
/// the core starts it, walks to it, pays its rewarded videos, forces it from the inspector, and the
/// inspector lists it, with no other change anywhere.
/// </summary>
public class AddedNetworkTests
{
    /// <summary>
    /// The cast gives a value with no declared name, so Enum.GetValues leaves it out; the last test
    /// relies on that.
    /// </summary>
    const LMNetwork Tenth = (LMNetwork)9;
    /// <summary>
    /// An enum value without a name prints as its number, which is why attempts, ShownBy and walk
    /// lines below read "10" and not "TestNet".
    /// </summary>
    const InterstitialAdSequence.AdvertType TenthInterstitial = (InterstitialAdSequence.AdvertType)10;
    const R TenthRewarded = (R)10;

    // Identifier records travel in the settings asset as JSON records, and the inspector lists them as such.
    [Kestra.Json.StoredRecord]
    internal sealed class TestNetIDs
    {
        public string? AppID = "tn-app";
        public string? InterstitialUnit = "tn-inter";
        public string? RewardedUnit = "tn-reward";
    }

    /// <summary>The added network's adapter: its "SDK" fills a load when <see cref="Fill"/> says so.</summary>
    internal sealed class LM_TestNet : LM_NetworkAdapter, INetworkBase<TestNetIDs>, IInterstitial, IRewardedVideo
    {
        /// <summary>
        /// Static because the core creates the adapter during InitializeLM, before a test can hold
        /// the instance. Start writes it each time, so a value left by an earlier test has no
        /// effect.
        /// </summary>
        public static bool Fill = true;

        public TestNetIDs? AdIDs;
        public bool InterstitialLoaded, RewardedLoaded;
        readonly AdSlot _interstitial, _rewarded;

        public LM_TestNet()
        {
            // The slot is built before any identifiers arrive, so it gets delegates that read the
            // fields at call time. The load delegate copies Fill into the loaded flag, so a
            // request is answered at once, with no frames to wait for.
            _interstitial = new AdSlot("TestNet Interstitial", () => AdIDs != null, () => InterstitialLoaded, () => InterstitialLoaded = Fill)
            {
                UnitId = () => AdIDs?.InterstitialUnit,
            };
            _rewarded = new AdSlot("TestNet Rewarded Video", () => AdIDs != null, () => RewardedLoaded, () => RewardedLoaded = Fill)
            {
                UnitId = () => AdIDs?.RewardedUnit,
            };
        }

        protected override string NetworkName => "TestNet";

        public override object? IdentifiersInUse => AdIDs;

        public void InitializeNetwork(TestNetIDs? IDs)
        {
            // With identifiers missing, AdIDs stays null and nothing is requested. Otherwise AdIDs
            // must be set before the two requests, because the slots' delegates test it for null.
            if (MissingIds(IDs)) return;
            AdIDs = IDs;
            RequestInterstitial();
            RequestRewardedVideo();
        }

        public void RequestInterstitial() => _interstitial.Request();
        public bool IsInterstitialAvailable() => _interstitial.IsAvailable();
        /// <summary>
        /// Showing uses up the loaded ad: the flag drops to false, so another load has to fill
        /// before the slot's loaded check is true again.
        /// </summary>
        public bool ShowInterstitial() => _interstitial.Show(() => { InterstitialLoaded = false; return true; }, "Displaying TestNet Interstitial.");

        public void RequestRewardedVideo() => _rewarded.Request();
        public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();
        public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
        {
            // Hands over the placement when the video starts, since Completed later calls PayOut
            // without one.
            RewardStarted(Placement);
            RewardedLoaded = false;
            return true;
        }, "Displaying TestNet Rewarded Video.");

        /// <summary>The network reports the video watched to the end (it may do so twice).</summary>
        public void Completed()
        {
            // TakeReward guards the payout: after one start, a second completion report finds
            // nothing to take and pays nothing.
            if (TakeReward()) PayOut();
        }
    }

    /// <summary>
    /// The row names an interstitial and a rewarded advert type only, so the core answers banner
    /// and native requests for this network with NotServed.
    /// </summary>
    static readonly LMNetworkRow Row = LMNetworkRow.Of<LM_TestNet, TestNetIDs>(Tenth, null, () => new TestNetIDs(),
        null, TenthInterstitial, TenthRewarded, name: "TestNet");

    /// <summary>The mediation scope on fakes for the nine, the added network's real adapter, initialised.</summary>
    static (MediationScope Scope, LM_TestNet Adapter) Start(bool fill = true)
    {
        // Has to precede InitializeLM, because the adapter requests both ads while it is being
        // initialised.
        LM_TestNet.Fill = fill;
        var m = new MediationScope(s =>
        {
            // Both sequences put one of the nine first. Its fake is left not ready, so the walk
            // must pass it to reach the added network.
            s.InterstitialAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { ADMOBSTATICNTERSTITIAL, TenthInterstitial }) };
            s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { R.VUNGLEREWARDEDVIDEO, TenthRewarded }) };
        }, initialize: false);
        // The row must be in the table before InitializeLM, or the core would not start the
        // network.
        LMNetworkTable.Extend(Row);
        // Kept in a local because the lambda below replaces the static; reading the static inside
        // it would make the lambda call itself without end. Returning null for Tenth leaves the
        // core to create the real adapter from the row.
        var fakes = LumoraCore.AdapterFactory!;
        LumoraCore.AdapterFactory = (o, n) => n == Tenth ? null : fakes(o, n);
        m.Core.InitializeLM();
        return (m, m.Core.Get<LM_TestNet>()!);
    }

    [Fact]
    public void The_core_starts_the_added_network_after_the_nine_and_walks_to_it()
    {
        var (m, tenth) = Start();
        using var _ = m;

        Assert.Equal((true, null), m.Core.StartOf(Tenth));
        Assert.Same(tenth, m.Core.AdapterOf(Tenth));
        Assert.Equal("tn-app", tenth.AdIDs?.AppID);
        // The request line appears before any ad is shown, so it comes from initialisation.
        Assert.Contains("Lumora: Requesting TestNet Interstitial.", MediationScope.Lines);

        Assert.True(m.Core.ShowInterstitialAd(PlacementNames.PauseScreen));

        var r = Assert.Single(m.Core.Requests);
        // The walk records each step in order: AdMob is not ready, then advert type 10 shows.
        // ShownNetwork then maps type 10 back to network 9 through the row.
        Assert.Equal(new[] { ("ADMOBSTATICNTERSTITIAL", LMStepResult.NotReady), ("10", LMStepResult.Shown) }, r.Attempts.Select(a => (a.Network, a.Result)));
        Assert.Equal(Tenth, r.ShownNetwork);
        Assert.Contains("Lumora: Displaying TestNet Interstitial.", MediationScope.Lines);
        Assert.NotNull(m.Core.LastFullScreenAdAt);
    }

    [Fact]
    public void Without_fill_the_added_network_fails_its_step_and_asks_its_sdk_again()
    {
        var (m, tenth) = Start(fill: false);
        using var _ = m;
        // Drops the request line logged during initialisation, so the count of one further down
        // can only be the repeat request made by the failed show.
        Kestra.Platform.Log.ClearCapture();

        Assert.False(m.Core.ShowInterstitialAd(PlacementNames.PauseScreen));

        Assert.Equal(LMStepResult.NotReady, m.Core.Requests[^1].Attempts[^1].Result);
        Assert.Contains("(INTERSTITIAL) 10 Failed to display at PauseScreen", MediationScope.WalkLines);
        Assert.Equal(1, Kestra.Platform.Log.Captured.Count(l => l.Text == "Lumora: Requesting TestNet Interstitial."));
        Assert.DoesNotContain("Lumora: Displaying TestNet Interstitial.", MediationScope.Lines);
    }

    [Fact]
    public void A_rewarded_video_of_the_added_network_pays_once_for_its_placement()
    {
        var (m, tenth) = Start();
        using var _ = m;
        var paid = new List<PlacementNames>();
        // Collects one entry per payout, so a single comparison checks both how often the reward
        // was paid and for which placement.
        LumoraCore.OnRewardedVideoCompleted += paid.Add;

        Assert.True(m.Core.IsRewardedVideoAvailable(PlacementNames.GamePlayVideo));
        m.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        tenth.Completed();
        tenth.Completed();

        Assert.Equal("10", m.Core.Requests[^1].ShownBy);
        Assert.Equal(new[] { PlacementNames.GamePlayVideo }, paid);
    }

    [Theory]
    [InlineData(AdTypes.INTERSTITIAL, LMStepResult.Shown, null)]
    [InlineData(AdTypes.BANNER, LMStepResult.NotServed, "TestNet has no BANNER ads")]
    [InlineData(AdTypes.NATIVE, LMStepResult.NotServed, "TestNet has no NATIVE ads")]
    public void The_inspector_forces_the_added_network_by_its_row(AdTypes kind, LMStepResult result, string? reason)
    {
        var (m, _) = Start();
        using var scope = m;

        // A forced show ignores the placement's sequence: PauseScreen lists AdMob first, yet a
        // single attempt is recorded.
        var r = m.Core.ForceShow(Tenth, kind, PlacementNames.PauseScreen);

        Assert.Equal(result, Assert.Single(r.Attempts).Result);
        Assert.Equal(reason, r.NothingShownReason);
        Assert.Contains(MediationScope.Lines, l => l.StartsWith("Lumora: Inspector: forced " + kind + " of TestNet at PauseScreen", StringComparison.Ordinal));
    }

    [Fact]
    public void The_inspector_lists_the_added_network_and_the_table_forgets_it_with_the_core()
    {
        var (m, _) = Start();
        using (m)
        {
            // The added row is the last one, as Extend puts it after the nine.
            var row = LMInspectorSnapshot.Take().Networks[^1];
            Assert.Equal((Tenth, "TestNet", true, true), (row.Network, row.Name, row.Started, row.Initialised));
            Assert.Equal(new[] { "INTERSTITIAL", "REWARDED" }, row.Serves);
            Assert.Contains(row.Identifiers, i => i.Name == "InterstitialUnit" && i.Value == "tn-inter");
            Assert.False(row.InProfile);
        }
        // Runs after the using block has disposed the scope. Enum.GetValues yields declared values
        // only, so equality means that row 9 is gone and the nine remain in order.
        Assert.Equal(Enum.GetValues<LMNetwork>(), LMNetworkTable.Rows.Select(r => r.Network));
    }
}
