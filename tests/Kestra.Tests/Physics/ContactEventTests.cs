/*
 * Runs small scenes in a TestWorld and checks which contact events an object hears, in what order
 * and how often. A test builds its objects with PhysicsScene, attaches an EventLog through Listen,
 * lets simulated time pass and then compares the recorded lines. Stay events repeat while a
 * contact lasts, so sequences are compared through Folded, which joins runs of the same stay line.
 * An EventLog has to be attached before the touch to record its enter; the late-listener test
 * reverses that order on purpose. Two private components misbehave during delivery: one adds
 * another listener, the other throws.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void Landing_enters_once_then_stays_on_both_sides()
    {
        using var w = new TestWorld();
        var ground = Ground();
        var groundLog = Listen(ground);
        var ball = Ball("Rock", new Vector3(0, 3, 0));
        var ballLog = Listen(ball.Owner);

        w.Seconds(3);

        // A bounce would show up here as an exit and a second enter, so this also proves that the
        // landing is a single unbroken contact on both sides.
        Assert.Equal(new[] { "enter Ground", "stay Ground" }, ballLog.Folded());
        Assert.Equal(new[] { "enter Rock", "stay Rock" }, groundLog.Folded());
        var c = ballLog.Contacts[0];
        Assert.Equal("Ground", c.OtherTag);
        Assert.Same(ground.Get<BoxCollider>(), c.Other);
        Assert.Equal(1f, c.Normal.Y, 3);                 // pushes the receiver up
        // A free fall of 2.5 m ends at sqrt(2 * 9.81 * 2.5), about 7 m/s, so the limit of 5 leaves
        // room for stepping. The sign is negative because the velocity is that of the receiver
        // relative to the other side.
        Assert.True(c.RelativeVelocity.Y < -5f);         // fell about 2.5 m
        Assert.Equal(0f, c.Point.Y, 1);
        // The ground gets the same contact with the normal turned round, since it is pushed down
        // by the ball.
        Assert.Equal(-1f, groundLog.Contacts[0].Normal.Y, 3);
    }

    public static TheoryData<string> Endings => new() { "separate", "disable collider", "destroy object", "destroy collider", "deactivate object", "disable other side" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_contact_ends_with_one_exit(string ending)
    {
        using var w = new TestWorld();
        var ground = Ground();
        var groundLog = Listen(ground);
        // A centre at 0.5 with radius 0.5 puts the ball on the ground from the start, so the
        // contact is well established before it is ended.
        var ball = Ball("Rock", new Vector3(0, 0.5f, 0));
        var ballLog = Listen(ball.Owner);
        w.Seconds(1);
        Assert.Equal(new[] { "enter Rock", "stay Rock" }, groundLog.Folded());

        switch (ending)
        {
            // At 8 m/s upwards the ball needs about 1.6 s to come back down, so no second enter
            // can slip into the half second that follows.
            case "separate": ball.Velocity = new Vector3(0, 8, 0); break;
            case "disable collider": ball.Get<SphereCollider>()!.Enabled = false; break;
            case "destroy object": SceneObject.Destroy(ball.Owner); break;
            case "destroy collider": SceneObject.Destroy(ball.Get<SphereCollider>()); break;
            case "deactivate object": ball.Owner.SetActive(false); break;
            case "disable other side": ground.Get<BoxCollider>()!.Enabled = false; break;
        }
        w.Seconds(0.5);

        // The ground object outlives each of these endings, even the one that disables its own
        // collider, so its log must show the exit in all of them.
        Assert.Equal(new[] { "enter Rock", "stay Rock", "exit Rock" }, groundLog.Folded());
        // The side that still exists and is active hears its own exit too.
        if (ending is "separate" or "disable collider" or "destroy collider" or "disable other side")
            Assert.Equal("exit Ground", ballLog.Lines[^1]);
        else
            Assert.DoesNotContain("exit Ground", ballLog.Lines);
    }

    [Fact]
    public void Re_enabling_a_collider_starts_a_new_contact()
    {
        using var w = new TestWorld();
        Ground();
        var ball = Ball("Rock", new Vector3(0, 0.5f, 0));
        var log = Listen(ball.Owner);
        w.Seconds(0.5);
        var col = ball.Get<SphereCollider>()!;
        col.Enabled = false;
        // Frames have to run while the collider is off, so that the old contact can end before a
        // new one begins.
        w.Frames(3);
        col.Enabled = true;
        w.Seconds(0.5);

        Assert.Equal(new[] { "enter Ground", "stay Ground", "exit Ground", "enter Ground", "stay Ground" }, log.Folded());
    }

    [Fact]
    public void Body_object_hears_contacts_of_colliders_on_its_children()
    {
        using var w = new TestWorld();
        Ground();
        // The cart has a body but no collider of its own, so what its log records can only come
        // from the wheel's sphere.
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 2, 0);
        root.Add<RigidBody>();
        var rootLog = Listen(root);
        var wheel = new SceneObject("Wheel", root);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.Add<SphereCollider>().Radius = 0.5f;
        var wheelLog = Listen(wheel);

        w.Seconds(2);

        Assert.Equal("enter Ground", rootLog.Lines[0]);
        Assert.Equal("enter Ground", wheelLog.Lines[0]);
        Assert.Equal(1, rootLog.Count("enter Ground"));
        Assert.Equal(1f, root.Transform.Position.Y, 2); // the child's sphere (0.5 below, radius 0.5) holds the parent up
    }

    [Fact]
    public void Falling_rock_hits_sheep_then_ground_in_that_order()
    {
        using var w = new TestWorld();
        Ground();
        var sheep = Ball("Sheep", new Vector3(0, 0.5f, 0), tag: "sheep");
        // The spheres meet with centres 1.1 apart and 0.3 of that sideways, which puts the rock at
        // about y = 1.56. It would touch the ground only at 0.6, so the sheep must come first.
        var rock = Ball("Rock", new Vector3(0.3f, 10, 0), 0.6f);
        rock.Mass = 100; rock.Drag = 1.2f; rock.FreezeRotation = true;
        var rockLog = Listen(rock.Owner);
        var sheepLog = Listen(sheep.Owner);

        w.Seconds(4);

        Assert.Equal("enter Sheep", rockLog.Lines[0]);
        Assert.Equal("sheep", rockLog.Contacts[0].OtherTag);
        Assert.Contains("enter Rock", sheepLog.Lines);
        Assert.Equal(1, rockLog.Count("enter Sheep"));
    }

    public static TheoryData<string> LateListeners => new() { "on the ball", "on the ground", "on the body of a child collider", "added by another listener" };

    /// <summary>A contact nobody listened to when it began is heard by a listener that joins later, from then on.</summary>
    [Theory]
    [MemberData(nameof(LateListeners))]
    public void A_listener_that_joins_a_resting_contact_hears_it_stay(string where)
    {
        using var w = new TestWorld();
        var ground = Ground();
        var ball = Ball("Rock", new Vector3(0, 0.5f, 0));
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(3, 1f, 0);
        cart.Add<RigidBody>();
        var wheel = new SceneObject("Wheel", cart);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.Add<SphereCollider>().Radius = 0.5f;
        var other = Ball("Pebble", new Vector3(-3, 0.5f, 0));
        // The contacts begin during this second with no listener present, which is the state the
        // cases below start from.
        w.Seconds(1);

        EventLog log;
        string heard;
        switch (where)
        {
            case "on the ball": log = Listen(ball.Owner); heard = "stay Ground"; break;
            case "on the ground": log = Listen(ground); heard = "stay Rock"; break;
            case "on the body of a child collider": log = Listen(cart); heard = "stay Ground"; break;
            default:
                // The pebble's listener adds the ball's in the middle of delivering this step's events.
                var adder = other.Owner.Add<ListenerAdder>();
                // Must be set before the next frame, because OnContactStay uses Target without a
                // null check.
                adder.Target = ball.Owner;
                w.Frames(3);
                log = adder.Added!;
                // Its first stay comes in the same delivery as the one that added it, and one a step after.
                Assert.Equal(adder.Stays, log.Count("stay Ground"));
                heard = "stay Ground";
                break;
        }
        w.Seconds(0.5);

        Assert.Contains(heard, log.Lines);
        // Joining late does not replay the beginning of the contact: the newcomer gets stays only.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("enter", StringComparison.Ordinal));
        // Removed at the end of the frame, and deaf from then on.
        SceneObject.Destroy(log);
        w.Frames(1);
        // Counted after the frame that removes the log, so lines heard up to its removal do not
        // matter.
        int before = log.Lines.Count;
        w.Seconds(0.5);
        Assert.Equal(before, log.Lines.Count);
    }

    sealed class ListenerAdder : Component, IContactListener
    {
        public SceneObject? Target;
        public EventLog? Added;
        public int Stays;

        public void OnContactStay(Contact c)
        {
            // Only the first stay adds a log; later ones just raise Stays, which the test compares
            // with the number of stays that log heard.
            Added ??= Target!.Add<EventLog>();
            Stays++;
        }
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_others_still_hear()
    {
        using var w = new TestWorld();
        Ground();
        var ball = Ball("Rock", new Vector3(0, 1, 0));
        // Added ahead of the log on the same object, so a delivery in order of adding has to get
        // past the exception to reach the log.
        ball.Owner.Add<Thrower>();
        var log = Listen(ball.Owner);

        w.Seconds(1);

        Assert.Equal("enter Ground", log.Lines[0]);
        // A lower bound, because another enter would throw and be counted again.
        Assert.True(w.World.FailureCount >= 1);
    }

    sealed class Thrower : Component, IContactListener
    {
        public void OnContactEnter(Contact c) => throw new InvalidOperationException("boom");
    }
}
