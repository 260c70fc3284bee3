using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Resources;

namespace VarnelInteractive.Tests;

/// <summary>A fresh headless world made current for one test; frames advance by a fixed step.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(double frameStep = 1.0 / 60.0, int seed = 1)
    {
        FrameStep = frameStep;
        Log.ToConsole = false;
        Log.ClearCapture();
        InputState.Reset();
        RandomSource.Reseed(seed);
        World = new World().MakeCurrent();
    }

    public World World { get; }
    public double FrameStep { get; }

    public void Frame() => World.RunFrame(FrameStep);

    public void Frames(int n) { for (int i = 0; i < n; i++) World.RunFrame(FrameStep); }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void Seconds(double seconds)
    {
        int n = (int)Math.Round(seconds / FrameStep);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds; answers false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int n = (int)Math.Round(maxSeconds / FrameStep);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose()
    {
        World.Shutdown();
        ResourceRegistry.Clear();
    }
}
