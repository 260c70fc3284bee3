/*
 * Checks music, effects and saved volumes through the sound controller and the settings pop-up.
 * The controller built by KitFixtures has a mixer that exposes one volume parameter for music and
 * one for effects, and the tests read it back with Mixer. A slider change goes through
 * ORV_GameSettings to that mixer at once, while SaveData changes only on a save, so the tests
 * compare slider, mixer and saved value. Objects are built first, and a frame is run before the
 * settings screen is opened.
 */
using Kestra.Core;
using Kestra.Scenes;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Orvane;
using static VarnelInteractive.Tests.KitFixtures;

namespace VarnelInteractive.Tests.Kit;

public class SoundTests
{
    /// <summary>
    /// Fails the test when the mixer does not expose the parameter, so a wrong name cannot pass as
    /// a volume of 0.
    /// </summary>
    static float Mixer(ORV_SFXController c, string parameter)
    {
        Assert.True(c.SoundMixer!.GetFloat(parameter, out float v));
        return v;
    }

    [Fact]
    public void Opening_the_menu_again_keeps_its_music_but_after_a_level_it_starts_over()
    {
        using var kit = new KitScope();
        var c = SoundController();
        var bg = c.BGAudioSource!;
        c.PlayMusicLoop(SoundType.MenusMusic);
        kit.Seconds(1);
        // A marker value: a restart of the music would put the volume back to MenusMusicVolume,
        // 0.8, and the play position back to 0.
        bg.Volume = 0.3f;
        c.PlayMusicLoop(SoundType.MenusMusic);
        Assert.InRange(bg.Time, 0.9f, 1.1f);
        Assert.Equal(0.3f, bg.Volume);
        Assert.True(bg.IsPlaying);

        c.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        // The cross-fade clears Initialized, and the next request for menu music then starts the
        // clip from the beginning instead of leaving it alone.
        Assert.False(c.Initialized);
        kit.Seconds(3);
        Assert.Same(c.GamePlayMusic, bg.Clip);

        c.PlayMusicLoop(SoundType.MenusMusic);
        Assert.Same(c.MenusMusic, bg.Clip);
        Assert.Equal(0f, bg.Time);
        Assert.Equal(c.MenusMusicVolume, bg.Volume);
    }

    [Fact]
    public void The_cross_fade_runs_in_real_time_even_when_the_game_crawls()
    {
        using var kit = new KitScope();
        var c = SoundController();
        var bg = c.BGAudioSource!;
        c.PlayMusicLoop(SoundType.MenusMusic);
        // At this scale 0.5 s of real time is only 0.005 s of game time, so a fade driven by game
        // time would hardly have moved at the checks below.
        GameTime.Scale = 0.01f;

        c.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        kit.Seconds(0.5);
        Assert.Same(c.MenusMusic, bg.Clip);
        Assert.InRange(bg.Volume, 0.7f, 0.9f); // half way from 1 towards 0.6

        // 1.2 s after the start the clips have been swapped. At 2.7 s the new one has reached its
        // full volume of 0.6.
        kit.Seconds(0.7);
        Assert.Same(c.GamePlayMusic, bg.Clip);
        Assert.True(bg.IsPlaying);
        Assert.True(bg.Volume < 0.3f); // the new clip fades in from silence

        kit.Seconds(1.5);
        Assert.Equal(c.GamePlayVolume, bg.Volume, 3);
    }

    [Theory]
    [InlineData(SoundType.GameSplash, "Splash")]
    [InlineData(SoundType.LevelComplete, "Complete")]
    [InlineData(SoundType.LevelFailed, "Failed")]
    [InlineData(SoundType.ButtonPressed, "Button")]
    [InlineData(SoundType.VirtualItemPurchased, "Purchase")]
    [InlineData(SoundType.MenusMusic, "CountDown")] // no effect clip: the held one plays again
    [InlineData(SoundType.GamePlayMusic, "CountDown")]
    public void An_effect_replaces_the_one_playing(SoundType type, string clip)
    {
        using var kit = new KitScope();
        var c = SoundController();
        var sfx = c.SFXAudioSource!;
        c.PlaySingleSFX(SoundType.CountDown);
        // The countdown tone lasts 0.5 s, so it is still playing when the next effect is asked
        // for. A position of 0 afterwards proves a fresh start, also in the two rows where the
        // clip stays the same.
        kit.Seconds(0.2);

        c.PlaySingleSFX(type);
        Assert.Equal(clip, sfx.Clip!.Name);
        Assert.Equal(0f, sfx.Time);
        Assert.True(sfx.IsPlaying);
    }

    [Fact]
    public void The_first_controller_stays_across_scenes_and_a_copy_goes()
    {
        using var kit = new KitScope();
        // Entering this scene builds a second controller while the first is still alive, as
        // happens when a scene with its own controller is opened again.
        SceneDirector.Register("Next", () => SoundController("SoundController (copy)"));
        var first = SoundController();
        kit.Frames(1);
        Assert.True(GameManager.Instance.IsSFXControllerAvailable());

        KitFixtures.Enter(kit, "Next");
        kit.Frames(1);
        Assert.Same(first, ORV_SFXController.Instance);
        Assert.True(first.IsLive);
        // The search is by object name, so the copy's whole root object has to be gone and not
        // just its component.
        Assert.Null(SceneObject.FindByName("SoundController (copy)"));
    }

