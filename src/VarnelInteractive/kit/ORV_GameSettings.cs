using Kestra.Core;
using Kestra.UI;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The settings screen: two sliders that change the music and effect volumes live, and save or discard.
/// The sliders' range is the mixer parameters' range (linear 0..1): values go to the mixer unchanged.
/// However the screen is closed (save, cancel, or its owner's close button), the mixer is left with the
/// saved volumes, so a slider move that was not saved does not outlive the screen.
/// </summary>
public sealed class ORV_GameSettings : Component
{
    public UiSlider? MusicSlider;
    public UiSlider? SFXSlider;

    protected override void OnEnabled()
    {
        var data = SaveData.Instance;
        if (data == null) return;
        if (MusicSlider != null) MusicSlider.Value = data.MusicVolume;
        if (SFXSlider != null) SFXSlider.Value = data.SFXVolume;
    }

    protected override void OnDisabled()
    {
        // After a save the saved volumes are the sliders' own; otherwise this drops the unsaved moves.
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.LoadDefaultVolumes();
    }

    public void SetMusicVolume()
    {
        if (MusicSlider != null && GameManager.Instance.IsSFXControllerAvailable())
            ORV_SFXController.Instance!.SetMusicVolume(MusicSlider.Value);
    }

    public void SetSFXVolume()
    {
        if (SFXSlider != null && GameManager.Instance.IsSFXControllerAvailable())
            ORV_SFXController.Instance!.SetSFXVolume(SFXSlider.Value);
    }

    public void SaveSettings()
    {
        var data = SaveData.Instance;
        if (data != null)
        {
            if (MusicSlider != null) data.MusicVolume = MusicSlider.Value;
            if (SFXSlider != null) data.SFXVolume = SFXSlider.Value;
            ORV_SaveSystem.SaveProgress();
        }
        Owner.SetActive(false);
    }

    public void DiscardSettings()
    {
        var data = SaveData.Instance;
        if (data != null)
        {
            if (MusicSlider != null) MusicSlider.Value = data.MusicVolume;
            if (SFXSlider != null) SFXSlider.Value = data.SFXVolume;
        }
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.LoadDefaultVolumes();
        Owner.SetActive(false);
    }

    /// <summary>The click sound every button plays before its effect.</summary>
    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }
}
