using Kestra.Animation;
using Kestra.Audio;
using Kestra.Core;
using Kestra.Resources;
using Kestra.Scenes;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests;

/// <summary>Small stand-ins for the content a title authors: a fader, a sound controller, scenes.</summary>
public static class KitFixtures
{
    public const float FadeSeconds = 0.5f;

    /// <summary>A fader like a title's: "Clear", a fade-out that calls OnFadeCompleted at its end, a fade-in back to "Clear".</summary>
    public static void RegisterFader() => ResourceRegistry.RegisterTemplate(FadeSystem.LandscapeTemplatePath, () =>
    {
        var root = new SceneObject("Fader (Landscape)");
        var anim = root.Add<AnimationController>();
        anim.UseRealTime = true;
        root.Add<FadeEvents>();
        var g = new AnimationGraph();
        var clear = g.AddState("Clear");
        var fadeOut = g.AddState("FadeOut", new AnimationClip("FadeOut", FadeSeconds).AddEvent(FadeSeconds, "OnFadeCompleted"));
        var fadeIn = g.AddState("FadeIn", new AnimationClip("FadeIn", FadeSeconds));
        g.AddTransition(clear, fadeOut).WhenTrigger("FadeOut");
        g.AddTransition(fadeIn, fadeOut).WhenTrigger("FadeOut");
        g.AddTransition(fadeOut, fadeIn).WhenTrigger("FadeIn");
        g.AddTransition(fadeIn, clear).AfterClipEnds();
        anim.Graph = g;
        return root;
    });

    public static string FaderState => FadeSystem.Instance?.fadeAnim?.CurrentState ?? "";

    /// <summary>A sound controller with short tones as clips and a mixer exposing the two volumes.</summary>
    public static ORV_SFXController SoundController(string name = "SoundController") => World.Current.Build(() =>
    {
        var root = new SceneObject(name);
        var c = root.Add<ORV_SFXController>();
        var mixer = new AudioMixer("SoundMixer");
        var music = mixer.AddGroup("Music", ORV_SFXController.MusicVolumeParameter);
        var sfx = mixer.AddGroup("SFX", ORV_SFXController.SFXVolumeParameter);
        c.SoundMixer = mixer;
        c.BGAudioSource = new SceneObject("BGAudioSource", root).Add<AudioSource>();
        c.BGAudioSource.Loop = true;
        c.BGAudioSource.Group = music;
        c.SFXAudioSource = new SceneObject("SFXAudioSource", root).Add<AudioSource>();
        c.SFXAudioSource.Group = sfx;
        c.SplashScreen = Tone("Splash", 2f);
        c.MenusMusic = Tone("Menu", 20f);
        c.GamePlayMusic = Tone("Game", 20f);
        c.LevelComplete = Tone("Complete", 1f);
        c.LevelFailed = Tone("Failed", 1f);
        c.CountDown = Tone("CountDown", 0.5f);
        c.ButtonPress = Tone("Button", 0.2f);
        c.VirtualItemPurchase = Tone("Purchase", 1f);
        c.MenusMusicVolume = 0.8f;
        c.GamePlayVolume = 0.6f;
        return c;
    });

    static AudioClip Tone(string name, float seconds) => ToneSynth.Tone(Waveform.Sine, 440, seconds, 0.5f, null, 8000, name);

    /// <summary>Loads a scene and runs the frame that applies it.</summary>
    public static void Enter(KitScope kit, string scene)
    {
        SceneDirector.Load(scene);
        kit.Frames(1);
    }
}