    /// <summary>The settings pop-up: two sliders wired as a title wires them, and its two buttons' operations.</summary>
    static ORV_GameSettings SettingsScreen()
    {
        var canvas = UiBuild.Canvas("Canvas");
        return World.Current.Build(() =>
        {
            var screen = UiBuild.Panel(canvas, "SettingsScreen", new(0.3f, 0.3f), new(0.7f, 0.7f), Rgba.Grey);
            // The screen starts closed. Tests open it by activating its owner, which is also when
            // the sliders take on the saved volumes.
            screen.SetActive(false);
            var s = screen.Add<ORV_GameSettings>();
            s.MusicSlider = UiBuild.Slider(screen, "MusicSlider", new(0, 50), new(400, 40));
            s.SFXSlider = UiBuild.Slider(screen, "SFXSlider", new(0, -50), new(400, 40));
            // The sliders only announce a change. The screen then reads the slider itself and
            // passes the value to the mixer, which gives the player an audible preview before
            // anything is saved.
            s.MusicSlider.Changed.Add(_ => s.SetMusicVolume());
            s.SFXSlider.Changed.Add(_ => s.SetSFXVolume());
            return s;
        });
    }

    /// <summary>
    /// The ways the pop-up can close: its cancel operation, deactivation by other code, and its
    /// save operation.
    /// </summary>
    public enum Close { Cancel, FromOutside, Save }

    [Theory]
    [InlineData(Close.Cancel, 1f, 1f)]
    [InlineData(Close.FromOutside, 1f, 1f)] // the main menu's X deactivates the screen without a word to it
    [InlineData(Close.Save, 0.2f, 0.6f)]
    public void After_the_screen_closes_the_mixer_carries_the_saved_volumes(Close close, float music, float sfx)
    {
        using var kit = new KitScope();
        var c = SoundController();
        var settings = SettingsScreen();
        kit.Frames(1);
        settings.Owner.SetActive(true);
        settings.MusicSlider!.SetValueAsDrag(0.2f);
        settings.SFXSlider!.SetValueAsDrag(0.6f);
        // The preview is already in the mixer here, so closing without a save has to undo it and
        // not merely skip the write.
        Assert.Equal((0.2f, 0.6f), (Mixer(c, "MusicVolume"), Mixer(c, "SFXVolume")));

        switch (close)
        {
            case Close.Cancel: settings.DiscardSettings(); break;
            case Close.FromOutside: settings.Owner.SetActive(false); break;
            case Close.Save: settings.SaveSettings(); break;
        }

        Assert.False(settings.Owner.ActiveSelf);
        Assert.Equal((music, sfx), (SaveData.Instance!.MusicVolume, SaveData.Instance.SFXVolume));
        Assert.Equal((music, sfx), (Mixer(c, "MusicVolume"), Mixer(c, "SFXVolume")));
        // Opening again shows whether the sliders follow the saved values or still hold the
        // dragged ones.
        settings.Owner.SetActive(true);
        Assert.Equal((music, sfx), (settings.MusicSlider.Value, settings.SFXSlider.Value));
    }

    [Fact]
    public void Discard_restores_sliders_and_mixer_save_keeps_the_volumes_for_the_next_start()
    {
        using var kit = new KitScope();
        var c = SoundController();
        var settings = SettingsScreen();
        kit.Frames(1);
        settings.Owner.SetActive(true);
        Assert.Equal(1f, settings.MusicSlider!.Value);

        Assert.True(settings.MusicSlider.SetValueAsDrag(0.2f));
        Assert.Equal(0.2f, Mixer(c, "MusicVolume"));
        settings.DiscardSettings();
        Assert.Equal((1f, 1f), (settings.MusicSlider.Value, Mixer(c, "MusicVolume")));
        Assert.False(settings.Owner.ActiveSelf);

        settings.Owner.SetActive(true);
        settings.MusicSlider.SetValueAsDrag(0.4f);
        settings.SFXSlider!.SetValueAsDrag(0.6f);
        settings.SaveSettings();
        Assert.False(settings.Owner.ActiveSelf);

        // The world and the singletons are dropped but the data folder stays, so 0.4 and 0.6 can
        // only come back through the save file.
        kit.Restart();
        // The old controller and screen belonged to the disposed world and have to be built again.
        c = SoundController();
        settings = SettingsScreen();
        kit.Frames(1);
        // The mixer is checked before the screen is opened, so the controller must apply the saved
        // volumes by itself at start.
        Assert.Equal((0.4f, 0.6f), (Mixer(c, "MusicVolume"), Mixer(c, "SFXVolume")));
        settings.Owner.SetActive(true);
        Assert.Equal((0.4f, 0.6f), (settings.MusicSlider!.Value, settings.SFXSlider!.Value));
    }
}
