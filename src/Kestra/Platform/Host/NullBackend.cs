/*
 * Lets the host run with no window or devices. Open takes the step and size from the options, and
 * NextFrameDelta then answers that step without waiting, so simulated time follows the number of
 * frames and not the clock.
 */
using Kestra.Core;

namespace Kestra.Platform;

/// <summary>No window, no sound, no devices: frames advance by a fixed step as fast as the machine allows.</summary>
public sealed class NullBackend : IHostBackend
{
    double _step = 1.0 / 60.0;

    public bool IsHeadless => true;
    /// <summary>
    /// Constant false: with no window to close, a run has to be ended some other way.
    /// </summary>
    public bool CloseRequested => false;
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;

    public void Open(HostOptions options)
    {
        _step = options.FrameStep;
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
    }

    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public double NextFrameDelta() => _step;
    public void ReadInput() { }
    public void Draw(World world) { }

    public bool TakeScreenshot(string path)
    {
        Log.Info("Screenshot skipped (headless): " + path);
        return false;
    }

    public void Dispose() { }
}
