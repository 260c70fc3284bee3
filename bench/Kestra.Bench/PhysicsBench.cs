using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;

namespace Kestra.Bench;

/// <summary>
/// One physics step with 2,000 dynamic spheres (radius 0.5) on a walled plane.
/// Resting: settled, kept awake, every sphere pressing on the ground. Colliding: bouncy, frictionless
/// spheres running about and hitting each other and the walls; slow knocks are inelastic, so a few
/// sheep are sent off again every step (a driven flock) to hold the crowd in a steady state.
/// Sleeping: settled and asleep.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class PhysicsBench
{
    const int Count = 2000;
    const float Step = 0.02f;

    World _world = null!;
    PhysicsWorld _physics = null!;
    readonly List<RigidBody> _flock = new();
    readonly Vector3[] _kicks = new Vector3[256];
    int _next;

    [Params("Resting", "Colliding", "Sleeping")]
    public string Scenario { get; set; } = "Resting";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        RandomSource.Reseed(7);
        _world = new World().MakeCurrent();
        bool colliding = Scenario == "Colliding";

        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Solid(ground, new Vector3(60, 1, 60), colliding);
        Wall("North", new Vector3(0, 1, 28), new Vector3(60, 2, 1), colliding);
        Wall("South", new Vector3(0, 1, -28), new Vector3(60, 2, 1), colliding);
        Wall("East", new Vector3(28, 1, 0), new Vector3(1, 2, 60), colliding);
        Wall("West", new Vector3(-28, 1, 0), new Vector3(1, 2, 60), colliding);

        // A 45 x 45 grid (less the last corner) with gaps of 0.2 m between neighbours.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Count));
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Sheep" + i) { Tag = "sheep" };
            o.Transform.Position = new Vector3((i % side - side / 2) * 1.2f, 0.5f, (i / side - side / 2) * 1.2f);
            var body = o.Add<RigidBody>();
            var sphere = o.Add<SphereCollider>();
            body.CanSleep = Scenario == "Sleeping";
            _flock.Add(body);
            if (colliding)
            {
                sphere.Friction = 0f;
                sphere.Bounciness = 1f;
                var d = RandomSource.InsideUnitCircle();
                body.Velocity = new Vector3(d.X, 0, d.Y) * 4f;
            }
        }
        for (int i = 0; i < _kicks.Length; i++)
        {
            var d = RandomSource.InsideUnitCircle();
            _kicks[i] = new Vector3(d.X, 0, d.Y) * 6f;
        }
        _physics = PhysicsWorld.Of(_world);
        for (int i = 0; i < 1000; i++) PhysicsStep();
    }

    static void Wall(string name, Vector3 at, Vector3 size, bool bouncy)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        Solid(o, size, bouncy);
    }

    static void Solid(SceneObject o, Vector3 size, bool bouncy)
    {
        var box = o.Add<BoxCollider>();
        box.Size = size;
        if (bouncy) { box.Friction = 0f; box.Bounciness = 1f; }
    }

    [Benchmark]
    public void PhysicsStep()
    {
        if (Scenario == "Colliding")
        {
            for (int k = 0; k < 10; k++, _next++)
                _flock[_next % Count].Velocity = _kicks[_next % _kicks.Length];
        }
        _physics.PhysicsStep(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Shutdown();
}
