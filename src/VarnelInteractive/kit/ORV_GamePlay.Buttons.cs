using Kestra.Time;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

// The panel's buttons: pause, resume, back to the menu, play again, and the ads shown on the way out.
public sealed partial class ORV_GamePlay
{
    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    public void PauseGame()
    {
        if (PausePlacement != null) AdsManager.ShowAds(PausePlacement);
        else PlacementWarning(PlacementNames.PauseScreen);
        ButtonPressed();
        SetActive(PauseDialogue, true);
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PauseMusicLoop();
        GameTime.Scale = ORVSettings.GetPauseTimeScale();
    }

    public void ResumeGame()
    {
        GameTime.Scale = ORVSettings.GetDefaultTimeScale();
        ButtonPressed();
        SetActive(PauseDialogue, false);
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.ResumMusicLoop();
    }

    /// <summary>From the win and lose dialogues: the end-of-level ad, then the scene reopens on the main menu.</summary>
    public void LoadMainMenu()
    {
        ButtonPressed();
        SettleLoss();
        ShowGamePlayAd();
        ORV_InterfaceController.Instance?.StartMainMenu(Scenes.GamePlay);
        var manager = GameManager.Instance;
        manager.IsRestartGame = false;
        manager.FirstLaunch = true;
    }

    /// <summary>From the pause dialogue: back to the main menu without an ad.</summary>
    public void PauseLoadMainMenu()
    {
        ButtonPressed();
        SettleLoss();
        var manager = GameManager.Instance;
        manager.FirstLaunch = true;
        manager.IsRestartGame = false;
        ORV_InterfaceController.Instance?.StartMainMenu(Scenes.GamePlay);
    }

    /// <summary>Play again (or on to the next level after a win): the scene reopens straight in gameplay.</summary>
    public void ReloadGame()
    {
        ButtonPressed();
        SettleLoss();
        GameManager.Instance.IsRestartGame = true;
        ORV_InterfaceController.Instance?.ReloadGamePlay();
    }

    /// <summary>Alternates the interstitial and the video placements over <see cref="AdCounter"/> exits.</summary>
    internal void ShowGamePlayAd()
    {
        if (currentCounter != 0)
        {
            if (GameplayInterstitialPlacement != null) AdsManager.ShowAds(GameplayInterstitialPlacement);
            else PlacementWarning(PlacementNames.GamePlayInterstitial);
            currentCounter++;
            if (currentCounter >= AdCounter) currentCounter = 0;
        }
        else
        {
            currentCounter = 1;
            if (GameplayVideoPlacement != null) AdsManager.ShowAds(GameplayVideoPlacement);
            else PlacementWarning(PlacementNames.GamePlayVideo);
        }
    }

    static void PlacementWarning(PlacementNames placement) =>
        SharedUtils.ShowWarning_ORV("Placement not defined for " + placement + " in ORVSettings !");
}
