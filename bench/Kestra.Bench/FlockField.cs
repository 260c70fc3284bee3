using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using Kestra.Rendering;
using SheepHerd.Templates;
using VarnelInteractive.Orvane.GamePlay;

namespace Kestra.Bench;

/// <summary>
/// N sheep of the game's flock template in groups of 20 (5 x 4) on open ground with an idle herder far
/// away, settled: the world the flock benchmarks and the flock profile run.
/// </summary>
public static class FlockField
{
    public const double FrameStep = 1.0 / 60.0;

    /// <summary>
    /// Runs a flock of 500 for two seconds of wall time and throws it away, so that the code measured
    /// afterwards has been through tiered compilation: a small flock's few milliseconds of play would
    /// otherwise time the first, unoptimised code.
    /// </summary>
    public static void WarmUp()
    {
        var world = Build(500, settleFrames: 0);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2) world.RunFrame(FrameStep);
        world.Shutdown();
    }

    public static World Build(int count, int settleFrames = 300)
    {
        RandomSource.Reseed(5);
        var world = new World().MakeCurrent();
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        var box = ground.Add<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        box.Center = new Vector3(0, -0.5f, 0);
        new SceneObject("Camera").Add<CameraView>();
        var herder = SceneObject.Create(HerderTemplates.All[0], new Vector3(0, 0, -150), Quaternion.Identity);
        herder.SetActive(true);

        // Groups on a grid 10 units apart: the same crowding per sheep whatever the count.
        int groups = (count + 19) / 20;
        int side = (int)MathF.Ceiling(MathF.Sqrt(groups));
        var list = new List<FlockTemplates.Group>();
        for (int g = 0; g < groups; g++)
        {
            int n = Math.Min(20, count - g * 20);
            var centre = new Vector3((g % side - side / 2) * 10f, 0, (g / side - side / 2) * 10f);
            list.Add(new FlockTemplates.Group(centre, n, 5));
        }
        SceneObject.Create(FlockTemplates.Flock("Bench flock", list.ToArray()));
        for (int i = 0; i < settleFrames; i++) world.RunFrame(FrameStep);
        int sheep = SceneObject.FindAllWithTag(GameTags.Sheep).Length;
        if (sheep != count) throw new InvalidOperationException("expected " + count + " sheep, found " + sheep);
        return world;
    }
}
