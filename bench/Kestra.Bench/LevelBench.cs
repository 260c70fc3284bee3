using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using Kestra.Rendering;
using SheepHerd;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace Kestra.Bench;

/// <summary>
/// Five seconds of play (300 headless frames) per operation; divide by 300 for a frame.
/// Level9: the real "GamePlay" scene opened straight into level 9 (18 sheep, a hazard turn every 0.53 s),
/// rebuilt before every operation and run 20 s in first (its hazards have come and gone a few times and
/// the world's lists have grown to their working size), so what is measured is a running level: flock,
/// herder, rocks, dynamite, physics, steering, animation, controller and UI. A sheep's death still costs
/// a few hundred bytes once (its death clip is bound when first played); seed 9 loses none in the
/// measured five seconds.
/// FlockN: N sheep of the game's flock template in groups of 20 on open ground with an idle herder,
/// settled (<see cref="FlockField"/>); only the flock step (steering, sensors, physics, animation) runs,
/// after a flock of 500 has run the same code for two seconds. Flock0 is the same world without sheep:
/// take it off and divide by N for the cost of a sheep.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 6, iterationCount: 12, invocationCount: 1)]
public class LevelBench
{
    const int FramesPerOp = 300;
    const double FrameStep = 1.0 / 60.0;

    World _world = null!;
    string _data = "";

    [Params("Level9", "Flock0", "Flock50", "Flock500", "Flock2000", "Flock5000", "Flock10000", "Flock20000")]
    public string Scenario { get; set; } = "Level9";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "level-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_data);
        AppInfo.DataFolder = _data;
        if (Scenario != "Level9")
        {
            // A small flock's operations are too short for tiered compilation to have finished by the
            // time they are measured; run the same code hot first.
            FlockField.WarmUp();
            BuildFlock(int.Parse(Scenario["Flock".Length..]));
        }
    }

    [IterationSetup]
    public void Reset()
    {
        if (Scenario == "Level9") BuildLevel9();
    }

    [Benchmark]
    public void FiveSecondsOfPlay()
    {
        for (int i = 0; i < FramesPerOp; i++) _world.RunFrame(FrameStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Shutdown();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    void BuildLevel9()
    {
        if (_world != null) _world.Shutdown();
        RandomSource.Reseed(9);
        _world = new World().MakeCurrent();
        // A fresh process as far as the kit is concerned, on saved level 9, opening straight into play.
        SaveData.Instance = new SaveData { Level = 9 };
        GameContent.Register();
        GameManager.Instance.IsRestartGame = true;
        _world.Scenes.Load("GamePlay");
        _world.Scenes.ApplyPending();
        for (int i = 0; i < 1200; i++) _world.RunFrame(FrameStep);
        if (ORV_GamePlay.instance == null || SceneObject.FindAllWithTag(GameTags.Sheep).Length == 0)
            throw new InvalidOperationException("level 9 did not start");
    }

    void BuildFlock(int count) => _world = FlockField.Build(count);
}
