/*
 * Checks which trigger-enter, trigger-stay and trigger-exit events a trigger collider raises, and
 * for whom. Each test opens a TestWorld, builds its objects, hangs a log on one or more of them
 * with Listen, advances time and then reads the log. Folded() gives a run of equal lines as one,
 * so a test can compare the order of events without counting steps, while Lines keeps one entry
 * per event. The world has to be opened first, because the scene objects are built without naming
 * one.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Physics;

public class TriggerEventTests
{
    /// <summary>
    /// Builds a trigger sphere without a RigidBody, which makes it a static zone: it reports only
    /// if the other side brings a body or is a mover.
    /// </summary>
    static SceneObject Zone(Vector3 at, float radius = 1f)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = at;
        var c = zone.Add<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void Body_passing_a_static_zone_enters_stays_and_exits_on_both_sides_without_being_stopped()
    {
        using var w = new TestWorld();
        var zone = Zone(new Vector3(0, 0, 5));
        var zoneLog = Listen(zone);
        var ball = Ball("Ball", Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, 5);
        var ballLog = Listen(ball.Owner);

        // The ball touches the zone from z = 3.75 (5 - 1 - 0.25) to z = 6.25, so from 0.75 s to
        // 1.25 s. After 2.5 s it is at z = 12.5, well past the exit.
        w.Seconds(2.5);

        Assert.Equal(new[] { "trigger-enter Ball", "trigger-stay Ball", "trigger-exit Ball" }, zoneLog.Folded());
        Assert.Equal(new[] { "trigger-enter Zone", "trigger-stay Zone", "trigger-exit Zone" }, ballLog.Folded());
        // Inside for (2 + 2 * 0.25) m at 5 m/s: 0.5 s, i.e. about 25 steps in all.
        Assert.InRange(zoneLog.Lines.Count, 24, 27);
        // An unchanged speed shows that the overlap raised events but applied no push or friction.
        Assert.Equal(5f, ball.Velocity.Z, 3);
    }

    [Theory]
    [InlineData("static collider", false)]
    [InlineData("static trigger", false)]
    [InlineData("kinematic body", true)]
    [InlineData("sleeping body", true)]
    [InlineData("character mover", true)]
    public void A_static_zone_reports_only_when_the_other_side_has_a_body_or_is_a_mover(string other, bool reports)
    {
        using var w = new TestWorld();
        var thing = new SceneObject("Thing");
        switch (other)
        {
            case "static collider": thing.Add<BoxCollider>(); break;
            case "static trigger": thing.Add<BoxCollider>().IsTrigger = true; break;
            case "kinematic body": thing.Add<RigidBody>().IsKinematic = true; thing.Add<BoxCollider>(); break;
            case "sleeping body": var body = thing.Add<RigidBody>(); thing.Add<BoxCollider>(); body.Sleep(); break;
            case "character mover": thing.Add<CharacterMover>(); break;
        }
        // The other object gets half a second alone, so the zone appears on top of something
        // already in place rather than being entered by movement.
        w.Seconds(0.5);
        var zone = Zone(Vector3.Zero);
        var log = Listen(zone);
        w.Seconds(0.5);
        // The body must still be asleep here, otherwise the reported events could come from a body
        // that the new zone had woken.
        if (other == "sleeping body") Assert.True(thing.Get<RigidBody>()!.IsSleeping);

        Assert.Equal(reports ? new[] { "trigger-enter Thing", "trigger-stay Thing" } : Array.Empty<string>(), log.Folded());
    }

    [Fact]
    public void Blast_volume_switched_on_later_sees_who_is_inside_and_who_leaves()
    {
        using var w = new TestWorld();
        Ground();
        var dynamite = new SceneObject("Dynamite");
        dynamite.Transform.Position = new Vector3(0, 0.2f, 0);
        dynamite.Add<RigidBody>().Mass = 2;
        dynamite.Add<BoxCollider>().Size = new Vector3(0.2f, 0.4f, 0.2f);
        var blast = dynamite.Add<SphereCollider>();
        blast.IsTrigger = true;
        blast.Radius = 3f;
        blast.Enabled = false;
        var log = Listen(dynamite);
        var stayer = Ball("Stayer", new Vector3(1.5f, 0.5f, 0), tag: "sheep");
        var leaver = Ball("Leaver", new Vector3(-1.5f, 0.5f, 0), tag: "sheep");
        var herder = new SceneObject("Herder") { Tag = "Player" };
        herder.Transform.Position = new Vector3(0, 1.01f, 2);
        herder.Add<CharacterMover>();
        w.Seconds(2); // everything has come to rest and gone to sleep

        blast.Enabled = true;
        // A few frames with everyone inside let the enter events arrive before the leaver is sent
        // off at 6 m/s, out of the 3 m radius.
        w.Frames(3);
        leaver.Velocity = new Vector3(-6, 0, 0);
        w.Seconds(1);

        var entered = log.Lines.Where(l => l.StartsWith("trigger-enter")).ToList();
        // Ground has no body of its own but is reported, since the dynamite carries one. Both
        // lists are sorted because the order of entering within a step is not part of the rule.
        Assert.Equal(new[] { "trigger-enter Ground", "trigger-enter Stayer", "trigger-enter Leaver", "trigger-enter Herder" }.Order(), entered.Order());
        Assert.Equal(1, log.Count("trigger-exit Leaver"));
        Assert.Equal(0, log.Count("trigger-exit Stayer"));
        Assert.Equal("trigger-stay Stayer", log.Lines.Last(l => l.Contains("Stayer")));
        // Its own solid box never pairs with its own blast volume.
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" Dynamite"));
    }

    [Fact]
    public void Disabling_the_trigger_ends_every_overlap_it_had()
    {
        using var w = new TestWorld();
        var zone = Zone(Vector3.Zero, 3f);
        var a = Ball("A", new Vector3(1, 0, 0)); a.UseGravity = false;
        var b = Ball("B", new Vector3(-1, 0, 0)); b.UseGravity = false;
        var logA = Listen(a.Owner);
        w.Seconds(0.2);
        // Ball A rests without gravity 1 m from the centre of a 3 m zone, so it can't leave by
        // itself: the exit it logs can only come from switching the collider off.
        zone.Get<SphereCollider>()!.Enabled = false;
        w.Seconds(0.2);

        Assert.Equal(new[] { "trigger-enter Zone", "trigger-stay Zone", "trigger-exit Zone" }, logA.Folded());
    }
}
