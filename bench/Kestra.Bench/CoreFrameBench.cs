/*
 * Measures the engine's per-frame overhead by stepping one world, built once in Setup and shared
 * by all iterations, whose thousand objects each turn their transform and keep an endless routine
 * alive.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Bench;

/// <summary>One frame of 1,000 active objects, each with a per-frame component and a running routine.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class CoreFrameBench
{
    World _world = null!;

    sealed class Spinner : Component
    {
        float _angle;
        int _ticks;
        protected internal override void OnBegin() => StartRoutine(Count());
        protected internal override void OnFrame()
        {
            _angle += 90f * Time.GameTime.Delta;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, _angle);
        }
        IEnumerator Count() { while (true) { _ticks++; yield return null; } }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _world = new World().MakeCurrent();
        for (int i = 0; i < 1000; i++) new SceneObject("o" + i).Add<Spinner>();
        // Two simulated seconds run here so that the components' start-up work stays out of the
        // measured frames, which then continue from this same world.
        for (int i = 0; i < 120; i++) _world.RunFrame(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => _world.Shutdown();
}
