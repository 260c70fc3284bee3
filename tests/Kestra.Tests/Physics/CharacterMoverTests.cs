/*
 * Exercises CharacterMover against real colliders: falling, sliding, stepping, slopes and hits
 * from bodies. Each test opens a TestWorld first, builds obstacles with the PhysicsScene helpers,
 * places a herder, then either calls Move once or drives it through Run. Run turns the IsGrounded
 * left by one Move into the vertical speed of the next, and advances the world one frame after
 * each move. Results are read from the returned or last MoveFlags, from IsGrounded and from the
 * Transform, and in the rock test from event logs on both objects.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>A herder whose feet are at its object's position: capsule 2 m tall, radius 0.5.</summary>
    static CharacterMover Herder(Vector3 feet)
    {
        var o = new SceneObject("Herder") { Tag = "Player" };
        o.Transform.Position = feet;
        var m = o.Add<CharacterMover>();
        // Half of the 2 m height, so the capsule's lowest point is the object's origin and the
        // tests can read Position.Y as the height of the feet.
        m.Center = new Vector3(0, 1, 0);
        return m;
    }

    /// <summary>What game code does each frame: a horizontal run plus gravity.</summary>
    static void Run(TestWorld w, CharacterMover m, Vector3 velocity, int frames)
    {
        float vy = 0;
        for (int i = 0; i < frames; i++)
        {
            float dt = 1f / 60f;
            // IsGrounded only tells whether the last move was blocked below, so a grounded herder
            // must keep pushing down at 1 m/s to stay grounded. In the air the speed grows by 20 /
            // 60 = 0.33 m/s each frame.
            vy = m.IsGrounded ? -1f : vy - 20f * dt;
            m.Move(new Vector3(velocity.X, vy, velocity.Z) * dt);
            w.Frame();
        }
    }

    [Fact]
    public void Falls_until_blocked_below_then_reports_grounded()
    {
        using var w = new TestWorld();
        Ground();
        var m = Herder(new Vector3(0, 3, 0));

        // Half a metre down from y = 3 meets nothing. The other 2.5 m take about 0.5 s at 20 m/s²,
        // so the 60 frames below include the landing and a stretch of standing.
        Assert.Equal(MoveFlags.None, m.Move(new Vector3(0, -0.5f, 0)));
        Assert.False(m.IsGrounded);
        Run(w, m, Vector3.Zero, 60);

        Assert.True(m.IsGrounded);
        Assert.Equal(MoveFlags.Below, m.LastFlags);
        Assert.Equal(0f, m.Transform.Position.Y, 3);
        m.Move(new Vector3(0, 0.5f, 0));
        Assert.False(m.IsGrounded); // jumped: the last move was not blocked below
    }

    [Fact]
    public void Slides_along_a_wall_it_runs_into_at_an_angle()
    {
        using var w = new TestWorld();
        Ground();
        Wall("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 20));
        var m = Herder(Vector3.Zero);

        Run(w, m, new Vector3(4, 0, 4), 60); // 4 m along each axis, the wall 1.4 m away in x

        var p = m.Transform.Position;
        // Wall centre minus half its thickness minus the capsule radius: 1.4. Z still covers its
        // full 4 m, which shows that the wall removes only the part of the move that points into
        // it.
        Assert.Equal(2f - 0.1f - 0.5f, p.X, 2);
        Assert.Equal(4f, p.Z, 1);
        Assert.True(m.IsGrounded);
        Assert.Equal(MoveFlags.Sides | MoveFlags.Below, m.LastFlags);
    }

    [Fact]
    public void One_long_move_does_not_jump_a_thin_wall()
    {
        // There is no ground here, so Sides is the only flag expected. The 5 m move would end well
        // beyond the 0.2 m wall, so testing just the end position would miss it.
        using var w = new TestWorld();
        Wall("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 4));
        var m = Herder(Vector3.Zero);

        var flags = m.Move(new Vector3(5, 0, 0));

        Assert.Equal(MoveFlags.Sides, flags);
        Assert.Equal(1.4f, m.Transform.Position.X, 2);
    }

    [Fact]
    public void Is_stopped_by_bodies_without_passing_through_them()
    {
        using var w = new TestWorld();
        Ground();
        var sheep = Ball("Sheep", new Vector3(2, 0.5f, 0), tag: "sheep");
        sheep.Mass = 20;
        var m = Herder(Vector3.Zero);
        // Lets the sheep come to rest before the herder runs at it.
        w.Seconds(1);

        Run(w, m, new Vector3(4, 0, 0), 60);

        float gap = sheep.Position.X - m.Transform.Position.X;
        // The two radii add up to 1 m, and 0.01 m of overlap is tolerated. The check after it
        // makes sure that the herder did run, since standing still would also keep the gap.
        Assert.True(gap >= 0.99f, "capsule and sheep overlap: " + gap);
        Assert.True(m.Transform.Position.X > 0.5f);
    }

    [Theory]
    [InlineData(0.2f, true)]   // a curb under the step offset (0.3)
    [InlineData(0.6f, false)]  // a crate
    public void Steps_onto_low_obstacles_only(float height, bool climbs)
    {
        using var w = new TestWorld();
        Ground();
        // Centring the block at half its height puts its base on the ground. It spans x from 1.5
        // to 3.5, so a 3 m run that climbs it ends still on top, where Y equals the height. A
        // blocked run stops one radius before the face, at x = 1.
        Wall("Block", new Vector3(2.5f, height / 2, 0), new Vector3(2, height, 4));
        var m = Herder(Vector3.Zero);

        Run(w, m, new Vector3(3, 0, 0), 60);

        if (climbs)
        {
            Assert.Equal(height, m.Transform.Position.Y, 2);
            Assert.True(m.Transform.Position.X > 2.5f);
        }
        else Assert.Equal(1.5f - 0.5f, m.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]  // steeper than the 45 degree limit
    public void Walks_up_slopes_within_the_limit_and_stands_on_them_without_creeping(float degrees, bool climbs)
    {
        using var w = new TestWorld();
        Ground();
        var ramp = Wall("Ramp", new Vector3(3, 0, 0), new Vector3(10, 0.2f, 4));
        // Turning about z lifts the +x end. At 20 degrees the top face leaves the ground near x =
        // 2.7, so a 4.5 m run has room to climb above 0.4 m.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var m = Herder(Vector3.Zero);

        Run(w, m, new Vector3(3, 0, 0), 90);

        var p = m.Transform.Position;
        if (!climbs)
        {
            Assert.True(p.Y < 0.05f, "climbed a steep ramp to " + p.Y);
            Assert.True(p.X < 3f);
            return;
        }
        Assert.True(p.Y > 0.4f, "stuck at the foot of a gentle ramp: " + p);
        Assert.True(m.IsGrounded);
        // Run goes on pushing down with no horizontal speed. On a slope that push could slide the
        // capsule downhill, so the position must hold to within 1 mm for 60 frames.
        Run(w, m, Vector3.Zero, 60);
        Assert.Equal(p, m.Transform.Position, new ApproxVector(1e-3f));
    }

    [Fact]
    public void With_its_collider_disabled_a_move_just_translates()
    {
        using var w = new TestWorld();
        Ground();
        Wall("Wall", new Vector3(1, 1, 0), new Vector3(0.2f, 2, 4));
        var m = Herder(Vector3.Zero);
        // Grounds the herder first, so that the later IsGrounded check proves the disabled move
        // clears the state.
        Run(w, m, Vector3.Zero, 10);
        m.Enabled = false;

        var flags = m.Move(new Vector3(3, -0.5f, 0));

        Assert.Equal(MoveFlags.None, flags);
        Assert.False(m.IsGrounded);
        Assert.Equal(new Vector3(3, -0.5f, 0), m.Transform.Position, new ApproxVector(1e-3f));
    }

    [Fact]
    public void Falling_rock_that_hits_the_herder_tells_both_sides()
    {
        using var w = new TestWorld();
        Ground();
        var m = Herder(Vector3.Zero);
        var herderLog = Listen(m.Owner);
        var rock = Ball("Rock", new Vector3(0, 10, 0), 0.6f);
        rock.Mass = 100; rock.Drag = 1.2f; rock.FreezeRotation = true;
        var rockLog = Listen(rock.Owner);
        // No Move follows these frames, so the herder stands still while the rock falls.
        Run(w, m, Vector3.Zero, 5);

        Assert.True(w.RunUntil(() => rockLog.Lines.Count > 0, 5));
        Assert.Equal("enter Herder", rockLog.Lines[0]);
        Assert.Equal("Player", rockLog.Contacts[0].OtherTag);
        Assert.Same(m, rockLog.Contacts[0].Other);
        // RunUntil stops as soon as the rock's log has a line, so one more frame passes before the
        // herder's log is read.
        w.Frame();
        Assert.Contains("enter Rock", herderLog.Lines);
        Assert.DoesNotContain(herderLog.Lines, l => l.Contains("Ground")); // no contact events against statics

        // Hazards switch the herder's collider off: the rock then falls past it to the ground.
        m.Enabled = false;
        w.Seconds(3);
        Assert.Contains("exit Herder", rockLog.Lines);
        Assert.Equal("enter Ground", rockLog.Lines.First(l => l.Contains("Ground")));
        Assert.Equal(0.6f, rock.Position.Y, 2);
    }
}
