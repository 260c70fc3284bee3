/*
 * Holds identifiers as plain nullable strings, with no logic of its own. LMSettings keeps one
 * record each for Google, Amazon and Apple, and its SetupAdNetworkIDs copies the fields into the
 * per-network records, so a later change here reaches those only when that method runs again.
 */
namespace VarnelInteractive.Lumora;

/// <summary>One platform's identifiers as the configuration server delivers them, flat; the per-network records are built from it.</summary>
public sealed class AdIds
{
    public string? identifier;
    public string? platform;
    public string? admobAppId;
    public string? admobBanner;
    public string? admobInterstitial;
    public string? admobRewardedVideo;
    public string? admobNativeExpress;
    public string? adColonyAppId;
    /// <summary>
    /// Becomes InterstitalZoneID in AdColonyIDs; a null is passed on as null.
    /// </summary>
    public string? adColonyInterstitalZoneIDZoneId;
    public string? adColonyRewardedZoneIDZoneId;
    public string? applovinSDKKey;
    public string? facebookBanner;
    public string? facebookInterstitial;
    public string? facebookRewardedVideo;
    public string? facebookNativeAd;
    public string? gaGameKey;
    public string? gaSecretKey;
    public string? inMobiAccId;
    public string? inMobiBannerId;
    public string? inMobiInterstitialId;
    public string? inMobiRewardedVideoId;
    public string? ironSourceAppKey;
    public string? leadboltAPIKey;
    public string? kestraAdsAppId;
    public string? vungleAppId;
    public string? vungleInterstitialPlacementID;
    public string? vungleRewardedVideoPlacementID;

    /// <summary>An empty record (every identifier null).</summary>
    public AdIds() { }
}
