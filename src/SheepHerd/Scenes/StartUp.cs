using Kestra.Core;
using SheepHerd.Templates;
using VarnelInteractive.Shared;

namespace SheepHerd.Scenes;

/// <summary>
/// What the scene a run starts in builds first, so the splash and the loading screen start the game the
/// same way: the sound controller, then the scene's own screen (which reaches the game manager, and so
/// makes the fader and the mediation object), then the start-up fetch of the project record, placements
/// and sequences, which starts the mediation layer with its consent step and the house ads.
/// </summary>
public static class StartUp
{
    /// <summary>Whether the game has started in an earlier scene (the game manager made the mediation object).</summary>
    public static bool HasRun => VarnelInteractive.Lumora.Lumora.Instance is { IsLive: true };

    public static void Build(Action screen)
    {
        SoundControllerTemplate.Create();
        screen();
        new SceneObject("ORV_Initializer").Add<ORV_Initializer>();
    }
}
