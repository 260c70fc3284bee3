/*
 * Exercises how flock members and wandering leaders move, in a small physics world instead of a
 * full level. Meadow builds the ground, a herder and one follower, and the tests then set the
 * herder's deflection or displace the sheep, let simulated time pass and read back positions and
 * speeds. The last two tests need no flock: they put the wander behaviour on a bare object with a
 * fixed random seed. Each test owns the returned world and disposes of it.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Physics;
using Kestra.Rendering;
using Packages.Steering;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class FlockTests
{
    /// <summary>Ground, camera, an active herder at the origin and one follower whose place is where it stands.</summary>
    static (TestWorld W, PlayerController Herder, SceneObject Sheep) Meadow(Vector3 sheepAt)
    {
        var w = new TestWorld();
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        var box = ground.Add<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        // A box one unit high centred at -0.5 has its top face at height 0, where the herder and
        // sheep stand.
        box.Center = new Vector3(0, -0.5f, 0);
        new SceneObject("Camera").Add<CameraView>();
        var herder = LevelFixture.MakeHerder(Vector3.Zero, active: true).Get<PlayerController>()!;
        var flock = SceneObject.Create(LevelFixture.MakeFlock(new[] { sheepAt }));
        // Gives the new objects a few frames to start and settle before a test touches them.
        w.Frames(3);
        return (w, herder, flock.Transform.GetChild(1).Owner);
    }

    /// <summary>
    /// Vertical velocity is left out, so settling on the ground does not count as movement.
    /// </summary>
    static float Speed(SceneObject sheep)
    {
        var v = sheep.Get<RigidBody>()!.Velocity;
        return new Vector2(v.X, v.Z).Length();
    }

    /// <summary>
    /// The three rows bracket both conditions: at 4 units with deflection 0.5 the sheep flees,
    /// while one unit more distance or a deflection of just 0.1 leaves it in place.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.5f, true)]
    [InlineData(5f, 0.5f, false)]
    [InlineData(4f, 0.1f, false)]
    public void A_member_close_to_a_moving_herder_is_pushed_away_by_its_distance_without_a_speed_cap(float distance, float deflection, bool flees)
    {
        var (w, herder, sheep) = Meadow(new Vector3(0, 0, distance));
        using var _ = w;
        // The herder only turns on the spot: its deflection counts, its position stays.
        herder.mIsControlEnabled = false;
        herder.move = new Vector3(0, 0, deflection);
        var body = sheep.Get<RigidBody>()!;
        // Without drag the final speed is simply acceleration times time, 4 x 0.5 = 2, which the
        // range below relies on.
        body.Drag = 0;
        body.Velocity = Vector3.Zero;
        w.Seconds(0.5);
        float speed = Speed(sheep);
        if (flees)
        {
            Assert.True(sheep.Transform.Position.Z > distance + 0.3f, "fled to " + sheep.Transform.Position);
            // The push is the distance itself: about 4 units/s² for half a second (a little more as it gets away).
            Assert.InRange(speed, 1.9f, 2.5f);
        }
        else
        {
            Assert.True(speed < 0.2f, "it should stay at its place, speed " + speed);
            Assert.InRange(sheep.Transform.Position.Z, distance - 0.2f, distance + 0.2f);
        }
    }

    [Fact]
    public void A_fleeing_member_can_outrun_its_cruising_speed()
    {
        var (w, herder, sheep) = Meadow(new Vector3(0, 0, 1f));
        using var _ = w;
        herder.mIsControlEnabled = false;
        herder.move = new Vector3(1, 0, 0);
        sheep.Get<RigidBody>()!.Drag = 0;
        // The sheep starts 1 unit away and is pushed the whole way to 4.8, just short of the 5
        // units at which the test above sees no push. That long run is what builds up the speed.
        Assert.True(w.RunUntil(() => sheep.Transform.Position.Z > 4.8f, 3));
        Assert.True(Speed(sheep) > 1.5f * sheep.Get<Steerer>()!.MaxVelocity, "speed " + Speed(sheep));
    }

    [Fact]
    public void After_the_herder_dies_while_moving_close_members_keep_fleeing()
    {
        var (w, herder, sheep) = Meadow(new Vector3(0, 0, 3f));
        using var _ = w;
        // The input goes through the virtual axis so that the herder really is moving when it
        // dies. The axis is cleared only after PlayerDie, and the sheep must still move away from
        // the body.
        InputState.SetVirtualAxis("Horizontal", 1f);
        w.Frames(3);
        herder.PlayerDie();
        InputState.ClearVirtualAxis("Horizontal");
        var start = sheep.Transform.Position;
        w.Seconds(0.5);
        Assert.True(Vector3.Distance(sheep.Transform.Position, start) > 0.3f, "the sheep stood still");
        Assert.True(Vector3.Distance(sheep.Transform.Position, herder.Transform.Position) > Vector3.Distance(start, herder.Transform.Position));
    }

    [Fact]
    public void A_member_pushed_off_its_place_comes_back_and_then_faces_its_leader_s_way()
    {
        var (w, _, sheep) = Meadow(new Vector3(6, 0, 6));
        using var __ = w;
        // Moves the sheep 3 units along each axis, about 4.2 units from its place. Six seconds
        // cover the way back as well as the turn to the identity rotation.
        sheep.Get<RigidBody>()!.MovePosition(new Vector3(9, 0, 3));
        w.Seconds(6);
        Assert.True(Vector3.Distance(sheep.Transform.Position, new Vector3(6, 0, 6)) < 0.3f, "at " + sheep.Transform.Position);
        Assert.True(Rotations.Angle(sheep.Transform.Rotation, Quaternion.Identity) < 5f);
    }

    [Fact]
    public void A_dead_sheep_stands_still_plays_die_and_is_removed_a_second_later()
    {
        var (w, _, sheep) = Meadow(new Vector3(6, 0, 6));
        using var __ = w;
        sheep.Get<Sheep>()!.ShowItemsDeadState();
        var at = sheep.Transform.Position;
        // Samples just before and just after the one-second mark: at 0.9 s the sheep is still
        // present and tagged, at 1.1 s it is gone.
        w.Seconds(0.9);
        Assert.True(sheep.IsLive);
        Assert.Equal(at, sheep.Transform.Position);
        Assert.Equal("Die", sheep.Transform.GetChild(0).Owner.Get<Kestra.Animation.AnimationController>()!.CurrentState);
        Assert.Single(SceneObject.FindAllWithTag(GameTags.Sheep));
        w.Seconds(0.2);
        Assert.False(sheep.IsLive);
    }

    [Fact]
    public void The_wander_target_stays_on_its_circle_and_is_sought_around_the_scaled_position()
    {
        using var w = new TestWorld(seed: 5);
        var o = new SceneObject("Wanderer");
        o.Transform.Position = new Vector3(3, 0, 0);
        o.Add<SteeringBody>();
        var steer = o.Add<Steerer>();
        var wander = o.Add<Wander2>();
        w.Frame();
        for (int i = 0; i < 20; i++)
        {
            var accel = wander.GetSteering();
            Assert.Equal(wander.wanderRadius, wander.wanderTarget.Length(), 3);
            // The position is itself multiplied by wanderDistance before the circle offset is
            // added, so the aim depends on where the object stands in the world. Standing at x = 3
            // rather than at the origin makes that factor show in the result.
            var aim = o.Transform.Position * wander.wanderDistance + wander.wanderTarget;
            // The direction is taken from the object to the aim and flattened, then scaled to full
            // acceleration, so distance to the aim has no influence on strength.
            var expected = Vector3.Normalize(new Vector3(aim.X - 3, 0, aim.Z)) * steer.MaxAcceleration;
            Assert.True(Vector3.Distance(expected, accel) < 1e-3f);
        }
    }

    [Fact]
    public void A_wandering_leader_steers_once_per_physics_step_within_its_speed_cap()
    {
        using var w = new TestWorld(seed: 9);
        var o = new SceneObject("Leader");
        o.Add<SteeringBody>();
        var steer = o.Add<Steerer>();
        steer.MaxVelocity = 1.5f;
        o.Add<Wander2>();
        o.Add<Wander2Unit>();
        w.Seconds(3);
        var v = o.Get<SteeringBody>()!.Velocity;
        // The lower bound proves that the leader is steered at all; the upper one allows 0.001
        // above the cap for rounding.
        Assert.True(v.Length() > 0.5f && v.Length() <= 1.5f + 1e-3f, "velocity " + v);
        Assert.True(o.Transform.Position.Length() > 0.5f);
    }
}
