using Kestra.Core;
using Kestra.Scenes;
using Kestra.UI;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// "GamePlay": the scene of the main menu, the player selection and the level. The panels are built with
/// the main menu alone active; the interface controller picks the panel it opens on (the menu, or the
/// level after a restart).
/// </summary>
public static class GamePlayScene
{
    public const string Name = nameof(VarnelInteractive.Orvane.Scenes.GamePlay);

    public static void Register() => SceneDirector.Register(Name, Build);

    static void Build()
    {
        SoundControllerTemplate.Create();
        NotificationTemplates.Create();
        StoreTemplates.Create();
        // First, so that it settles the panels before any of them wakes.
        var controller = new SceneObject("InterfaceController").Add<ORV_InterfaceController>();

        var canvas = UiBuild.Canvas("Canvas");
        canvas.Get<Canvas>()!.ScaleMode = MenuStyle.Scaling;
        controller.MainMenu = MainMenuPanel.Build(canvas);
        controller.PlayerSelection = PlayerSelectionPanel.Build(canvas);
        controller.GamePlay = GameplayPanel.Build(canvas);
        // Authored as the menu alone: a restart only swaps the menu for the level, so a panel left
        // active here would lie over the running level.
        controller.PlayerSelection.SetActive(false);
        controller.GamePlay.SetActive(false);
    }
}
