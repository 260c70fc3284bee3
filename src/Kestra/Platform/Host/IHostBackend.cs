using Kestra.Core;

namespace Kestra.Platform;

/// <summary>
/// The one seam between the engine and the outside: a window (or nothing), the frame clock, input,
/// drawing and screenshots. The null backend runs everything headless.
/// </summary>
public interface IHostBackend : IDisposable
{
    bool IsHeadless { get; }

    void Open(HostOptions options);

    /// <summary>Real seconds since the previous frame (headless: the fixed frame step).</summary>
    double NextFrameDelta();

    bool CloseRequested { get; }

    /// <summary>Reads devices into <see cref="Input.InputState"/>. Called in the input phase.</summary>
    void ReadInput();

    /// <summary>Draws the frame. Called in the draw phase.</summary>
    void Draw(World world);

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Makes the screen this size (a recorded window resize being replayed).</summary>
    void Resize(int width, int height) { }

    /// <summary>Saves the last drawn frame as PNG; answers false where there is nothing to capture.</summary>
    bool TakeScreenshot(string path);

    /// <summary>
    /// Writes what the current frame draws (or, between frames, the last one drawn again) as a draw
    /// list that bench/Baseline replays; answers false where nothing is drawn.
    /// </summary>
    bool SaveDrawList(string path)
    {
        Log.Info("Draw list skipped (nothing drawn): " + path);
        return false;
    }
}
