using Kestra.Core;
using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AppLovin;

/// <summary>
/// The AppLovin SDK stand-in: one banner, one interstitial and one rewarded video, worked by static calls,
/// with every event sent as a text message to the listener object named by <see cref="ListenOn"/> (to
/// each component on it that is an <see cref="IAppLovinMessageSink"/>). An adapter sets the key, the test
/// mode and the consent as the texts "True" / "False", calls <see cref="Start"/> and <see cref="ListenOn"/>,
/// then <see cref="PreloadInterstitial"/> and <see cref="LoadRewarded"/>. The banner is placed with the
/// position constants (<see cref="Centre"/> across, <see cref="Top"/> or <see cref="Bottom"/> up and down):
/// <see cref="ShowStrip"/> loads it when there is none and shows it once loaded ("LOADEDBANNER" or
/// "LOADBANNERFAILED"); <see cref="HideStrip"/> hides it. Messages: "LOADEDBANNER", "LOADBANNERFAILED",
/// "CLICKEDBANNER", "LOADEDINTER", "LOADINTERFAILED", "DISPLAYEDINTER", "DISPLAYINTERFAILED", "CLICKEDINTER",
/// "HIDDENINTER", "LOADEDREWARDED", "LOADREWARDEDFAILED", "DISPLAYEDREWARDED", "DISPLAYREWARDEDFAILED",
/// "CLICKEDREWARDED", "REWARDAPPROVEDINFO|coins|1" (a video watched to the end) and "HIDDENREWARDED".
/// They arrive on the main thread in a later frame than the call that caused them.
/// </summary>
public static class AppLovinSdk
{
    internal const AdNetwork Network = AdNetwork.AppLovin;

    public const float Centre = -10000f;
    public const float Left = -20000f;
    public const float Right = -30000f;
    public const float Top = -40000f;
    public const float Bottom = -50000f;

    internal sealed class State
    {
        public string Key = "";
        public bool? TestAds, Consent;
        public bool Started;
        public double ReadyAt;
        public string? Listener;
        public SdkAd? Strip, Inter, Rewarded;
        public readonly List<string> Sent = new();
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static bool IsStarted => S.Started;
    public static bool? TestAds => S.TestAds;
    public static bool? UserConsent => S.Consent;
    public static string? ListenerName => S.Listener;

    /// <summary>Every message sent so far in this world, in order (the ad inspector and tests read it).</summary>
    public static IReadOnlyList<string> SentMessages => S.Sent;

    /// <summary>Whether the banner is on screen now.</summary>
    public static bool IsStripOnScreen => S.Strip is { IsLoaded: true, Visible: true };

    public static void SetKey(string key)
    {
        var p = AdSandbox.IdProblem(key);
        if (p != null) { AdSandbox.Refuse(Network, "SetKey", p); return; }
        S.Key = key;
    }

    /// <summary>"True" or "False".</summary>
    public static void SetTestAds(string value) { if (Flag("SetTestAds", value, out var b)) S.TestAds = b; }

    /// <summary>"True" when the user consented to personalised ads, "False" when not.</summary>
    public static void SetConsent(string value) { if (Flag("SetConsent", value, out var b)) S.Consent = b; }

    static bool Flag(string call, string value, out bool b)
    {
        b = value == "True";
        if (value is "True" or "False") return true;
        AdSandbox.Refuse(Network, call, "expected \"True\" or \"False\", got \"" + value + "\"");
        return false;
    }

    /// <summary>Starts the SDK with the key set before; starting again preloads an interstitial if none is held.</summary>
    public static void Start()
    {
        var s = S;
        var sandbox = AdSandbox.Current;
        if (s.Key.Length == 0) { AdSandbox.Refuse(Network, "Start", "no SDK key was set"); return; }
        if (!s.Started)
        {
            s.Started = true;
            s.ReadyAt = sandbox.Now + 0.2;
            AdSandbox.Note(Network, "started");
            return;
        }
        if (s.Inter is not { IsLoaded: true } && s.Inter is not { IsLoading: true }) PreloadInterstitial();
    }

    /// <summary>Names the scene object that receives the SDK's text messages.</summary>
    public static void ListenOn(string objectName)
    {
        if (string.IsNullOrEmpty(objectName)) { AdSandbox.Refuse(Network, "ListenOn", "no object name was given"); return; }
        S.Listener = objectName;
    }

    static string? NotStarted => S.Started ? null : "the SDK is not started";

    /// <summary>Queues a message for the listener; it is looked up by name when the message is delivered.</summary>
    static void Send(string message) => Deliver(message);

