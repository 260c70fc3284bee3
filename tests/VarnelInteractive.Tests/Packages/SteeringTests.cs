/*
 * Tests the parts that move agents: capping speed, arriving at a point, following a leader at an
 * offset, keeping apart, sensing neighbours and the roaming point. Agent builds an object with the
 * shared set of components, whose calculations return accelerations that Steerer.Steer turns into
 * velocity on the SteeringBody. Tests that need steering over time add a Driver, which repeats one
 * step each frame, while the others call the calculation directly after a frame.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using Packages.Steering;

namespace VarnelInteractive.Tests.Packages;

public class SteeringTests
{
    /// <summary>A body-less agent (it moves itself each physics step) with the usual steering parts.</summary>
    static SceneObject Agent(string name, Vector3 at, float maxVelocity = 3f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Add<SteeringBody>();
        o.Add<Steerer>().MaxVelocity = maxVelocity;
        o.Add<FollowAtOffset>();
        o.Add<KeepApart>();
        return o;
    }

    /// <summary>
    /// With the factor 10 and a frame of 0.1 s, the speed gained equals the row's value: 1 gives 1,
    /// and 100 is cut to the maximum of 3. The diagonal row also ends at 3, so the cap applies to
    /// the length and not to each axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(100f, 0f, 3f)]
    [InlineData(100f, 100f, 3f)]
    public void Steer_adds_the_acceleration_over_the_frame_and_caps_the_ground_speed(float ax, float az, float expectedSpeed)
    {
        using var w = new TestWorld(frameStep: 1.0);
        var a = Agent("a", Vector3.Zero);
        var rigid = a.Add<RigidBody>();
        rigid.UseGravity = false;
        w.Frame();
        var body = a.Get<SteeringBody>()!;
        // A falling speed of 2 is set so the test can show that steering leaves the vertical part
        // alone and out of the cap.
        rigid.Velocity = new Vector3(0, -2f, 0);
        // A 1 s frame is capped to the engine's longest frame, 0.1 s.
        a.Get<Steerer>()!.Steer(new Vector3(ax, 0, az) * 10f);
        var v = body.Velocity;
        Assert.Equal(expectedSpeed, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Equal(-2f, v.Y);
    }

    [Fact]
    public void Arrive_brings_the_agent_to_rest_on_the_target()
    {
        using var w = new TestWorld();
        var a = Agent("a", new Vector3(-4, 0, 2));
        var steer = a.Get<Steerer>()!;
        var target = new Vector3(3, 0, -1);
        var driver = a.Add<Driver>();
        driver.Step = () => steer.Steer(steer.Arrive(target));
        // The way is about 7.6 units, at least 2.5 s at the top speed of 3, so 8 s leaves ample
        // time to slow down and settle.
        w.Seconds(8);
        Assert.True(Vector3.Distance(a.Transform.Position, target) < 0.1f, "ended at " + a.Transform.Position);
        // Being near the target is not enough, since an agent rushing through it would pass the
        // distance check at the right moment.
        Assert.True(a.Get<SteeringBody>()!.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void Offset_pursuit_keeps_the_follower_at_its_place_in_a_turned_and_moving_leaders_frame()
    {
        using var w = new TestWorld();
        var leader = Agent("leader", Vector3.Zero);
        leader.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // facing +x
        var leaderBody = leader.Get<SteeringBody>()!;
        // The follower may go at 5 while the leader moves at 1, so it can close the initial gap
        // and then keep up.
        var follower = Agent("follower", new Vector3(-5, 0, 5), maxVelocity: 5f);
        var steer = follower.Get<Steerer>()!;
        var pursuit = follower.Get<FollowAtOffset>()!;
        var offset = new Vector3(1, 0, -2); // right of and behind the leader
        Vector3 aimed = default;
        // The lambda writes aimed anew at each step, so after the run it holds the aim of the last
        // frame.
        follower.Add<Driver>().Step = () => steer.Steer(pursuit.GetAcceleration(leaderBody, offset, out aimed));
        w.Frame();
        // The leader has no Driver. This velocity is set once and carries it along +x for the ten
        // seconds.
        leaderBody.Velocity = new Vector3(1f, 0, 0);
        w.Seconds(10);
        // The leader faces +x: its right is -z and behind it is -x.
        var expected = leader.Transform.Position + new Vector3(-2, 0, -1);
        Assert.True(Vector3.Distance(follower.Transform.Position, expected) < 0.35f, "follower at " + follower.Transform.Position + ", place " + expected);
        Assert.True(aimed.X > expected.X, "the aim leads the moving place");
    }

    [Fact]
    public void Separation_pushes_away_from_close_neighbours_only_harder_when_closer()
    {
        using var w = new TestWorld();
        var me = Agent("me", Vector3.Zero);
        var near = Agent("near", new Vector3(0.5f, 0, 0));
        var nearer = Agent("nearer", new Vector3(0, 0, 0.3f));
        var far = Agent("far", new Vector3(-3f, 0, 0));
        w.Frame();
        var apart = me.Get<KeepApart>()!;
        // The agent itself is in the list on purpose: at distance zero to itself it must not add
        // any push.
        var bodies = new List<SteeringBody> { near.Get<SteeringBody>()!, nearer.Get<SteeringBody>()!, far.Get<SteeringBody>()!, me.Get<SteeringBody>()! };
        var push = apart.GetAcceleration(bodies);
        Assert.True(push.X < 0 && push.Z < 0, "away from both close neighbours: " + push);
        // The neighbour on z is 0.3 away and the one on x is 0.5, so the z part has to be larger.
        Assert.True(MathF.Abs(push.Z) > MathF.Abs(push.X), "the nearer one pushes harder: " + push);
        Assert.True(push.Length() <= apart.MaxAcceleration + 1e-4f);
        // Alone in the list, the agent 3 units away gives exactly zero, so it cannot have
        // contributed to the sum above either.
        Assert.Equal(Vector3.Zero, apart.GetAcceleration(new List<SteeringBody> { far.Get<SteeringBody>()! }));
    }

    [Fact]
    public void The_near_sensor_reports_the_same_agents_as_a_plain_distance_check()
    {
        using var w = new TestWorld(seed: 7);
        var agents = new List<SceneObject>();
        // 400 agents over a 40 by 40 area give enough neighbours for a faulty lookup to show. The
        // seed of the world makes the layout the same on each run.
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(RandomSource.Range(-20f, 20f), 0, RandomSource.Range(-20f, 20f));
            agents.Add(Agent("a" + i, at));
        }
        var probe = agents[0];
        // The sensor sits on a child of the probe, so it moves along with it and must not report
        // the probe itself.
        var sensorObj = new SceneObject("SeparationSensor", probe);
        var sensor = sensorObj.Add<ProximitySensor>();
        sensor.Radius = 3f;
        w.Frame();
        // Index 0 is the probe, which is only nudged by 0.01. The other two place it beside agents
        // elsewhere in the area.
        foreach (var k in new[] { 0, 50, 399 })
        {
            // Move the probe about so the check covers several cells, edges included.
            probe.Transform.Position = agents[k].Transform.Position + new Vector3(0.01f, 0, 0);
            w.Frame();
            // The reference result tests every agent. A neighbour counts when its edge is within
            // reach, so its own radius is added to the sensor's. Both lists are sorted by name
            // because the order of the neighbours does not matter.
            var expected = agents.Where(a => a != probe)
                .Where(a => Vector3.Distance(a.Transform.Position, probe.Transform.Position) <= sensor.Radius + a.Get<SteeringBody>()!.Radius)
                .Select(a => a.Name).OrderBy(n => n).ToList();
            var reported = sensor.Neighbours.Select(b => b.Name).OrderBy(n => n).ToList();
            Assert.Equal(expected, reported);
        }
    }

    [Fact]
    public void A_disabled_agent_leaves_the_sensors_view()
    {
        using var w = new TestWorld();
        var me = Agent("me", Vector3.Zero);
        var sensor = new SceneObject("SeparationSensor", me).Add<ProximitySensor>();
        var other = Agent("other", new Vector3(1, 0, 0));
        w.Frame();
        // Exactly one neighbour before the switch-off, so the empty list later comes from the
        // change and not from a sensor that saw nothing.
        Assert.Single(sensor.Neighbours);
        other.SetActive(false);
        // The sensor is read after another frame, which gives it the chance to notice the change.
        w.Frame();
        Assert.Empty(sensor.Neighbours);
    }

    [Fact]
    public void The_roaming_point_jitters_along_x_then_z_and_stays_on_its_circle()
    {
        RandomSource.Reseed(3);
        var start = RoamTarget.OnCircle(1.2f);
        var next = RoamTarget.Jitter(start, 0.8f, 1.2f);
        // Reseeding replays the same random numbers by hand. The angle drawn by OnCircle is thrown
        // away, and the next two draws are x and then z, so changing the number or order of draws
        // in RoamTarget breaks this test.
        RandomSource.Reseed(3);
        RandomSource.Range(0f, MathF.Tau);
        float dx = RandomSource.Range(-1f, 1f) * 0.8f, dz = RandomSource.Range(-1f, 1f) * 0.8f;
        // The jittered point is pulled back to length 1.2, so jitter changes only its direction.
        var expected = Vector3.Normalize(start + new Vector3(dx, 0, dz)) * 1.2f;
        Assert.Equal(1.2f, start.Length(), 4);
        Assert.Equal(expected, next);
        Assert.Equal(0f, next.Y);
    }

    /// <summary>Runs a step of steering each frame, as a behaviour would.</summary>
    sealed class Driver : Component
    {
        /// <summary>
        /// May stay null, in which case a frame does nothing.
        /// </summary>
        public Action? Step;
        protected override void OnFrame() => Step?.Invoke();
    }
}
