using Kestra.Core;
using Kestra.Platform;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

/// <summary>
/// A headless world with one profile for every network (or the one given), a scene to reload, an
/// ad sandbox that closes full-screen ads by itself, and a probe that counts what the game sees.
/// </summary>
public sealed class AdScope : IDisposable
{
    readonly AdProfileBook _previous = AdProfileBook.Active;

    public static readonly AdProfile Quick = new()
    {
        FillRate = 1,
        LatencyMinSeconds = 0.2,
        LatencyMaxSeconds = 0.6,
        AdLengthSeconds = 1.5,
        CloseDelaySeconds = 0.5,
    };

    public AdScope(AdProfile? profile = null, int seed = 7, AdProfileBook? book = null)
    {
        World = new TestWorld(seed: seed);
        AppInfo.OpenedUrls.Clear();
        AdProfileBook.Active = book ?? AdProfileBook.Uniform(profile ?? Quick);
        World.World.Scenes.Register("Field", () => new SceneObject("Ground").Add<GameProbe>());
        World.World.Scenes.Load("Field");
        World.Frame();
        Sandbox.AutoClose = true;
    }

    public TestWorld World { get; }
    public AdSandbox Sandbox => AdSandbox.Current;
    public GameProbe? Probe => World.World.FindFirst<GameProbe>();

    public void Seconds(double s) => World.Seconds(s);
    public bool Until(Func<bool> condition, double max = 10) => World.RunUntil(condition, max);

    public void ReloadScene()
    {
        World.World.Scenes.Reload();
        World.Frame();
    }

    /// <summary>Runs until nothing is pending (held answers wait up to their limit).</summary>
    public void Drain() => Until(() => !Sandbox.IsFullScreenUp && Sandbox.PendingLabels.All(l => l.EndsWith("retry", StringComparison.Ordinal)), AdProfile.LateHoldLimitSeconds + 10);

    public void Dispose()
    {
        AdProfileBook.Active = _previous;
        World.Dispose();
    }
}

/// <summary>Stands for the game: counts its frames, its game time and the suspend and resume hooks.</summary>
public sealed class GameProbe : Component
{
    public int Frames, Suspended, Resumed;
    public double GameTime;

    protected override void OnFrame()
    {
        Frames++;
        GameTime = Owner.World.Clock.GameSinceStart;
    }

    protected override void OnAppSuspended() => Suspended++;
    protected override void OnAppResumed() => Resumed++;
}
