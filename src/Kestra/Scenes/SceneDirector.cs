/*
 * Forwards to the scene table of World.Current, looked up on each call, so a change of world takes
 * effect at once.
 */
using Kestra.Core;

namespace Kestra.Scenes;

/// <summary>Static view of the current world's scenes, for game code.</summary>
public static class SceneDirector
{
    static SceneTable T => World.Current.Scenes;

    public static int Register(string name, Action build) => T.Register(name, build);
    /// <summary>
    /// True means only that the load was requested; the switch comes at the end of the frame.
    /// </summary>
    public static bool Load(string name) => T.Load(name);
    public static bool Load(int buildIndex) => T.Load(buildIndex);
    public static bool ReloadActive() => T.Reload();
    public static SceneLoadOperation? LoadAsync(string name) => T.LoadAsync(name);
    public static SceneLoadOperation? LoadAsync(int buildIndex) => T.LoadAsync(buildIndex);
    public static string ActiveName => T.ActiveName;
    public static int ActiveIndex => T.ActiveIndex;
    public static int SceneCount => T.Count;
}
