/*
 * Builds the hidden settings pop-up and wires it to an ORV_GameSettings component placed on the
 * overlay itself. The component receives both sliders through its fields, and its methods are the
 * handlers for slider changes and for the Cancel and Save buttons. The overlay is returned
 * inactive, and the main menu panel keeps it and adds a close button to its card.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// The settings pop-up: music and effect sliders (0..1, the mixer's range) that act live, and save or
/// discard. It starts hidden; the main menu opens it.
/// </summary>
public static class SettingsScreen
{
    public static SceneObject Build(SceneObject parent) => Kestra.Core.World.Current.Build(() =>
    {
        // The screen itself dims and blocks whatever lies under it.
        var screen = UiBuild.Panel(parent, "SettingsScreen", Vector2.Zero, Vector2.One, new Rgba(0f, 0f, 0f, 0.55f));
        MenuStyle.DialogueLayer(screen);
        var settings = screen.Add<ORV_GameSettings>();

        // The main menu panel finds this object by the name "Card" to attach its X button; under
        // another name the lookup gives null and the button is silently left out.
        var card = UiBuild.Rect(screen, "Card", Vector2.Zero, new Vector2(900f, 620f));
        card.Add<UiImage>().Color = new Rgba(0.98f, 0.96f, 0.9f);
        UiBuild.Label(card, "Heading", "Settings", 72f, new Vector2(0f, -40f), new Vector2(800f, 100f), MenuStyle.Ink,
            anchor: new Vector2(0.5f, 1f)).Bold = true;

        UiBuild.Label(card, "MusicLabel", "Music", 44f, new Vector2(-250f, 110f), new Vector2(300f, 60f), MenuStyle.Ink, TextAlignment.Left);
        settings.MusicSlider = UiBuild.Slider(card, "MusicSlider", new Vector2(120f, 110f), new Vector2(460f, 56f), 0f, 1f, 1f);
        UiBuild.Label(card, "SFXLabel", "Sound effects", 44f, new Vector2(-250f, -10f), new Vector2(300f, 60f), MenuStyle.Ink, TextAlignment.Left);
        settings.SFXSlider = UiBuild.Slider(card, "SFXSlider", new Vector2(120f, -10f), new Vector2(460f, 56f), 0f, 1f, 1f);
        Colour(settings.MusicSlider);
        Colour(settings.SFXSlider);
        // The lambda drops the value the event passes, because SetMusicVolume takes no argument;
        // the settings component holds the slider itself, assigned above.
        settings.MusicSlider.Changed.Add(_ => settings.SetMusicVolume());
        settings.SFXSlider.Changed.Add(_ => settings.SetSFXVolume());

        var discard = MenuStyle.Button(card, "DiscardSettings", "Cancel", new Vector2(-200f, -210f), new Vector2(320f, 100f), MenuStyle.Quiet);
        // One click carries two handlers, with ButtonPressed added ahead of the one that discards
        // or saves.
        discard.Clicked.Add(settings.ButtonPressed);
        discard.Clicked.Add(settings.DiscardSettings);
        var save = MenuStyle.Button(card, "SaveSettings", "Save", new Vector2(200f, -210f), new Vector2(320f, 100f), MenuStyle.Accent);
        save.Clicked.Add(settings.ButtonPressed);
        save.Clicked.Add(settings.SaveSettings);

        screen.SetActive(false);
        return screen;
    });

    // The default white handle vanishes on the light card.
    static void Colour(UiSlider slider)
    {
        // The parts are looked up by child name, and a slider without a "Handle" or "Fill" simply
        // keeps its default look for that part.
        var handle = slider.Owner.Transform.Find("Handle")?.Owner.Get<UiImage>();
        if (handle != null)
        {
            handle.Color = MenuStyle.Calm;
            handle.Sprite = UiArt.Disc;
        }
        var fill = slider.Owner.Transform.Find("Fill")?.Owner.Get<UiImage>();
        if (fill != null) fill.Color = MenuStyle.Accent;
    }
}
