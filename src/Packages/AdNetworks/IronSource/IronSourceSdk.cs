using Kestra.Core;
using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.IronSource;

/// <summary>
/// The IronSource SDK stand-in, worked by static calls, its events raised on the
/// <see cref="IronSourceEventHub"/> the adapter created from the events template. An adapter creates
/// the hub, passes the consent (<see cref="SetConsent"/>), calls <see cref="Start"/> with the app key and
/// <see cref="CheckIntegration"/>, subscribes to the hub's events, then loads: <see cref="LoadStrip"/>
/// (size and position; it loads visible, hide it on <see cref="IronSourceEventHub.StripLoaded"/> with
/// <see cref="HideStrip"/> until <see cref="DisplayStrip"/>), <see cref="LoadInterstitial"/>
/// (<see cref="IronSourceEventHub.InterstitialReady"/>, <see cref="IsInterstitialReady"/>). Rewarded
/// videos load by themselves after the start and after each show
/// (<see cref="IronSourceEventHub.RewardedAvailabilityChanged"/>, <see cref="HasRewardedVideo"/>);
/// <see cref="ShowRewardedVideo"/> plays one and <see cref="IronSourceEventHub.Rewarded"/> reports a
/// video watched to the end. Events arrive on the main thread in a later frame than the call that caused them.
/// </summary>
public static class IronSourceSdk
{
    internal const AdNetwork Network = AdNetwork.IronSource;

    /// <summary>After a failed rewarded load the SDK tries again by itself this much later.</summary>
    public const double RewardedRetrySeconds = 5;

    internal sealed class State
    {
        public bool Started;
        public bool? Consent;
        public double ReadyAt;
        public string AppKey = "";
        public SdkAd? Strip, Inter, Rewarded;
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static bool IsStarted => S.Started;
    public static bool? Consent => S.Consent;
    public static bool IsStripOnScreen => S.Strip is { IsLoaded: true, Visible: true };

    public static void SetConsent(bool consent) => S.Consent = consent;

    public static void Start(string appKey)
    {
        var p = AdSandbox.IdProblem(appKey);
        if (p != null) { AdSandbox.Refuse(Network, "Start", p); return; }
        var s = S;
        if (s.Started) { AdSandbox.Note(Network, "started already"); return; }
        s.Started = true;
        s.AppKey = appKey;
        s.ReadyAt = AdSandbox.Current.Now + 0.3;
        AdSandbox.Note(Network, "started with " + appKey);
        LoadRewardedByItself();
    }

    /// <summary>Logs whether the SDK is wired up (started, events object present) and answers the report.</summary>
    public static string CheckIntegration()
    {
        var s = S;
        bool hub = Hub != null;
        string report = "integration: SDK " + (s.Started ? "started" : "not started") + ", events object " + (hub ? "present" : "missing")
            + ", consent " + (s.Consent == null ? "not set" : s.Consent.Value ? "given" : "refused") + ", adapters: banner, interstitial, rewarded video (sandbox)";
        AdSandbox.Note(Network, report);
        return report;
    }

    static IronSourceEventHub? Hub => World.Current.FindFirst<IronSourceEventHub>();

    static string? NotStarted => S.Started ? null : "the SDK is not started";

    static Action Raise(Action<IronSourceEventHub> raise, string what) => () =>
    {
        var hub = Hub;
        if (hub == null) { AdSandbox.Note(Network, "no events object; " + what + " dropped"); return; }
        raise(hub);
    };

    static Action<string> RaiseText(Action<IronSourceEventHub, string> raise, string what) => e => Raise(h => raise(h, e), what)();

    // ------------------------------------------------------------------ banner

    public static void LoadStrip(IronSourceStripSize size, IronSourceStripPosition position)
    {
        var s = S;
        s.Strip?.Dispose();
        var slot = new SdkAd(Network, AdKind.Banner, s.AppKey.Length == 0 ? null : s.AppKey) { Visible = true };
        slot.Place(position == IronSourceStripPosition.Top ? BannerEdge.Top : BannerEdge.Bottom, 320, 50, size == IronSourceStripSize.Smart);
        slot.Clicked = Raise(h => h.RaiseStripClicked(), "banner click");
        s.Strip = slot;
        slot.Load("LoadStrip", NotStarted, Raise(h => h.RaiseStripLoaded(), "banner loaded"), RaiseText((h, e) => h.RaiseStripLoadFailed(e), "banner load failure"), s.ReadyAt);
    }

