/*
 * Compares simulated rigid body motion with results worked out by hand: landing time under drag,
 * velocity from each kind of force, rolling, friction, frozen axes and rejected settings. Tests
 * let seconds pass through TestWorld, or call PhysicsStep directly where the outcome of one exact
 * step matters. The scenes come from PhysicsScene, whose balls have radius 0.5 unless told
 * otherwise. Many expected numbers rest on a step of 0.02 s and gravity of 9.81, so changing
 * either default means working them out again.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Must equal the step TestWorld runs physics at, because the landing test multiplies a count
    /// of steps by it and compares the result with game time.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void Body_with_drag_lands_on_the_step_the_drag_model_predicts()
    {
        // The documented model, step by step: v = (v + g dt) / (1 + drag dt); y += v dt.
        const float drag = 1.2f, radius = 0.5f, start = 20f;
        float v = 0, y = start;
        int predicted = 0;
        // Counts steps until the bottom of the sphere reaches y = 0. Velocity is updated before
        // position, as in the model above; the other order would move the landing. The first pass
        // gives v = -0.1962 / 1.024 = -0.1916 and y = 19.9962.
        while (y - radius > 0)
        {
            v = (v - 9.81f * Dt) / (1 + drag * Dt);
            y += v * Dt;
            predicted++;
        }
        // The continuous model gives about 3.3 s; the discrete one must not stray far from it.
        Assert.InRange(predicted * Dt, 3.1f, 3.5f);

        using var w = new TestWorld();
        Ground();
        var rock = Ball("Rock", new Vector3(0, start, 0), radius);
        rock.Drag = drag;
        var log = Listen(rock.Owner);
        w.Seconds(5);

        // A single enter also shows that the rock does not bounce off and land again.
        Assert.Single(log.EnterTimes);
        Assert.Equal(predicted * Dt, log.EnterTimes[0], 3);
        Assert.Equal(radius, rock.Position.Y, 3);
    }

    [Theory]
    [InlineData(ForceKind.Force, 100f, 1f)]          // 100 N * 0.02 s / 2 kg
    [InlineData(ForceKind.Impulse, 100f, 50f)]       // 100 N s / 2 kg
    [InlineData(ForceKind.VelocityChange, 3f, 3f)]
    [InlineData(ForceKind.Acceleration, 100f, 2f)]   // 100 m/s^2 * 0.02 s
    public void Force_kinds_change_velocity_by_their_rule_using_the_mass_at_the_step(ForceKind kind, float amount, float expected)
    {
        using var w = new TestWorld();
        var body = Ball("Dynamite", Vector3.Zero);
        body.UseGravity = false;
        // The push is made while the mass is still 1. Had it been turned into velocity at once,
        // the impulse row would give 100 instead of 50.
        body.AddForce(new Vector3(amount, 0, 0), kind);
        body.Mass = 2; // set after the push, as the spawner does: the step uses it
        w.World.GetSystem<PhysicsWorld>()!.PhysicsStep(Dt);

        Assert.Equal(expected, body.Velocity.X, 3);
        w.World.GetSystem<PhysicsWorld>()!.PhysicsStep(Dt);
        Assert.Equal(expected, body.Velocity.X, 3); // applied once, not every step
        body.AddForce(new Vector3(amount, 0, 0), kind);
        w.World.GetSystem<PhysicsWorld>()!.PhysicsStep(Dt);
        Assert.Equal(2 * expected, body.Velocity.X, 3); // the next push adds only itself
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_forces_and_contacts_but_follows_move_position()
    {
        using var w = new TestWorld();
        var wall = Ball("Mover", new Vector3(0, 5, 0), 1f);
        wall.IsKinematic = true;
        wall.AddForce(new Vector3(0, 1000, 0), ForceKind.Impulse);
        var rock = Ball("Rock", new Vector3(0, 8, 0));
        rock.Velocity = new Vector3(0, -20, 0);

        w.Seconds(1);
        Assert.Equal(new Vector3(0, 5, 0), wall.Position);
        // The kinematic ball's top is at 6, so the rock rests with its centre at 6.5; the limit
        // allows 0.1 of sinking in.
        Assert.True(rock.Position.Y > 6.4f, "the rock rests on top of the kinematic ball");

        wall.MovePosition(new Vector3(0, 5.5f, 0));
        w.World.GetSystem<PhysicsWorld>()!.PhysicsStep(Dt);
        Assert.Equal(new Vector3(0, 5.5f, 0), wall.Position);
        // The velocity follows from the move: 0.5 m in one step of 0.02 s is 25 m/s.
        Assert.Equal(25f, wall.Velocity.Y, 2);
        // The top is now at 6.5, so the rock's centre belongs at 7 within this same step.
        Assert.True(rock.Position.Y >= 6.99f, "the rising kinematic ball lifts the rock");
    }

    [Fact]
    public void Dynamic_body_keeps_clear_of_a_kinematic_one_that_moves_into_it()
    {
        using var w = new TestWorld();
        Ground();
        var pusher = Ball("Pusher", new Vector3(-2, 0.5f, 0));
        pusher.IsKinematic = true;
        var sheep = Ball("Sheep", new Vector3(0, 0.5f, 0));
        w.Seconds(0.5);
        // Fifty moves of 0.05 carry the pusher 2.5 units, from -2 to 0.5. Each target is built on
        // the position the previous step reached, so a step that fell short would show in the
        // final position.
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            w.World.GetSystem<PhysicsWorld>()!.PhysicsStep(Dt);
        }
        Assert.Equal(0.5f, pusher.Position.X, 3);
        // Two radii of 0.5 put the sheep at 1.5 or beyond; 0.05 of overlap is tolerated.
        Assert.True(sheep.Position.X > 1.45f, "pushed ahead, not overlapped: " + sheep.Position.X);
    }

    [Fact]
    public void Rolling_sphere_turns_with_the_ground_and_a_frozen_one_slides_to_a_stop()
    {
        using var w = new TestWorld();
        Ground();
        var ball = Ball("Ball", new Vector3(-10, 0.5f, 0));
        var rock = Ball("Rock", new Vector3(-10, 0.5f, 5));
        rock.FreezeRotation = true;
        ball.AngularDrag = 0; // angular drag acts as rolling resistance; leave it out to check the rolling law
        // Lets both balls settle on the ground first, so that friction acts from the moment they
        // are set moving.
        w.Seconds(0.2);
        ball.Velocity = rock.Velocity = new Vector3(4, 0, 0);

        w.Seconds(1);

        // A ball that starts sliding rolls on at 5/7 of its speed: v = w r, turning about -z for +x.
        Assert.Equal(4f * 5 / 7, ball.Velocity.X, 2);
        // With v near 2.857 and r = 0.5 the spin is about -5.71 rad/s.
        Assert.Equal(-ball.Velocity.X / 0.5f, ball.AngularVelocity.Z, 2);
        Assert.NotEqual(Quaternion.Identity, ball.Rotation);
        Assert.Equal(Vector3.Zero, rock.AngularVelocity);
        Assert.Equal(Quaternion.Identity, rock.Rotation);
        Assert.Equal(0f, rock.Velocity.X, 2);   // friction 0.6: stops in 4 / (0.6 g) = 0.68 s
    }

    /// <summary>A rock sliding on ice; then its friction and the ground's change in play.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 0f, true)]     // a pair uses the geometric mean: ice on one side is enough
    public void Friction_changed_in_play_holds_from_the_next_step(float rock, float ground, bool stillSliding)
    {
        using var w = new TestWorld();
        var floor = Ground().Get<BoxCollider>()!;
        floor.Friction = 0f;
        var body = Ball("Rock", new Vector3(-10, 0.5f, 0));
        body.FreezeRotation = true;
        var collider = body.Get<SphereCollider>()!;
        collider.Friction = 0f;
        w.Seconds(0.2);
        body.Velocity = new Vector3(4, 0, 0);
        w.Seconds(0.3);
        // Shows that nothing slowed the rock while both surfaces were frictionless, so a later
        // loss of speed must come from the values set next.
        Assert.Equal(4f, body.Velocity.X, 2);

        collider.Friction = rock;
        floor.Friction = ground;
        w.Seconds(0.6); // friction 1 stops it in 4 / g = 0.41 s

        // The outcomes lie far apart, near 4 or near 0, so a limit of 3.9 separates them clearly.
        Assert.Equal(stillSliding, body.Velocity.X > 3.9f);
        if (!stillSliding) Assert.Equal(0f, body.Velocity.X, 2);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezeRotationX, 0, 1, 1)]
    [InlineData(BodyConstraints.FreezeRotationY, 1, 0, 1)]
    [InlineData(BodyConstraints.FreezeRotationZ, 1, 1, 0)]
    [InlineData(BodyConstraints.FreezePositionY, 1, 1, 1)]
    public void Frozen_axes_are_held(BodyConstraints frozen, int x, int y, int z)
    {
        using var w = new TestWorld();
        var body = Ball("Ball", new Vector3(0, 5, 0));
        body.Constraints = frozen;
        body.AngularVelocity = new Vector3(1, 1, 1);
        w.Seconds(0.5);

        // x, y and z mark the free axes, over which the remaining spin should be spread evenly.
        // With two free axes each gets length / sqrt(2). Taking the length from the body itself
        // keeps the check valid when angular drag has slowed the spin.
        Assert.Equal(new Vector3(x, y, z) * body.AngularVelocity.Length() / MathF.Sqrt(x + y + z), body.AngularVelocity, new ApproxVector(1e-3f));
        // A free ball falls about 1.2 m in half a second, from 5 to below 4; a frozen one must not
        // move at all, hence the exact comparison.
        if (frozen == BodyConstraints.FreezePositionY) Assert.Equal(5f, body.Position.Y);
        else Assert.True(body.Position.Y < 4f);
    }

    [Theory]
    [InlineData("mass", -1f)]
    [InlineData("mass", float.NaN)]
    [InlineData("drag", -2f)]
    public void Invalid_settings_are_logged_and_ignored(string setting, float value)
    {
        using var w = new TestWorld();
        var body = Ball("Ball", Vector3.Zero);
        if (setting == "mass") body.Mass = value; else body.Drag = value;
        Assert.Equal(1f, body.Mass);
        Assert.Equal(0f, body.Drag);
        Assert.True(Log.Contains("RigidBody on 'Ball': " + setting));
        // A push that is not a number must not reach the position, where it would spread through
        // each later step.
        body.AddForce(new Vector3(float.NaN, 0, 0));
        w.Seconds(0.1);
        Assert.True(PhysicsMathFinite(body.Position));
    }

    static bool PhysicsMathFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_hanging_collider_falls_once_a_body_is_added()
    {
        using var w = new TestWorld();
        Ground();
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(0, 5, 0);
        rock.Add<SphereCollider>();
        var log = Listen(rock);
        w.Seconds(1);
        Assert.Equal(5f, rock.Transform.Position.Y);

        // The collider has been in the world without a body for a second, so adding one has to
        // attach the existing collider to it; AttachedBody confirms that at the end.
        var body = rock.Add<RigidBody>();
        body.Mass = 100; body.FreezeRotation = true; body.Drag = 1.2f;
        w.Seconds(3);
        Assert.Equal(0.5f, rock.Transform.Position.Y, 3);
        Assert.Equal("enter Ground", log.Lines[0]);
        Assert.Same(body, rock.Get<SphereCollider>()!.AttachedBody);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that lie within a given distance of each other.
/// </summary>
sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare as equal must share a hash code, and nearness cannot be hashed, so one
    /// constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
