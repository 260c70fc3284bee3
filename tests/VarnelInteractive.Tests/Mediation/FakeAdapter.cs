/*
 * Plays an ad network for the mediation tests, which set its flags, let the mediation run and then
 * read its counters and journal. An availability question answered with no goes through the
 * matching request method, so it both raises the counter and leaves a note. Show calls are noted
 * before they answer, whether or not they are refused. Neither a request nor a show changes a
 * readiness flag, so an ad stays ready until the test says otherwise.
 */
using Kestra.Core;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// A small stand-in for one network's adapter: readiness per kind is set by the test, a "no" answer
/// counts a load request as the real adapters do, and every call lands in a shared journal
/// ("AdMob ShowInterstitial"). It takes any network's identifier record.
/// </summary>
internal sealed class FakeAdapter : Component, IBanner, IInterstitial, IRewardedVideo, INativeAd, IHidesNativeAd, IDestroysBanner,
    INetworkBase<AdMobIDs>, INetworkBase<AdColonyIDs>, INetworkBase<AppLovinIDs>, INetworkBase<FacebookIDs>, INetworkBase<InMobiIDs>,
    INetworkBase<IronSourceIDs>, INetworkBase<LeadboltIDs>, INetworkBase<KestraAdsIDs>, INetworkBase<VungleIDs>
{
    public string NetworkName = "";
    public List<string> Journal = new();
    public bool BannerReady, InterstitialReady, RewardedReady, NativeReady;
    /// <summary>
    /// The Start note is written before the exception, so a failed start appears in the journal
    /// while Started stays false and Ids stays null.
    /// </summary>
    public bool ThrowOnStart;
    /// <summary>Ready, but every show call answers "nothing on screen" (an SDK that refuses).</summary>
    public bool RefuseShows;
    public bool Started;
    /// <summary>
    /// Held as object because the record's type differs by network; a null record is kept as null.
    /// </summary>
    public object? Ids;
    /// <summary>
    /// These count direct requests and those caused by an availability question alike.
    /// </summary>
    public int BannerRequests, InterstitialRequests, RewardedRequests, NativeRequests;
    /// <summary>
    /// Set even when the show is refused, and null until a rewarded video is first asked for.
    /// </summary>
    public PlacementNames? LastRewardedPlacement;

    void Note(string call) => Journal.Add(NetworkName + " " + call);

    void Start(object? ids)
    {
        Note("Start");
        if (ThrowOnStart) throw new InvalidOperationException("boom");
        Started = true;
        Ids = ids;
    }

    /// <summary>
    /// Explicit implementations make a start reachable only through the interface for that
    /// identifier type, and all of them end in the one Start.
    /// </summary>
    void INetworkBase<AdMobIDs>.InitializeNetwork(AdMobIDs? IDs) => Start(IDs);
    void INetworkBase<AdColonyIDs>.InitializeNetwork(AdColonyIDs? IDs) => Start(IDs);
    void INetworkBase<AppLovinIDs>.InitializeNetwork(AppLovinIDs? IDs) => Start(IDs);
    void INetworkBase<FacebookIDs>.InitializeNetwork(FacebookIDs? IDs) => Start(IDs);
    void INetworkBase<InMobiIDs>.InitializeNetwork(InMobiIDs? IDs) => Start(IDs);
    void INetworkBase<IronSourceIDs>.InitializeNetwork(IronSourceIDs? IDs) => Start(IDs);
    void INetworkBase<LeadboltIDs>.InitializeNetwork(LeadboltIDs? IDs) => Start(IDs);
    void INetworkBase<KestraAdsIDs>.InitializeNetwork(KestraAdsIDs? IDs) => Start(IDs);
    void INetworkBase<VungleIDs>.InitializeNetwork(VungleIDs? IDs) => Start(IDs);

    public void RequestBanner() { BannerRequests++; Note("RequestBanner"); }
    /// <summary>
    /// Leaves no note, so tests that compare the whole journal do not see this call.
    /// </summary>
    public void SetBannerSizeAndPosition() { }
    /// <summary>
    /// With BannerReady false, one question adds 1 to BannerRequests and a "RequestBanner" note,
    /// then returns false; with it true, nothing is recorded.
    /// </summary>
    public bool IsBannerAvailable() { if (!BannerReady) RequestBanner(); return BannerReady; }
    public bool ShowBanner() { Note("ShowBanner"); return !RefuseShows; }
    public void HideBanner() => Note("HideBanner");
    public void DestroyBanner() => Note("DestroyBanner");

    public void RequestInterstitial() { InterstitialRequests++; Note("RequestInterstitial"); }
    public bool IsInterstitialAvailable() { if (!InterstitialReady) RequestInterstitial(); return InterstitialReady; }
    public bool ShowInterstitial() { Note("ShowInterstitial"); return !RefuseShows; }

    public void RequestRewardedVideo() { RewardedRequests++; Note("RequestRewardedVideo"); }
    public bool IsRewardedVideoAvailable() { if (!RewardedReady) RequestRewardedVideo(); return RewardedReady; }
    public bool ShowRewardedVideo(PlacementNames Placement) { LastRewardedPlacement = Placement; Note("ShowRewardedVideo " + Placement); return !RefuseShows; }

    public void RequestNativeAd() { NativeRequests++; Note("RequestNativeAd"); }
    public bool IsNativeAdAvailable() { if (!NativeReady) RequestNativeAd(); return NativeReady; }
    public bool ShowNativeAd() { Note("ShowNativeAd"); return !RefuseShows; }
    public void HideNativeAd() => Note("HideNativeAd");
}
