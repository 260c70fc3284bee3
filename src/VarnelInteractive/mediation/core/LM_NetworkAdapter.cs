using System.Collections;
using System.Globalization;
using Kestra.Core;
using Kestra.Routines;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// What the network adapters share: the placement of the last rewarded video they started, the payout to
/// the core (on the adapter's own object) exactly once per shown video, and the quiet state of an adapter
/// that got no identifiers for the running platform, which then answers "not available" to everything.
/// </summary>
public abstract class LM_NetworkAdapter : Component
{
    /// <summary>The placement of the last rewarded video this adapter started; the payout names it.</summary>
    public PlacementNames rewardPlacement;

    bool _rewardOwed;

    /// <summary>The network's name as its log lines write it.</summary>
    protected abstract string NetworkName { get; }

    /// <summary>The identifier record the adapter runs with (the test record while test ads are on); null before its start or without one.</summary>
    public abstract object? IdentifiersInUse { get; }

    /// <summary>The consent signal as the adapter handed it to its SDK at start ("" before the start).</summary>
    public string ConsentPassed { get; protected set; } = "";

    /// <summary>Set when the adapter had no identifiers to start with; it then serves nothing.</summary>
    public bool IsWithoutIds { get; private set; }

    /// <summary>Answers true (and logs why) when there is no record to start the network with.</summary>
    protected bool MissingIds(object? ids)
    {
        if (ids != null) return false;
        IsWithoutIds = true;
        SharedUtils.ShowMessage_LM(NetworkName + " has no identifiers for the " + SharedUtils.GetCurrentPlatform() + " platform; it serves no ads.");
        return true;
    }

    /// <summary>A rewarded video is being shown for the placement: one payout is owed for it.</summary>
    protected void RewardStarted(PlacementNames placement)
    {
        rewardPlacement = placement;
        _rewardOwed = true;
    }

    /// <summary>
    /// Whether a completion the network reports is the first for the video shown; a second report for the
    /// same video (some networks send one) is logged and must be ignored.
    /// </summary>
    protected bool TakeReward()
    {
        if (_rewardOwed)
        {
            _rewardOwed = false;
            return true;
        }
        SharedUtils.ShowMessage_LM(NetworkName + ": a second completion for one rewarded video was ignored.");
        return false;
    }

    // ---- banner loads that fail are asked again, each time a little later ----

    /// <summary>Real seconds before a failed banner load is asked again; every further failure in a row doubles it, up to the cap.</summary>
    public const double BannerRetryFirstSeconds = 5;
    public const double BannerRetryMaxSeconds = 160;

    int _bannerFailures;
    Routine? _bannerRetry;

    /// <summary>The wait of the banner retry now pending; null when none is.</summary>
    public double? BannerRetryDelay { get; private set; }

    /// <summary>A banner load is being asked for: it supersedes a retry still waiting.</summary>
    protected void BannerRequested() => CancelBannerRetry();

    /// <summary>
    /// Drops a retry still waiting. A network whose banner shows itself once loaded calls it when its banner
    /// is hidden, so a retry cannot bring the banner back over a screen that hid it.
    /// </summary>
    protected void CancelBannerRetry()
    {
        if (_bannerRetry == null) return;
        StopRoutine(_bannerRetry);
        _bannerRetry = null;
        BannerRetryDelay = null;
    }

    protected void BannerLoadSucceeded() => _bannerFailures = 0;

    /// <summary>A banner load failed: <paramref name="request"/> asks again after a wait that grows with every failure in a row.</summary>
    protected void BannerLoadFailed(Action request)
    {
        if (!IsLive) return;
        double delay = Math.Min(BannerRetryMaxSeconds, BannerRetryFirstSeconds * Math.Pow(2, Math.Min(_bannerFailures, 16)));
        _bannerFailures++;
        BannerRequested();
        BannerRetryDelay = delay;
        SharedUtils.ShowMessage_LM(NetworkName + " Banner will be requested again in " + delay.ToString(CultureInfo.InvariantCulture) + " s.");
        _bannerRetry = StartRoutine(RetryBanner(delay, request));
    }

    // Real time: a paused game (time scale 0.01) must not hold the banner back a hundredfold.
    IEnumerator RetryBanner(double delay, Action request)
    {
        yield return new WaitRealSeconds((float)delay);
        _bannerRetry = null;
        BannerRetryDelay = null;
        request();
    }

    /// <summary>Tells the core that the video of <see cref="rewardPlacement"/> paid out.</summary>
    protected void PayOut() => Get<Lumora>()?.RewardedVideoCompleteCallBack(rewardPlacement);
}
