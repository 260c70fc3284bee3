/*
 * Checks that ModalLayer blocks the canvases below while a dialog under its root is active, and
 * that it draws on top of them. The tests add dialogs to ModalLayer.Root and then click or read
 * the draw list. The root outlives a scene load, so code may keep a reference to it.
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
        // Deactivating the dialog is enough to close the layer; no separate call is made, and
        // IsOpen turns false.
        okButton.Clicked.Add(() => { ok++; dialog.SetActive(false); });

        Assert.True(ModalLayer.IsOpen);
        ui.Click(UiWorld.CentreOf(menuButton));
        Assert.Equal(0, menu);
        Assert.True(UiSystem.IsPointerOverUi);

        ui.Click(UiWorld.CentreOf(okButton));
        Assert.Equal(1, ok);
        Assert.False(ModalLayer.IsOpen);

        ui.Click(UiWorld.CentreOf(menuButton));
        Assert.Equal(1, menu);
    }

    [Fact]
    public void The_modal_layer_draws_above_higher_sort_orders_and_survives_a_scene_load()
    {
        using var ui = new UiWorld();
        SceneDirector.Register("One", () => UiBuild.Panel(UiBuild.Canvas("Scene", sortOrder: 50000), "Back", Vector2.Zero, Vector2.One, Rgba.Blue));
        SceneDirector.Load("One");
        // A frame is run after each load, before the result is examined.
        ui.Frame();
        var root = ModalLayer.Root;
        UiBuild.Panel(root, "Dialog", Vector2.Zero, Vector2.One, Rgba.Red);

        Assert.Equal("Blue,Red", Colours(ui.Draw()));

        SceneDirector.ReloadActive();
        ui.Frame();
        // The same root object must still be in use, and the dialog under it still drawn.
        Assert.Same(root, ModalLayer.Root);
        Assert.True(root.IsLive);
        Assert.Equal("Blue,Red", Colours(ui.Draw()));
    }

    /// <summary>
    /// Commands are listed in drawing order, so "Blue,Red" means the red dialog lies over the blue
    /// scene. Comparing R with B is enough to tell these two colours apart.
    /// </summary>
    static string Colours(UiDrawList list) =>
        string.Join(",", list.Commands.ToArray().Select(c => c.Color.R > c.Color.B ? "Red" : "Blue"));
}