    static void Deliver(string message)
    {
        var s = S;
        s.Sent.Add(message);
        string? name = s.Listener;
        if (name == null) { AdSandbox.Note(Network, "no listener set; " + message + " dropped"); return; }
        var target = World.Current.FindByName(name);
        if (target == null) { AdSandbox.Note(Network, "no listener object named '" + name + "'; " + message + " dropped"); return; }
        foreach (var c in target.Components.ToArray())
            if (c is IAppLovinMessageSink sink && c.IsActiveAndEnabled) sink.OnAppLovinMessage(message);
    }

    static Action Message(string text) => () => Send(text);

    static SdkAd Slot(ref SdkAd? slot, AdKind kind)
    {
        if (slot == null || slot.IsExpired || !(slot.IsLoaded || slot.IsLoading)) slot = new SdkAd(Network, kind, S.Key.Length == 0 ? null : S.Key);
        return slot;
    }

    // ------------------------------------------------------------------ banner

    /// <summary>Shows the banner at (x, y) in position constants; loads it first when there is none.</summary>
    public static void ShowStrip(float x, float y)
    {
        var s = S;
        var edge = y == Top ? BannerEdge.Top : BannerEdge.Bottom;
        if (y != Top && y != Bottom) AdSandbox.Note(Network, "banner position " + y + " is not Top or Bottom; shown at the bottom");
        if (s.Strip is { IsLoaded: true } || s.Strip is { IsLoading: true })
        {
            s.Strip.Place(edge, 320, 50, false);
            s.Strip.SetVisible(true);
            return;
        }
        var slot = new SdkAd(Network, AdKind.Banner, s.Key.Length == 0 ? null : s.Key) { Visible = true };
        slot.Place(edge, 320, 50, false);
        slot.Clicked = Message("CLICKEDBANNER");
        s.Strip = slot;
        slot.Load("ShowStrip", NotStarted, Message("LOADEDBANNER"), _ => Send("LOADBANNERFAILED"), s.ReadyAt);
    }

    public static void HideStrip() => S.Strip?.SetVisible(false);

    // ------------------------------------------------------------------ interstitial

    public static void PreloadInterstitial()
    {
        var s = S;
        var slot = Slot(ref s.Inter, AdKind.Interstitial);
        slot.Clicked = Message("CLICKEDINTER");
        slot.Load("PreloadInterstitial", NotStarted, Message("LOADEDINTER"), _ => Send("LOADINTERFAILED"), s.ReadyAt);
    }

    public static bool HasInterstitial() => S.Inter is { IsLoaded: true };

    /// <summary>Answers whether the interstitial is up; a refusal also comes as the message DISPLAYINTERFAILED.</summary>
    public static bool ShowInterstitial()
    {
        var s = S;
        if (s.Inter == null) { AdSandbox.Refuse(Network, "ShowInterstitial", NotStarted ?? "no interstitial is loaded"); AdSandbox.Current.Post(Network, "show failed", Message("DISPLAYINTERFAILED")); return false; }
        var h = new FullScreenHandlers
        {
            Opened = Message("DISPLAYEDINTER"),
            Closed = _ => Send("HIDDENINTER"),
        };
        return s.Inter.Show("ShowInterstitial", NotStarted, h, _ => Send("DISPLAYINTERFAILED"));
    }

    // ------------------------------------------------------------------ rewarded

    public static void LoadRewarded()
    {
        var s = S;
        var slot = Slot(ref s.Rewarded, AdKind.Rewarded);
        slot.Clicked = Message("CLICKEDREWARDED");
        slot.Load("LoadRewarded", NotStarted, Message("LOADEDREWARDED"), _ => Send("LOADREWARDEDFAILED"), s.ReadyAt);
    }

    public static bool IsRewardedReady() => S.Rewarded is { IsLoaded: true };

    /// <summary>Answers whether the video is up; a refusal also comes as the message DISPLAYREWARDEDFAILED.</summary>
    public static bool ShowRewarded()
    {
        var s = S;
        if (s.Rewarded == null) { AdSandbox.Refuse(Network, "ShowRewarded", NotStarted ?? "no rewarded video is loaded"); AdSandbox.Current.Post(Network, "show failed", Message("DISPLAYREWARDEDFAILED")); return false; }
        var h = new FullScreenHandlers
        {
            Opened = Message("DISPLAYEDREWARDED"),
            Rewarded = Message("REWARDAPPROVEDINFO|coins|1"),
            Closed = _ => Send("HIDDENREWARDED"),
            ShowFailed = _ => Send("DISPLAYREWARDEDFAILED"),
        };
        return s.Rewarded.Show("ShowRewarded", NotStarted, h, _ => Send("DISPLAYREWARDEDFAILED"));
    }
}
