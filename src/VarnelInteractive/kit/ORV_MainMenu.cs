using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Time;
using Packages.NativeServices;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The main-menu panel of "GamePlay": play, player selection, share, settings and exit pop-ups,
/// quit, more games, rating, the social-media group and the progress reset. Each opening resets the
/// time scale, makes sure the progress is loaded, closes the pop-ups and starts the menu music.
/// </summary>
public sealed class ORV_MainMenu : Component
{
    /// <summary>Second line of the shared text.</summary>
    public string ShareMessage = "";
    public PlacementNames PlacementName = PlacementNames.MainMenu;
    public SceneObject? SettingsScreen;
    public SceneObject? SocialMediaBtn;
    public SceneObject? ExitScreen;
    public int isClick;

    protected override void OnEnabled()
    {
        GameTime.Scale = ORVSettings.GetDefaultTimeScale();
        var manager = GameManager.Instance;
        manager.OnGameInitialized += InitializeMenu;
        manager.InitializeGame();
        InitializeAds(manager);
        if (manager.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlayMusicLoop(SoundType.MenusMusic);
    }

    void InitializeMenu()
    {
        GameManager.Instance.OnGameInitialized -= InitializeMenu;
        SetActive(SettingsScreen, false);
        SetActive(ExitScreen, false);
    }

    // No full-screen ad on the first opening after start nor on the one after a level, nor, when the
    // title says so, on the first return after the splash; the banner and the house-ad icon and video
    // come every time.
    void InitializeAds(GameManager manager)
    {
        int opening = ++manager.MenuOpenings;
        var placement = ORVSettings.GetPlacementByName(PlacementName);
        if (placement == null)
        {
            SharedUtils.ShowWarning_ORV("Placement not defined for " + PlacementName + " in ORVSettings !");
            return;
        }
        if (manager.FirstLaunch) manager.FirstLaunch = false;
        else if (opening == 2 && !ORVSettings.IsFullScreenAdOnFirstMenuReturn())
            SharedUtils.ShowMessage_ORV("No full-screen ad on the first return to the menu");
        else AdsManager.ShowAds(placement);
        AdsManager.ShowCrosspromoIcon();
        AdsManager.ShowCrosspromoVideoAd();
        AdsManager.ShowBanner(placement.PlacementName);
    }

    public void PlayGame()
    {
        AdsManager.HideCrosspromoIcon();
        AdsManager.HideCrosspromoVideoAd();
        ButtonPressed();
        var ui = ORV_InterfaceController.Instance;
        if (ui == null) { SharedUtils.ShowWarning_ORV("No interface controller in the scene"); return; }
        ui.ToggleGameObjects(ui.MainMenu, ui.GamePlay);
    }

    public void PlayerSelection()
    {
        AdsManager.HideCrosspromoIcon();
        AdsManager.HideCrosspromoVideoAd();
        ButtonPressed();
        var ui = ORV_InterfaceController.Instance;
        if (ui == null) { SharedUtils.ShowWarning_ORV("No interface controller in the scene"); return; }
        ui.ToggleGameObjects(ui.MainMenu, ui.PlayerSelection);
    }

    public void ShareGame()
    {
        var sheet = new ShareSheet
        {
            Text = AppInfo.ProductName + " - " + ORVSettings.GetPlatform() + " Store \n" + ShareMessage,
            Url = ORVSettings.GetRateUsURL() ?? "",
            PopoverPosition = InputState.PointerPosition,
        };
        NativeUI.ShowShareSheet(sheet, FinishedSharing);
    }

    public void FinishedSharing(ShareResult result)
    {
        if (result == ShareResult.Closed) return;
        NativeUI.ShowAlert("Share Successfull", "Thank you for sharing our game.", "Ok");
    }

    public void OpenSettingsScreen() { ButtonPressed(); SetActive(SettingsScreen, true); }

    public void CloseSettingsScreen() { ButtonPressed(); SetActive(SettingsScreen, false); }

    public void OpenExitScreen() { ButtonPressed(); SetActive(ExitScreen, true); }

    /// <summary>Reopens the consent dialogue.</summary>
    public void PrivacyDialogue()
    {
        ButtonPressed();
        Lumora.Lumora.Instance?.ShowConsentDialogue();
    }

    public void CloseExitScreen() { ButtonPressed(); SetActive(ExitScreen, false); }

    public void ExitGame() => AppInfo.Quit(0);

    public void OpenMoreGames()
    {
        ButtonPressed();
        OpenAddress(ORVSettings.GetMoreGamesURL());
    }

    public void RateGame()
    {
        switch (ORVSettings.GetPlatform())
        {
            case Platforms.Google:
            case Platforms.Apple:
                NativeUI.RequestReview();
                break;
            case Platforms.Amazon:
                OpenAddress(ORVSettings.GetRateUsURL());
                break;
        }
    }

    /// <summary>Odd presses open the social-media group, even presses close it.</summary>
    public void SocialMediaCallBack()
    {
        isClick++;
        ButtonPressed();
        if (isClick == 1) SetActive(SocialMediaBtn, true);
        else if (isClick >= 2)
        {
            isClick = 0;
            SetActive(SocialMediaBtn, false);
        }
    }

    public void Facebook() => OpenAddress(ORVSettings.GetFacebookURL());

    public void Youtube() => OpenAddress(ORVSettings.GetYoutubeURL());

    public void Instagram() => OpenAddress(ORVSettings.GetInstagramURL());

    /// <summary>Erases the saved progress and starts again from the defaults; open screens show it when they next open.</summary>
    public void ResetGame()
    {
        SaveData.Instance = null;
        ORV_SaveSystem.DeleteProgress();
        SaveData.Instance = new SaveData();
        ORV_SaveSystem.LoadProgress();
    }

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    // No address for this platform: nothing to open.
    static void OpenAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        AppInfo.OpenUrl(url);
    }

    static void SetActive(SceneObject? obj, bool active)
    {
        if (SceneObject.Live(obj)) obj!.SetActive(active);
    }
}
