/*
 * Tests the object pool over whole uses: take an object from a template, return it, let the world
 * run, take it again. The template made by Counted counts its builds, and the Fuse components in
 * it count wakes, resets and fired calls, which tells a reused object from a new one and shows
 * what carried over. A return takes effect only at the end of a frame, so the tests run the world
 * before they look for its results.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>Keeps a little state of its own, counts its hooks and can set up a delayed call.</summary>
    sealed class Fuse : Component, IReusable
    {
        public bool Lit;
        /// <summary>
        /// ResetForReuse leaves Wakes and Fired alone and only adds to Resets, so the counts run on
        /// across uses of the same object.
        /// </summary>
        public int Wakes, Resets, Fired;

        protected internal override void OnWake() => Wakes++;

        public void Light(float delay)
        {
            Lit = true;
            // Scheduled on this component, so the call can still be waiting when the object goes
            // back to the pool.
            CallLater(() => Fired++, delay);
        }

        public void ResetForReuse()
        {
            Resets++;
            Lit = false;
        }
    }

    /// <summary>A root with a fuse and a sphere, and a child: what a hazard looks like to the pool.</summary>
    static ObjectTemplate Counted(out Func<int> builds)
    {
        // Both lambdas capture this one variable, so builds() reads the current count, and each
        // call of Counted starts a count of its own.
        int n = 0;
        builds = () => n;
        return new ObjectTemplate("Thing", () =>
        {
            n++;
            var root = new SceneObject("Thing");
            root.Add<Fuse>();
            root.Add<SphereCollider>().Radius = 0.5f;
            // A second fuse below the root shows whether resets, wakes and cancelled calls reach
            // the whole tree.
            new SceneObject("Part", root).Add<Fuse>();
            return root;
        });
    }

    /// <summary>
    /// Meant for objects that came from the pool, which carry a PooledObject on their root. The !
    /// only quiets the compiler and checks nothing.
    /// </summary>
    static PooledObject Member(SceneObject o) => o.Get<PooledObject>()!;

    [Fact]
    public void A_returned_object_stays_in_play_to_the_end_of_the_frame_and_the_next_take_hands_it_out_reset_and_placed()
    {
        using var w = new TestWorld();
        var template = Counted(out var builds);
        var first = ObjectPool.Take(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Changed by hand so that the second take has something to reset.
        first.Get<Fuse>()!.Lit = true;
        w.Frame();

        ObjectPool.Return(first);
        // Like a destroyed object, it is still there for the rest of the frame.
        Assert.True(ObjectPool.InPlay(first));
        Assert.True(first.IsActiveInHierarchy);
        w.Frame();
        Assert.False(ObjectPool.InPlay(first));
        // A parked object is live but inactive, which is why the plain lookup below finds no fuse.
        Assert.True(first.IsLive);
        Assert.True(Member(first).Parked);
        Assert.False(first.ActiveSelf);
        Assert.Null(SceneObject.FindFirst<Fuse>());

        var turn = Rotations.FromEuler(0, 90, 0);
        var second = ObjectPool.Take(template, new Vector3(-4, 0, 5), turn);
        Assert.Same(first, second);
        // Two takes, one build: the second take used the parked object, and its Uses count went up
        // to 2.
        Assert.Equal(1, builds());
        Assert.Equal(2, Member(second).Uses);
        Assert.True(ObjectPool.InPlay(second) && second.IsActiveInHierarchy);
        Assert.Equal(new Vector3(-4, 0, 5), second.Transform.Position);
        // The dot product of two unit quaternions is 1 for the same rotation; the bound leaves
        // room for rounding.
        Assert.True(Quaternion.Dot(turn, second.Transform.Rotation) > 0.9999f);
        // Every reusable component of the tree is reset, the child's too; wake hooks run once only.
        var fuses = second.GetAllInChildren<Fuse>();
        Assert.All(fuses, f => Assert.Equal(1, f.Resets));
        Assert.All(fuses, f => Assert.Equal(1, f.Wakes));
        Assert.False(fuses[0].Lit);
    }

    [Fact]
    public void A_delayed_call_set_up_before_the_return_does_not_fire_on_the_next_use()
    {
        using var w = new TestWorld();
        var template = Counted(out _);
        var thing = ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        thing.Get<Fuse>()!.Light(1f);
        thing.Transform.GetChild(0).Owner.Get<Fuse>()!.Light(1f);
        // The calls are due at 1 s and the return comes at half that time. The 2 s after the next
        // take run well past the old due time, so a call that survived would have fired.
        w.Seconds(0.5);
        ObjectPool.Return(thing);
        w.Frame();
        ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        w.Seconds(2);
        Assert.All(thing.GetAllInChildren<Fuse>(), f => Assert.Equal(0, f.Fired));
    }

    [Fact]
    public void A_delayed_return_parks_after_its_game_time_and_never_cuts_a_later_use_short()
    {
        using var w = new TestWorld();
        var template = Counted(out _);
        var thing = ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Return(thing, 0.5f);
        // 0.4 s is short of the 0.5 s delay and 0.4 + 0.2 = 0.6 s is past it, so the object must
        // be parked between the two checks.
        w.Seconds(0.4);
        Assert.True(ObjectPool.InPlay(thing));
        w.Seconds(0.2);
        Assert.False(ObjectPool.InPlay(thing));

        // Returned late, then at once, then taken again before the late return is due.
        ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        // This return falls due in the middle of the next use. The immediate return after it ends
        // the present use and must also void the late one, or the object would be parked during
        // the 1 s run below.
        ObjectPool.Return(thing, 0.5f);
        ObjectPool.Return(thing);
        w.Frame();
        Assert.Same(thing, ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity));
        w.Seconds(1);
        Assert.True(ObjectPool.InPlay(thing));
    }

    [Fact]
    public void An_object_no_pool_built_is_destroyed_by_a_return()
    {
        using var w = new TestWorld();
        // Built straight from the template and not through the pool, so there is nowhere to park
        // it and Return destroys it, at the end of the frame like any other destroy.
        var plain = SceneObject.Create(Counted(out _));
        ObjectPool.Return(plain);
        w.Frame();
        Assert.False(plain.IsLive);
        Assert.False(ObjectPool.InPlay(plain));
    }

    [Fact]
    public void Prepared_objects_do_not_wake_or_collide_until_taken_and_the_take_builds_nothing_more()
    {
        using var w = new TestWorld();
        var template = Counted(out var builds);
        var zone = new SceneObject("Zone");
        var area = zone.Add<SphereCollider>();
        // The zone reaches 3 units around the origin, where the take below places its object, so
        // that a collider in play there shows up in the log.
        area.Radius = 3f;
        area.IsTrigger = true;
        zone.Add<RigidBody>().IsKinematic = true;
        var log = Listen(zone);

        ObjectPool.Prepare(template, 2);
        // The number is a level to reach and not an amount to add: with two objects waiting, a
        // second call for two builds none.
        ObjectPool.Prepare(template, 2);
        w.Seconds(0.2);
        Assert.Equal(2, builds());
        // Two objects with two fuses each. They are inactive, so the lookup has to ask for
        // inactive ones.
        Assert.Equal(4, SceneObject.FindAll<Fuse>(includeInactive: true).Count);
        Assert.DoesNotContain(SceneObject.FindAll<Fuse>(includeInactive: true), f => f.Wakes > 0);
        Assert.Empty(log.Lines);

        var taken = ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        w.Seconds(0.1);
        Assert.Equal(2, builds());
        // Preparing an object does not count as a use, and its first wake comes with the take.
        Assert.Equal(1, Member(taken).Uses);
        Assert.Equal(1, taken.Get<Fuse>()!.Wakes);
        Assert.Contains("trigger-enter Thing", log.Lines);
    }

    [Fact]
    public void Parking_takes_the_colliders_out_with_an_exit_and_a_reuse_brings_them_back_with_an_enter()
    {
        using var w = new TestWorld();
        var template = Counted(out _);
        var zone = new SceneObject("Zone");
        var area = zone.Add<SphereCollider>();
        area.Radius = 3f;
        area.IsTrigger = true;
        zone.Add<RigidBody>().IsKinematic = true;
        var log = Listen(zone);
        var thing = ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        w.Seconds(0.1);

        ObjectPool.Return(thing);
        w.Seconds(0.1);
        // (1, 0, 0) is still well inside the zone's radius of 3, so the second enter comes from
        // the collider's return to play.
        ObjectPool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        w.Seconds(0.1);

        Assert.Equal(new[] { "trigger-enter Thing", "trigger-stay Thing", "trigger-exit Thing", "trigger-enter Thing", "trigger-stay Thing" }, log.Folded());
    }

    [Fact]
    public void A_scene_load_removes_parked_objects_and_the_next_take_builds_afresh()
    {
        using var w = new TestWorld();
        var template = Counted(out var builds);
        // Without a number, Prepare builds one object, here as part of scene A.
        w.World.Scenes.Register("A", () => ObjectPool.Prepare(template));
        w.World.Scenes.Register("B", () => { });
        w.World.Scenes.Load("A");
        w.Frame();
        // Single throws unless exactly one object carries a PooledObject, so this also checks that
        // scene A prepared just one.
        var parked = w.World.Objects.Single(o => o.Get<PooledObject>() != null);
        w.World.Scenes.Load("B");
        w.Frame();
        Assert.False(parked.IsLive);

        var taken = ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(parked, taken);
        // One build for scene A and one for this take: the pool must forget an object that the
        // scene load removed and not hand it out dead.
        Assert.Equal(2, builds());
        Assert.True(taken.IsActiveInHierarchy);
    }
}
