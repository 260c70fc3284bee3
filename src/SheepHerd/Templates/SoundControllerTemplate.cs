using Kestra.Audio;
using Kestra.Core;
using Kestra.Resources;
using SheepHerd.Audio;
using VarnelInteractive.Orvane;

namespace SheepHerd.Templates;

/// <summary>
/// The persistent sound controller: a looping music source and an effects source, routed to the mixer
/// groups whose volumes are exposed as "MusicVolume" and "SFXVolume". Every scene that wants sound
/// creates it; copies after the first destroy themselves.
/// </summary>
public static class SoundControllerTemplate
{
    public const string ResourcePath = "VarnelInteractive/Orvane/SoundController";

    public static void Register() => ResourceRegistry.RegisterTemplate(ResourcePath, Build);

    /// <summary>Creates the controller from its template (the scenes' one call).</summary>
    public static SceneObject? Create()
    {
        var template = ResourceRegistry.LoadTemplate(ResourcePath);
        return template == null ? null : SceneObject.Create(template);
    }

    static SceneObject Build()
    {
        var root = new SceneObject("SoundController");
        var controller = root.Add<ORV_SFXController>();

        var mixer = new AudioMixer("SoundMixer");
        var music = mixer.AddGroup("Music", ORV_SFXController.MusicVolumeParameter);
        var effects = mixer.AddGroup("SFX", ORV_SFXController.SFXVolumeParameter);
        controller.SoundMixer = mixer;

        var bg = new SceneObject("BGAudioSource", root).Add<AudioSource>();
        bg.Loop = true;
        bg.Group = music;
        var sfx = new SceneObject("SFXAudioSource", root).Add<AudioSource>();
        sfx.Group = effects;
        controller.BGAudioSource = bg;
        controller.SFXAudioSource = sfx;

        controller.SoundFadeDuration = 0.5f;
        controller.MenusMusicVolume = 0.8f;
        controller.GamePlayVolume = 0.7f;
        controller.SplashScreen = GameSounds.SplashSting;
        controller.MenusMusic = GameSounds.MenuMusic;
        controller.GamePlayMusic = GameSounds.GamePlayMusic;
        controller.LevelComplete = GameSounds.LevelComplete;
        controller.LevelFailed = GameSounds.LevelFailed;
        controller.CountDown = GameSounds.CountDownBeep;
        controller.ButtonPress = GameSounds.ButtonPress;
        controller.VirtualItemPurchase = GameSounds.PurchaseChime;
        return root;
    }
}
