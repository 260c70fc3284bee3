using Packages.AdNetworks.Sandbox;
using Banner = VarnelInteractive.Lumora.BannerAdSequence.AdvertType;
using Interstitial = VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using Native = VarnelInteractive.Lumora.NativeAdSequence.AdvertType;
using Rewarded = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The ad networks, one row each, in the order the core starts them: the core, the inspector and the
/// identifier lookups read this table, so a network is added here and by its adapter class.
/// </summary>
internal static class LMNetworkTable
{
    static readonly LMNetworkRow[] Built =
    {
        LMNetworkRow.Of<LM_AdMob, AdMobIDs>(LMNetwork.AdMob, AdNetwork.AdMob, LMSettings.FetchAdMobAdsIDs,
            Banner.ADMOBBANNER, Interstitial.ADMOBSTATICNTERSTITIAL, Rewarded.ADMOBREWARDEDVIDEO, keep: (c, a) => c._AdMob = a, destroysBanner: true),
        LMNetworkRow.Of<LM_AdColony, AdColonyIDs>(LMNetwork.AdColony, AdNetwork.AdColony, LMSettings.FetchAdColonyIDs,
            null, Interstitial.ADCOLONYVIDEOINTERSTITIAL, Rewarded.ADCOLONYREWARDEDVIDEO, keep: (c, a) => c._Adcolony = a),
        LMNetworkRow.Of<LM_AppLovin, AppLovinIDs>(LMNetwork.AppLovin, AdNetwork.AppLovin, LMSettings.FetchAppLovinIDs,
            Banner.APPLOVINBANNER, Interstitial.APPLOVINVIDEOINTERSTITIAL, Rewarded.APPLOVINREWARDEDVIDEO, keep: (c, a) => c._AppLovin = a),
        LMNetworkRow.Of<LM_FacebookAds, FacebookIDs>(LMNetwork.FacebookAds, AdNetwork.FacebookAudienceNetwork, LMSettings.FetchFacebookIDs,
            Banner.FACEBOOKBANNER, Interstitial.FACEBOOKINTERSTITIAL, Rewarded.FACEBOOKREWARDEDVIDEO, Native.FACEBOOKNATIVEAD, keep: (c, a) => c._FacebookAds = a),
        LMNetworkRow.Of<LM_InMobi, InMobiIDs>(LMNetwork.InMobi, AdNetwork.InMobi, LMSettings.FetchInMobiIDs,
            Banner.INMOBIBANNER, Interstitial.INMOBIINTERSTITIAL, Rewarded.INMOBIREWARDEDVIDEO, keep: (c, a) => c._InMobi = a),
        LMNetworkRow.Of<LM_IronSource, IronSourceIDs>(LMNetwork.IronSource, AdNetwork.IronSource, LMSettings.FetchIronSourceIDs,
            Banner.IRONSOURCEBANNER, Interstitial.IRONSOURCEINTERSTITIAL, Rewarded.IRONSOURCEREWARDEDVIDEO, keep: (c, a) => c._Ironsource = a),
        LMNetworkRow.Of<LM_Leadbolt, LeadboltIDs>(LMNetwork.Leadbolt, AdNetwork.Leadbolt, LMSettings.FetchLeadboltIDs,
            null, Interstitial.LEADBOLTSTATICNTERSTITIAL, Rewarded.LEADBOLTREWARDEDVIDEO, keep: (c, a) => c._Leadbolt = a),
        // The sequences have a banner entry for the engine maker's network, but it serves no banners.
        LMNetworkRow.Of<LM_KestraAds, KestraAdsIDs>(LMNetwork.KestraAds, AdNetwork.KestraAds, LMSettings.FetchKestraAdsIDs,
            null, Interstitial.KESTRAADSVIDEOINTERSTITIAL, Rewarded.KESTRAADSREWARDEDVIDEO, keep: (c, a) => c._KestraAds = a),
        LMNetworkRow.Of<LM_Vungle, VungleIDs>(LMNetwork.Vungle, AdNetwork.Vungle, LMSettings.FetchVungleIDs,
            null, Interstitial.VUNGLEVIDEOINTERSTITIAL, Rewarded.VUNGLEREWARDEDVIDEO, keep: (c, a) => c._Vungle = a),
    };

    static IReadOnlyList<LMNetworkRow> _rows = Built;

    public static IReadOnlyList<LMNetworkRow> Rows => _rows;

    public static LMNetworkRow? Of(LMNetwork network)
    {
        foreach (var r in _rows) if (r.Network == network) return r;
        return null;
    }

    /// <summary>The network's name, or the enumeration's text for one the table does not hold.</summary>
    public static string NameOf(LMNetwork network) => Of(network)?.Name ?? network.ToString();

    public static LMNetworkRow? ByEntry(Banner entry) => Find(r => r.Banner == entry);
    public static LMNetworkRow? ByEntry(Interstitial entry) => Find(r => r.Interstitial == entry);
    public static LMNetworkRow? ByEntry(Rewarded entry) => Find(r => r.Rewarded == entry);
    public static LMNetworkRow? ByEntry(Native entry) => Find(r => r.Native == entry);

    static LMNetworkRow? Find(Func<LMNetworkRow, bool> match)
    {
        foreach (var r in _rows) if (match(r)) return r;
        return null;
    }

    /// <summary>Adds rows after the built-in ones (a test's own network) until <see cref="Reset"/>.</summary>
    internal static void Extend(params LMNetworkRow[] rows) => _rows = _rows.Concat(rows).ToArray();

    internal static void Reset() => _rows = Built;
}
