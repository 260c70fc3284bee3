/*
 * Builds the "GamePlay" scene without a game process, so that tests can look at any screen
 * directly. The constructor points static state (data folder, orientation, screen size, resources,
 * singletons) at this instance and loads the scene; Open then switches objects on, creates
 * templates or loads another scene, and runs frames so that the change takes effect. Dispose shuts
 * the world down and resets shared state for the next user. Because that state belongs to the
 * whole process, two instances must not be alive at once. Open does not undo what an earlier Open
 * showed.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using Packages.AdNetworks.FacebookAudienceNetwork;
using Packages.AdNetworks.Sandbox;
using Packages.NativeServices;
using SheepHerd;
using SheepHerd.Templates;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.VarnelAds;

namespace EndToEnd;

/// <summary>
/// The title's "GamePlay" scene built in this process in a 1280 x 720 or a 720 x 1280 window, with a way
/// to bring up each of its screens and dialogues by name, as a player would find it.
/// </summary>
sealed class TitleScreens : IDisposable
{
    readonly string _data = GameProcess.TempFolder("screens");
    /// <summary>
    /// Read by the field initialiser, before the constructor body changes the size, so that Dispose
    /// can put the old value back.
    /// </summary>
    readonly Vector2 _screen = UiSystem.ScreenSize;
    readonly World _world;

    /// <summary>
    /// The part before a colon selects the case in Open and the rest is its argument.
    /// SettingsScreen, ExitScreen and ResetScreen have no case of their own and are found in the
    /// scene by name.
    /// </summary>
    public static readonly string[] Names =
    {
        "MainMenu", "SettingsScreen", "ExitScreen", "ResetScreen", "PlayerSelection:0", "PlayerSelection:1", "PlayerSelection:2",
        "GamePlay", "PauseDialogue", "ExitDialogue", "GameWinDialogue", "GameLooseDialogue", "StorePanel", "Consent",
        "Alert", "ShareSheet", "RatingPrompt", "HouseViews", "HouseInterstitial", "HouseNative",
        "SplashScreen", "LoadingScreen",
    };

    /// <summary>
    /// The networks' test ads ("TestAd:KIND:NETWORK", once they may be closed) and the ad inspector's pages
    /// ("Inspector:PAGE"), walked with the title's own screens.
    /// </summary>
    public static readonly string[] AdViews = Enum.GetValues<AdNetwork>()
        .SelectMany(n => new[] { "TestAd:Interstitial:" + n, "TestAd:Rewarded:" + n }
            // The engine maker's network has no banners.
            .Concat(n == AdNetwork.KestraAds ? Array.Empty<string>() : new[] { "TestAd:Banner:" + n }))
        .Append("TestAd:Native:" + AdNetwork.FacebookAudienceNetwork)
        .Concat(Enum.GetValues<LMInspectorPage>().Select(p => "Inspector:" + p))
        .ToArray();

    /// <summary>Every screen, dialogue and view the walks go through.</summary>
    public static IEnumerable<string> All => Names.Concat(AdViews);

    /// <summary>
    /// Kept because ShowTestAd replaces the active book for the whole process; Dispose restores it.
    /// </summary>
    readonly AdProfileBook _profiles = AdProfileBook.Active;

    /// <summary>Screens of <see cref="Names"/> that show text but offer nothing to press.</summary>
    public static readonly string[] WithoutControls = { "SplashScreen", "LoadingScreen" };

    /// <summary>
    /// The order matters: folder, orientation and size are set before anything is built from them,
    /// old resources and singletons are dropped before the new world exists, and the content is
    /// registered before the scene that needs it is loaded.
    /// </summary>
    public TitleScreens(bool portrait)
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = _data;
        AppInfo.Orientation = portrait ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
        UiSystem.ScreenSize = portrait ? new Vector2(720, 1280) : new Vector2(1280, 720);
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        KitSingletons.Forget();
        _world = new World().MakeCurrent();
        SaveData.Instance = new SaveData();
        GameContent.Register();
        _world.Scenes.Load("GamePlay");
        Frames(3);
    }

    public World World => _world;

    public void Dispose()
    {
        NativeUI.DismissAll();
        LMInspector.Current?.Close();
        _world.Shutdown();
        AdProfileBook.Active = _profiles;
        KitSingletons.Forget();
        ResourceRegistry.Clear();
        AppInfo.Orientation = ScreenOrientation.Landscape;
        UiSystem.ScreenSize = _screen;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    public void Frames(int n)
    {
        // The step is fixed, so waits are counted in game time whatever the machine's speed: 90
        // frames are 1.5 s.
        for (int i = 0; i < n; i++) _world.RunFrame(1.0 / 60);
    }

    /// <summary>Brings up the screen of this name (see <see cref="Names"/>) and lets two frames pass.</summary>
    public void Open(string screen)
    {
        var w = _world;
        // Finds inactive objects too, since most screens start hidden, and throws on a missing
        // name so that a renamed object fails here and not as an empty picture.
        SceneObject Find(string name) => w.FindByNameIncludingInactive(name) ?? throw new InvalidOperationException("no " + name);
        void Show(SceneObject o)
        {
            // An active object under an inactive parent stays invisible, so the whole chain above
            // it is switched on as well.
            for (var up = o.Parent; up != null; up = up.Parent) up.SetActive(true);
            o.SetActive(true);
        }
        // Looked up for every name, so Open throws if the scene now loaded has no MainMenu.
        var menu = Find("MainMenu");
        switch (screen.Split(':')[0])
        {
            case "MainMenu":
                Find("SocialMediaBtn").SetActive(true);
                break;
            case "PlayerSelection":
                var controller = Find("InterfaceController").Get<ORV_InterfaceController>()!;
                menu.SetActive(false);
                Show(controller.PlayerSelection!);
                Frames(2);
                var selection = controller.PlayerSelection!.Get<ORV_PlayerSelection>()!;
                // "PlayerSelection:2" calls SelectNext twice, with a frame after each step;
                // "PlayerSelection:0" stays on the first choice.
                for (int i = 0; i < int.Parse(screen.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture); i++)
                {
                    selection.SelectNext();
                    Frames(1);
                }
                break;
            case "GamePlay":
                menu.SetActive(false);
                Show(Find("GamePlay"));
                Frames(2);
                Find("DeveloperPanel").SetActive(true);
                Find("ScorePanel").SetActive(true);
                break;
            case "PauseDialogue" or "ExitDialogue" or "GameWinDialogue" or "GameLooseDialogue":
                menu.SetActive(false);
                Show(Find("GamePlay"));
                Frames(2);
                Show(Find(screen));
                // No level has been played here, so the parts that depend on its outcome are
                // switched on by hand: both titles for a win, the revive button for a loss, the
                // reward panel for either.
                if (screen == "GameWinDialogue") { Show(Find("GameWinTitleObject")); Show(Find("SubLevelWinTitleObject")); }
                if (screen == "GameLooseDialogue") Show(Find("ReviveButton"));
                if (screen is "GameWinDialogue" or "GameLooseDialogue") Show(Find("RewardPanel"));
                break;
            case "StorePanel":
                StoreTemplates.Create()!.StorePanel!.SetActive(true);
                break;
            case "Consent":
                SceneObject.Create(ResourceRegistry.LoadTemplate(AppInfo.Orientation == ScreenOrientation.Portrait
                    ? LM_PrivacyConsent.PortraitTemplatePath : LM_PrivacyConsent.LandscapeTemplatePath)!);
                break;
            case "HouseViews" or "HouseInterstitial" or "HouseNative":
                // The house-ad views over the menu, with a title's name where the server's would go.
                string suffix = AppInfo.Orientation == ScreenOrientation.Portrait ? VarnelAds.PortraitSuffix : VarnelAds.LandscapeSuffix;
                var paths = screen switch
                {
                    "HouseViews" => new[] { VarnelAds.IconPath, VarnelAds.BannerPath, VarnelAds.VideoPath },
                    "HouseInterstitial" => new[] { VarnelAds.InterstitialPath },
                    _ => new[] { VarnelAds.NativePath },
                };
                foreach (var path in paths)
                {
                    var view = SceneObject.Create(ResourceRegistry.LoadTemplate(path + suffix)!);
                    // Only texts that are empty in the template are filled; labels with words of
                    // their own stay as they are.
                    foreach (var t in view.GetAllInChildren<UiText>(includeInactive: true).Where(t => t.Text.Length == 0)) t.Text = "Rock Hop";
                }
                break;
            case "SplashScreen" or "LoadingScreen":
                // The scenes before the menu, loaded in place of "GamePlay" as the game opens them.
                w.Scenes.Load(screen);
                // With the two frames at the end this makes 5, about 0.08 s, far short of the
                // splash's 3 s wait, so the splash is still up.
                Frames(3);
                break;
            case "TestAd":
                ShowTestAd(Enum.Parse<AdKind>(screen.Split(':')[1]), Enum.Parse<AdNetwork>(screen.Split(':')[2]));
                break;
            case "Inspector":
                var inspector = w.GetOrAddSystem<LMInspector>();
                inspector.Open();
                inspector.Show(Enum.Parse<LMInspectorPage>(screen.Split(':')[1]));
                break;
            case "Alert":
                NativeUI.ShowAlert("Not enough coins", "You need 100 coins.", "Ok");
                break;
            case "ShareSheet":
                NativeUI.ShowShareSheet(new ShareSheet { Text = "Herd your flock", Url = "https://example.test" }, null);
                break;
            case "RatingPrompt":
                NativeUI.RequestReview();
                break;
            default:
                // Leaves the menu active beneath the screen; a name the scene doesn't hold throws
                // in Find.
                Show(Find(screen));
                break;
        }
        Frames(2);
    }

    // Loaded at once, the full-screen ones past their close delay but not yet at their end (the countdown runs).
    void ShowTestAd(AdKind kind, AdNetwork network)
    {
        // The same profile for all networks makes the timing predictable. Loading takes 0.05 s, or
        // 3 frames, so the 10 frames below are enough. The 90 after them bring a full-screen ad to
        // about 1.6 s, past the 1 s close delay and well before its end at 30 s.
        AdProfileBook.Active = AdProfileBook.Uniform(new AdProfile
        {
            LatencyMinSeconds = 0.05,
            LatencyMaxSeconds = 0.05,
            AdLengthSeconds = 30,
            CloseDelaySeconds = 1,
        });
        var sandbox = AdSandbox.Current;
        // Keeps the ad up until something closes it, so that it is still there to be looked at.
        sandbox.AutoClose = false;
        if (kind == AdKind.Native)
        {
            // Over the loading screen, the one screen that shows a native ad.
            _world.Scenes.Load("LoadingScreen");
            Frames(3);
            var view = SceneObject.Create(ResourceRegistry.LoadTemplate(AppInfo.Orientation == ScreenOrientation.Portrait
                ? LM_FacebookAds.PortraitViewPath : LM_FacebookAds.LandscapeViewPath)!);
            var ad = new AudienceNative("title-screens");
            ad.Register(view);
            ad.Load();
            Frames(10);
            // Checked before ShowAd, so that a failed load stops here with a clear message and not
            // as a blank view.
            if (!ad.IsValid()) throw new InvalidOperationException("the native test ad did not load");
            view.Get<LM_FacebookNative>()!.ShowAd(ad);
            return;
        }
        // A banner at the top, where the menu shows its own.
        if (!sandbox.Preview(network, kind, null, top: true)) throw new InvalidOperationException("no " + kind + " test ad of " + network);
        Frames(10);
        // Banners are left out of this check because they never fill the screen.
        if (kind != AdKind.Banner && !sandbox.IsFullScreenUp) throw new InvalidOperationException("the " + kind + " test ad of " + network + " is not up");
        Frames(90);
    }
}
