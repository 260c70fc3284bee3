/*
 * Guards the solver against tunnelling, jitter at rest, missed wake-ups, violent separation and
 * lost bounce energy. Each test sets up one demanding scene, lets the world run, and checks
 * positions and speeds against bounds worked out from the geometry. The jitter test settles its
 * bodies through TestWorld and then calls PhysicsStep itself, so that it can measure the movement
 * in every single step.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Physics;

public class StabilityTests
{
    [Theory]
    // radius, direction of flight: 40 m/s moves 0.8 m a step, four times the plate's thickness
    [InlineData(0.5f, 0f, -1f, 0f)]
    [InlineData(0.1f, 0f, -1f, 0f)]
    [InlineData(0.05f, 0f, -1f, 0f)]
    [InlineData(0.05f, 0.6f, -0.8f, 0f)]
    [InlineData(0.05f, 1f, 0f, 0f)]
    public void Fast_sphere_does_not_pass_through_a_thin_plate(float radius, float dx, float dy, float dz)
    {
        using var w = new TestWorld();
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // A 0.2 m plate facing the flight, 6 m ahead of the ball.
        var plate = new SceneObject("Plate");
        plate.Transform.Position = dir * 6f;
        // The plate's thin z axis is turned along the flight. The up vector must not be parallel
        // to that direction, so straight down uses z instead of y; the slanted case, with |Y| =
        // 0.8, keeps y.
        plate.Transform.Rotation = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        plate.Add<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        var ball = Ball("Ball", Vector3.Zero, radius);
        ball.UseGravity = false;
        ball.Velocity = dir * 40f;
        var log = Listen(ball.Owner);

        w.Seconds(1);

        float along = Vector3.Dot(ball.Position, dir);
        Assert.True(along < 6f - 0.1f, "passed the plate: " + along);
        // The ball must end resting against the near face, for example at 6 - 0.1 - 0.05 = 5.85
        // for the smallest radius. This also rules out stopping short or bouncing away.
        Assert.Equal(6f - 0.1f - radius, along, 2);
        Assert.Equal(1, log.Count("enter Plate"));
    }

    [Fact]
    public void Fast_sphere_hits_a_small_body_instead_of_passing_it()
    {
        using var w = new TestWorld();
        // The spheres overlap only while the shot is between z = 5.8 and 6.2. In steps of 0.8 m it
        // would go from 5.6 to 6.4, so a check at step ends alone would never see the hit.
        var target = Ball("Target", new Vector3(0, 0, 6), 0.1f);
        target.UseGravity = false;
        var shot = Ball("Shot", Vector3.Zero, 0.1f);
        shot.UseGravity = false;
        shot.Velocity = new Vector3(0, 0, 40);
        w.Seconds(0.5);

        // Both masses are the default, so an even share of the shot's 40 m/s would be 20 each; 10
        // leaves a wide margin.
        Assert.True(target.Velocity.Z > 10f, "the target was struck: " + target.Velocity);
        Assert.True(shot.Position.Z < target.Position.Z);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resting_sphere_and_box_stack_do_not_jitter(bool canSleep)
    {
        using var w = new TestWorld();
        Ground();
        var bodies = new List<RigidBody> { Ball("Ball", new Vector3(3, 0.52f, 0)) };
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Box" + i);
            // Boxes are 1 m high and start 0.02 m apart, as the ball starts 0.02 m above its rest
            // height, so all must first drop into contact.
            o.Transform.Position = new Vector3(0, 0.5f + i * 1.02f, 0);
            bodies.Add(o.Add<RigidBody>());
            o.Add<BoxCollider>();
        }
        // Sleeping bodies would pass trivially by not moving, so the false case keeps all four in
        // the solver throughout.
        foreach (var b in bodies) b.CanSleep = canSleep;
        w.Seconds(2);

        var physics = w.World.GetSystem<PhysicsWorld>()!;
        var before = bodies.Select(b => b.Position).ToArray();
        float worst = 0;
        for (int step = 0; step < 100; step++)
        {
            physics.PhysicsStep(0.02f);
            for (int i = 0; i < bodies.Count; i++)
            {
                worst = MathF.Max(worst, Vector3.Distance(before[i], bodies[i].Position));
                // Overwritten every step, so worst is the largest move in a single step, not the
                // total drift. Below 1e-4, drift over the 100 steps stays under 0.01 m.
                before[i] = bodies[i].Position;
            }
        }

        Assert.True(worst < 1e-4f, "moved " + worst + " in one step at rest");
        Assert.Equal(0.5f, bodies[0].Position.Y, 2);
        Assert.Equal(2.5f, bodies[3].Position.Y, 2);
        Assert.Equal(canSleep ? 0 : 4, physics.AwakeBodyCount);
    }

    [Fact]
    public void Sleeping_body_wakes_when_its_support_goes_and_when_struck()
    {
        using var w = new TestWorld();
        var shelf = Wall("Shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        Ground();
        var ball = Ball("Ball", new Vector3(0, 2.6f, 0));
        w.Seconds(2);
        Assert.True(ball.IsSleeping);

        // The ball is asleep, so it falls only if losing its support wakes it. The 2.1 m drop
        // takes about 0.65 s, well inside the wait.
        shelf.Get<BoxCollider>()!.Enabled = false;
        w.Seconds(1.5);
        Assert.Equal(0.5f, ball.Position.Y, 2);

        // Time for the ball to fall asleep again, so that the strike tests waking by contact.
        w.Seconds(1);
        Assert.True(ball.IsSleeping);
        var striker = Ball("Striker", new Vector3(-3, 0.5f, 0));
        striker.Velocity = new Vector3(6, 0, 0);
        w.Seconds(1);
        Assert.True(ball.Position.X > 0.5f, "struck ball moved: " + ball.Position);
    }

    [Fact]
    public void Overlapping_bodies_are_separated_without_being_flung()
    {
        using var w = new TestWorld();
        Ground();
        var a = Ball("A", new Vector3(0, 0.5f, 0));
        // The centres are 0.2 m apart where 1 m is needed, so an even split pushes each ball 0.4
        // m, to about -0.4 and 0.6. The ranges below also require that each leaves on its own
        // side.
        var b = Ball("B", new Vector3(0.2f, 0.5f, 0));
        w.Seconds(1.5);

        Assert.True(Vector3.Distance(a.Position, b.Position) >= 0.99f);
        Assert.True(a.Velocity.Length() < 0.5f && b.Velocity.Length() < 0.5f);
        Assert.InRange(a.Position.X, -1f, 0f);
        Assert.InRange(b.Position.X, 0.2f, 1.2f);
    }

    [Fact]
    public void Bouncy_ball_returns_near_its_drop_height()
    {
        using var w = new TestWorld();
        Ground().Get<BoxCollider>()!.Bounciness = 1f;
        var ball = Ball("Ball", new Vector3(0, 5.5f, 0));
        // Both colliders are set to 1, so the result does not rest on how two different values are
        // combined.
        ball.Get<SphereCollider>()!.Bounciness = 1f;
        float peakAfterBounce = 0;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            w.Frame();
            if (ball.Velocity.Y > 0) bounced = true;
            // Heights count only after the first upward speed; otherwise the starting height of
            // 5.5 would be taken as the peak. Falling 5 m takes about 1 s and rising again as
            // long, so the loop has to last beyond 2 s.
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.Position.Y);
        }
        Assert.InRange(peakAfterBounce, 4.5f, 5.7f);
    }
}
