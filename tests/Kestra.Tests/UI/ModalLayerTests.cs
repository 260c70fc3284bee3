/*
 * Checks which canvas gets a press and in what order canvases draw while a dialog is open under
 * ModalLayer.Root. The tests build canvases with UiBuild, run frames through UiWorld, then read
 * click counters or the colours in the draw list. UiWorld has to come first, because the UI, modal
 * layer and scene calls are static and take no world as an argument.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Scenes;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class ModalLayerTests
{
    [Fact]
    public void An_open_dialog_keeps_presses_from_the_canvases_below_until_it_closes()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas", sortOrder: 100);
        var menuButton = UiBuild.Button(canvas, "Menu", "", new Vector2(-600, 0), new Vector2(200, 100));
        int menu = 0, ok = 0;
        menuButton.Clicked.Add(() => menu++);
        // A small dialog far from the menu button: the layer blocks the whole screen, not just the dialog.
        var dialog = UiBuild.Panel(ModalLayer.Root, "Dialog", new Vector2(0.4f, 0.4f), new Vector2(0.6f, 0.6f), Rgba.White);
        var okButton = UiBuild.Button(dialog, "Ok", "", Vector2.Zero, new Vector2(100, 50));
        // Deactivating the dialog is all it takes to close the layer; IsOpen is false afterwards
        // with no separate close call.
        okButton.Clicked.Add(() => { ok++; dialog.SetActive(false); });

        // No frame has run yet, so an active child under the root is enough to open the layer.
        Assert.True(ModalLayer.IsOpen);
        ui.Click(UiWorld.CentreOf(menuButton));
        Assert.Equal(0, menu);
        // Click leaves the pointer on the menu button, and a press the layer swallowed still
        // counts as being over the UI.
        Assert.True(UiSystem.IsPointerOverUi);

        ui.Click(UiWorld.CentreOf(okButton));
        Assert.Equal(1, ok);
        Assert.False(ModalLayer.IsOpen);

        // The same point that was blocked before now works, which shows that the dialog stopped
        // the first click and not a misplaced button.
        ui.Click(UiWorld.CentreOf(menuButton));
        Assert.Equal(1, menu);
    }

    [Fact]
    public void Canvases_draw_by_their_layer_and_the_modal_layer_survives_a_scene_load()
    {
        using var ui = new UiWorld();
        // Built top first, so that creation order cannot pass for layer order.
        var fade = UiBuild.Canvas("Fade", UiLayers.Fade);
        // This canvas is built outside the scene's builder, so nothing would recreate it after a
        // load and "White" would be missing below.
        fade.KeepAcrossSceneLoads();
        UiBuild.Panel(fade, "Cover", Vector2.Zero, Vector2.One, new Rgba(1f, 1f, 1f, 0.5f));
        SceneDirector.Register("One", () =>
        {
            UiBuild.Panel(UiBuild.Canvas("Banner", UiLayers.Views), "Strip", new Vector2(0f, 0.9f), Vector2.One, Rgba.Green);
            UiBuild.Panel(UiBuild.Canvas("Scene", UiLayers.Game), "Back", Vector2.Zero, Vector2.One, Rgba.Blue);
        });
        SceneDirector.Load("One");
        ui.Frame();
        var root = ModalLayer.Root;
        UiBuild.Panel(root, "Dialog", Vector2.Zero, Vector2.One, Rgba.Red);

        // Commands run from back to front: Game, Views, the modal layer, then Fade.
        Assert.Equal("Blue,Green,Red,White", Colours(ui.Draw()));

        SceneDirector.ReloadActive();
        ui.Frame();
        Assert.Same(root, ModalLayer.Root);
        // A static property could return the same reference after the object was destroyed, so
        // being the same is not proof enough.
        Assert.True(root.IsLive);
        Assert.Equal("Blue,Green,Red,White", Colours(ui.Draw()));
    }

    [Theory]
    // what lies above the open dialog, whether the dialog's own button can be pressed
    [InlineData(false, true)]    // a clear fade cover lets presses through to the dialog
    [InlineData(true, false)]    // a covering fade takes them
    public void An_open_dialog_takes_the_presses_of_views_below_it_and_a_layer_above_it_still_has_its_say(bool opaqueFade, bool okReachable)
    {
        using var ui = new UiWorld();
        var fade = UiBuild.Canvas("Fade", UiLayers.Fade);
        UiBuild.Panel(fade, "Cover", Vector2.Zero, Vector2.One, Rgba.Black.WithAlpha(opaqueFade ? 1f : 0f)).Get<UiImage>()!.BlocksPointer = opaqueFade;
        var view = UiBuild.Canvas("Banner", UiLayers.Views);
        var banner = UiBuild.Button(view, "AdClick", "", new Vector2(0, 400), new Vector2(800, 100));
        var dialog = UiBuild.Panel(ModalLayer.Root, "Dialog", new Vector2(0.4f, 0.4f), new Vector2(0.6f, 0.6f), Rgba.White);
        var ok = UiBuild.Button(dialog, "Ok", "", Vector2.Zero, new Vector2(100, 50));
        int bannerClicks = 0, okClicks = 0;
        banner.Clicked.Add(() => bannerClicks++);
        ok.Clicked.Add(() => okClicks++);

        ui.Click(UiWorld.CentreOf(banner));
        ui.Click(UiWorld.CentreOf(ok));
        Assert.Equal(0, bannerClicks);
        // FindClickable has to agree with real clicks: a covered button is not found, even though
        // it is active.
        Assert.Null(UiSystem.FindClickable("AdClick"));
        Assert.Equal(okReachable ? 1 : 0, okClicks);
        Assert.Equal(okReachable, UiSystem.FindClickable("Ok") != null);

        // With the dialog gone only the cover decides: the banner gets its click under the clear
        // one and none under the opaque one.
        dialog.SetActive(false);
        ui.Click(UiWorld.CentreOf(banner));
        Assert.Equal(opaqueFade ? 0 : 1, bannerClicks);
    }

    /// <summary>
    /// White is tested first because (1, 1, 1) has no strictly largest channel and would fall
    /// through to "Blue". Alpha is ignored, so the half-clear cover still reads as "White".
    /// </summary>
    static string Colours(UiDrawList list) =>
        string.Join(",", list.Commands.ToArray().Select(c => c.Color.G > 0.9f && c.Color.R > 0.9f ? "White"
            : c.Color.R > c.Color.B && c.Color.R > c.Color.G ? "Red" : c.Color.G > c.Color.B ? "Green" : "Blue"));
}
