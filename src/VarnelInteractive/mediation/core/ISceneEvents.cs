namespace VarnelInteractive.Lumora;

/// <summary>Scene loads, sent as progression starts.</summary>
public interface ISceneEvents
{
    void SceneLoadEvent(string LevelName);
    void SceneLoadEvent(string LevelName, int LevelIndex);
}
