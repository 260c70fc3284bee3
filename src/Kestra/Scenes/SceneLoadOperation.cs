using Kestra.Routines;

namespace Kestra.Scenes;

/// <summary>
/// An asynchronous scene load. Progress rises to 0.9 over a few frames; with activation held back it
/// waits there until <see cref="AllowActivation"/> is set, then the scene loads at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation : ICompletion
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
