using Kestra.Core;
using Kestra.Platform;
using Kestra.Scenes;
using Kestra.Time;

namespace VarnelInteractive.Orvane;

/// <summary>
/// Owns the "GamePlay" scene's three panels: picks the one shown when the scene starts, switches
/// between them (through the fader when the settings ask for it) and reloads the scene to return to
/// the menu or to restart a level.
/// </summary>
public sealed class ORV_InterfaceController : Component
{
    public static ORV_InterfaceController? Instance { get; private set; }

    /// <summary>Leave the panels exactly as the scene has them.</summary>
    public bool DontOverrideActivation;
    public SceneObject? MainMenu;
    public SceneObject? PlayerSelection;
    public SceneObject? GamePlay;

    protected override void OnWake()
    {
        if (Instance != null && Instance.IsLive) return;
        if (!DontOverrideActivation)
        {
            bool restart = GameManager.Instance.IsRestartGame;
            foreach (var panel in Panels)
                if ((restart ? panel.OnRestart : panel.OnMenu) is { } shown) SetActive(panel.Of(this), shown);
            if (restart) GameTime.Scale = 1f;
        }
        Instance = this;
    }

    /// <summary>
    /// One of the scene's panels: the field that holds it, and whether it shows when the scene opens on the
    /// menu and when it reopens to restart a level (null: left as the scene has it).
    /// </summary>
    readonly record struct Panel(Func<ORV_InterfaceController, SceneObject?> Of, bool? OnMenu, bool? OnRestart);

    static readonly Panel[] Panels =
    {
        new(static c => c.MainMenu, OnMenu: true, OnRestart: false),
        new(static c => c.PlayerSelection, OnMenu: false, OnRestart: null),
        new(static c => c.GamePlay, OnMenu: false, OnRestart: true),
    };

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
    }

    public void ToggleGameObjects(SceneObject? objToHide, SceneObject? objToShow)
    {
        GameTime.Scale = ORVSettings.GetDefaultTimeScale();
        var fader = FadeSystem.Instance;
        if (ORVSettings.EnableFadeTransition() && fader != null && fader.IsLive)
        {
            fader.LoadScene(objToHide, objToShow);
            return;
        }
        SetActive(objToHide, false);
        SetActive(objToShow, true);
    }

    public void StartPlayerSelection() => ToggleGameObjects(MainMenu, PlayerSelection);

    public void StartGamePlay() => ToggleGameObjects(MainMenu, GamePlay);

    /// <summary>Back to the main menu from the screen <paramref name="scene"/>.</summary>
    public void StartMainMenu(Scenes scene)
    {
        switch (scene)
        {
            case Scenes.GamePlay:
                // The callers clear the restart flag first, so the reloaded scene opens on the menu.
                ReloadActiveScene();
                break;
            case Scenes.PlayerSelection:
                ToggleGameObjects(PlayerSelection, MainMenu);
                break;
        }
    }

    /// <summary>Reloads the scene; the caller has set the restart flag, so it opens on the gameplay panel.</summary>
    public void ReloadGamePlay() => ReloadActiveScene();

    static void ReloadActiveScene()
    {
        int index = SceneDirector.ActiveIndex;
        if (index < 0)
        {
            Log.Warning("No active scene to reload");
            return;
        }
        SceneDirector.Load(index);
    }

    static void SetActive(SceneObject? obj, bool active)
    {
        if (SceneObject.Live(obj)) obj!.SetActive(active);
    }

    /// <summary>Forgets the live controller (tests: a fresh process).</summary>
    internal static void ForgetInstance() => Instance = null;
}