    public static void DisplayStrip()
    {
        if (S.Strip is not { IsLoaded: true }) { AdSandbox.Refuse(Network, "DisplayStrip", "no banner is loaded"); return; }
        S.Strip.SetVisible(true);
    }

    public static void HideStrip() => S.Strip?.SetVisible(false);

    public static void DestroyStrip()
    {
        S.Strip?.Dispose();
        S.Strip = null;
    }

    // ------------------------------------------------------------------ interstitial

    public static void LoadInterstitial()
    {
        var s = S;
        if (s.Inter is { IsLoaded: true } or { IsLoading: true }) { AdSandbox.Note(Network, "an interstitial is loaded or loading already"); return; }
        var slot = new SdkAd(Network, AdKind.Interstitial, s.AppKey.Length == 0 ? null : s.AppKey);
        slot.Clicked = Raise(h => h.RaiseInterstitialClicked(), "interstitial click");
        s.Inter = slot;
        slot.Load("LoadInterstitial", NotStarted, Raise(h => h.RaiseInterstitialReady(), "interstitial ready"), RaiseText((h, e) => h.RaiseInterstitialLoadFailed(e), "interstitial load failure"), s.ReadyAt);
    }

    public static bool IsInterstitialReady() => S.Inter is { IsLoaded: true };

    /// <summary>Answers whether the interstitial is up; a refusal also comes as the show-failed event.</summary>
    public static bool ShowInterstitial()
    {
        var s = S;
        var fail = RaiseText((h, e) => h.RaiseInterstitialShowFailed(e), "interstitial show failure");
        if (s.Inter == null)
        {
            AdSandbox.Refuse(Network, "ShowInterstitial", NotStarted ?? "no interstitial is loaded");
            AdSandbox.Current.Post(Network, "show failed", () => fail("no interstitial is loaded"));
            return false;
        }
        var h = new FullScreenHandlers
        {
            Opened = Raise(x => x.RaiseInterstitialOpened(), "interstitial opened"),
            Closed = _ => Raise(x => x.RaiseInterstitialClosed(), "interstitial closed")(),
        };
        return s.Inter.Show("ShowInterstitial", NotStarted, h, fail);
    }

    // ------------------------------------------------------------------ rewarded

    static void LoadRewardedByItself()
    {
        var s = S;
        var slot = new SdkAd(Network, AdKind.Rewarded, s.AppKey);
        slot.Clicked = Raise(h => h.RaiseRewardedClicked(), "rewarded click");
        s.Rewarded = slot;
        slot.Load("rewarded video load", NotStarted,
            Raise(h => h.RaiseRewardedAvailabilityChanged(true), "rewarded availability"),
            _ =>
            {
                Raise(h => h.RaiseRewardedAvailabilityChanged(false), "rewarded availability")();
                // The SDK keeps trying on its own.
                AdSandbox.Current.Post(Network, "rewarded retry", () => { if (S.Rewarded == slot) LoadRewardedByItself(); }, RewardedRetrySeconds);
            }, s.ReadyAt);
    }

    public static bool HasRewardedVideo() => S.Rewarded is { IsLoaded: true };

    /// <summary>Answers whether the video is up; a refusal also comes as the show-failed event.</summary>
    public static bool ShowRewardedVideo()
    {
        var s = S;
        var fail = RaiseText((h, e) => h.RaiseRewardedShowFailed(e), "rewarded show failure");
        if (s.Rewarded == null)
        {
            AdSandbox.Refuse(Network, "ShowRewardedVideo", NotStarted ?? "no rewarded video is loaded");
            AdSandbox.Current.Post(Network, "show failed", () => fail("no rewarded video is loaded"));
            return false;
        }
        var shown = s.Rewarded;
        var h = new FullScreenHandlers
        {
            Opened = () =>
            {
                Raise(x => x.RaiseRewardedOpened(), "rewarded opened")();
                Raise(x => x.RaiseRewardedAvailabilityChanged(false), "rewarded availability")();
            },
            Rewarded = Raise(x => x.RaiseRewarded(new IronSourceReward("coins", 1)), "reward"),
            Closed = _ =>
            {
                Raise(x => x.RaiseRewardedClosed(), "rewarded closed")();
                if (S.Rewarded == shown) LoadRewardedByItself();
            },
            ShowFailed = e =>
            {
                fail(e);
                if (S.Rewarded == shown) LoadRewardedByItself();
            },
        };
        return shown.Show("ShowRewardedVideo", NotStarted, h, fail);
    }
}
