/*
 * Follows rocks and dynamite through a level: when the spawner brings them, how pooled ones are
 * reused, and whom they hurt. Watch logs hazards as they enter play, for the tests about timing
 * and order; other tests call Spawn directly or set a dynamite down with DropDynamite and then run
 * the world until it lands or explodes. Results are read from the sheep, the herder and the game
 * controller. Many waits are chosen just before and just after a deadline, so changing a duration
 * in the game moves the expected values here.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class HazardTests
{
    /// <summary>
    /// Hazards are told apart by the component they carry, not by tag or name.
    /// </summary>
    static bool IsRock(SceneObject o) => o.Get<ObjectMovement>() != null;
    static bool IsDynamite(SceneObject o) => o.Get<DynamiteSpawn>() != null;

    /// <summary>
    /// A pooled hazard that has been put away still exists in the world, so being in play has to be
    /// asked separately.
    /// </summary>
    static bool IsHazardInPlay(SceneObject o) => (IsRock(o) || IsDynamite(o)) && ObjectPool.InPlay(o);

    /// <summary>Each use of a pooled object is a hazard of its own.</summary>
    static (SceneObject, int) UseOf(SceneObject o) => (o, o.Get<PooledObject>()?.Uses ?? 1);

    /// <summary>Every hazard put into play from now on, in order.</summary>
    static List<string> Watch(LevelFixture f)
    {
        var made = new List<string>();
        // Hazards already in play are entered beforehand and so are not reported as new.
        var seen = new HashSet<(SceneObject, int)>(f.W.World.Objects.Where(IsHazardInPlay).Select(UseOf));
        // The hook is used to look at the world while it runs. Adding to the set fails for a use
        // already noted, so a hazard that stays for many frames is listed once, while the same
        // object on its next use is listed again.
        f.W.World.InputFeeders.Add(w =>
        {
            foreach (var o in w.Objects)
                if (IsHazardInPlay(o) && seen.Add(UseOf(o))) made.Add(IsRock(o) ? "rock" : "dynamite");
        });
        return made;
    }

    [Fact]
    public void The_first_hazard_comes_one_interval_after_go_and_every_third_is_a_dynamite()
    {
        using var f = new LevelFixture(new LevelSetup { SpawnTime = 6f });
        var made = Watch(f);
        f.Start();
        f.UntilGo();
        f.Seconds(5.9);
        Assert.Empty(made);
        f.Seconds(0.2);
        Assert.Equal(new[] { "rock" }, made);
        // Five more intervals bring the time to 36.1 s after go, which makes six turns: two full
        // rounds of rock, rock, dynamite.
        f.Seconds(6 * 5);
        Assert.Equal(new[] { "rock", "rock", "dynamite", "rock", "rock", "dynamite" }, made);
    }

    [Fact]
    public void Each_hazard_is_built_once_and_comes_back_for_later_turns_as_a_new_one_would()
    {
        using var f = new LevelFixture(new LevelSetup { SpawnTime = 6f });
        var made = Watch(f);
        f.Start();
        f.UntilGo();
        f.Seconds(6.1);
        var rock = f.Spawner.spawnObj!;
        // Now 24.1 s after go, so four turns have passed. The rock served turns 1, 2 and 4, which
        // makes this its third use.
        f.Seconds(6 * 3);

        // The fourth turn's rock is the first one again, on its third use: it hangs still, without a
        // body, then falls.
        var again = f.Spawner.spawnObj!;
        Assert.Same(rock, again);
        Assert.Equal(3, again.Get<PooledObject>()!.Uses);
        Assert.False(again.Get<ObjectMovement>()!.isGroundHit);
        // On a reused rock the body from its earlier fall is still attached, so hanging means that
        // it is disabled, not absent.
        Assert.False(again.Get<RigidBody>()!.Enabled);
        var drop = f.Setup.DropPoints[0];
        Assert.True(Vector3.Distance(drop, again.Transform.Position) < 1e-4f);
        Assert.NotNull(SceneObject.FindWithTag(GameTags.Warning));
        f.Seconds(0.8);
        Assert.True(Vector3.Distance(drop, again.Transform.Position) < 1e-4f, "the rock moved while hanging: " + again.Transform.Position);
        Assert.True(f.W.RunUntil(() => again.Get<ObjectMovement>()!.isGroundHit, 6), "the reused rock never landed");

        // Two more intervals bring turns 5 and 6, the second of which is the dynamite again.
        f.Seconds(6 * 2);
        Assert.Equal(new[] { "rock", "rock", "dynamite", "rock", "rock", "dynamite" }, made);
        // The second dynamite (the first again) lit its own fuse on its own landing.
        Assert.Equal(2, LevelFixture.Count("HitGround"));
        // After six turns there is still one object of each sort, warning marker included, which
        // shows that nothing was built twice.
        var objects = f.W.World.Objects.Where(o => o.IsLive).ToList();
        Assert.Equal(1, objects.Count(IsRock));
        Assert.Equal(1, objects.Count(IsDynamite));
        Assert.Equal(1, objects.Count(o => o.Tag == GameTags.Warning));
    }

    [Fact]
    public void A_turn_that_finds_the_last_rock_still_there_is_lost_and_does_not_count_towards_the_dynamite()
    {
        using var f = new LevelFixture(new LevelSetup { SpawnTime = 1f, Sheep = Array.Empty<Vector3>() });
        f.Start();
        f.UntilGo();
        var rock = SceneObject.Create(LevelFixture.Rock, new Vector3(0, 50, 0), Quaternion.Identity);
        // Planting a rock high above the field as the spawner's current one makes the following
        // turns find it still there. Watch begins afterwards, so the planted rock is not reported.
        f.Spawner.spawnObj = rock;
        f.Spawner.count = 1;
        var made = Watch(f);
        // Three turns pass in 3.5 s at one per second, and all are lost: the count stays at 1.
        // Once the rock is destroyed, the next turn spawns and raises it to 2.
        f.Seconds(3.5);
        Assert.Empty(made);
        Assert.Equal(1, f.Spawner.count);
        SceneObject.Destroy(rock);
        f.Seconds(1);
        Assert.Equal(new[] { "rock" }, made);
        Assert.Equal(2, f.Spawner.count);
    }

    [Fact]
    public void The_warning_marker_lies_20_35_below_the_rock_and_one_unit_deeper_turned_half_round()
    {
        using var f = new LevelFixture(new LevelSetup { DropPoints = new[] { new Vector3(2, 21, -3) } });
        f.Start();
        f.Spawner.Spawn();
        var marker = SceneObject.FindWithTag(GameTags.Warning)!;
        // For this drop point the marker belongs at (2, 0.65, -2).
        var expected = new Vector3(2, 21 - 20.35f, -3 + 1);
        Assert.True(Vector3.Distance(expected, marker.Transform.Position) < 1e-4f, "marker at " + marker.Transform.Position);
        Assert.Equal(180f, marker.Transform.EulerAngles.Y, 2);
        // The rock hangs for its second, then falls.
        var rock = f.Spawner.spawnObj!;
        f.Seconds(0.9);
        // On its first use the rock has no body at all during the hanging second; the body is
        // added when the fall begins.
        Assert.Null(rock.Get<RigidBody>());
        f.Seconds(0.2);
        var body = rock.Get<RigidBody>()!;
        Assert.Equal((100f, 1.2f, true), (body.Mass, body.Drag, body.FreezeRotation));
    }

    [Fact]
    public void A_falling_rock_kills_the_sheep_it_hits_which_is_counted_until_removed_a_second_later()
    {
        // With the marker 20.35 below the rock, a drop height of 20.37 puts it 0.02 above the
        // ground. The first sheep stands exactly under the drop point, the second well away from
        // it.
        using var f = new LevelFixture(new LevelSetup { Sheep = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 4) }, DropPoints = new[] { new Vector3(0, 20.37f, 0) } });
        f.Start();
        f.UntilGo();
        f.Frames(2);
        // The flock's order is not relied on: the target is whichever sheep stands nearest to the
        // origin, below the rock.
        var target = f.LiveSheep.OrderBy(s => s.Transform.Position.Length()).First();
        f.Spawner.Spawn();
        var warning = SceneObject.FindWithTag(GameTags.Warning)!;
        Assert.True(f.W.RunUntil(() => target.Get<Sheep>()!.mIsDead, 6), "the rock missed");
        // A dead sheep loses its collider and becomes kinematic, so it can neither be hit again
        // nor be pushed about while it waits for removal.
        Assert.False(target.Get<SphereCollider>()!.Enabled);
        Assert.True(target.Get<RigidBody>()!.IsKinematic);
        Assert.True(target.Transform.GetChild(0).Owner.Get<Kestra.Animation.AnimationController>()!.GetBool("die"));
        Assert.Equal("2", f.Game.SheepText!.Text);
        f.Seconds(0.9);
        Assert.True(target.IsLive);
        // Recounts by hand at 0.9 s and again at 1.1 s after the death. The label goes from 2 to 1
        // only once the object is gone, not when the sheep dies.
        f.Game.SheepQuantitiesCall();
        Assert.Equal("2", f.Game.SheepText.Text);
        f.Seconds(0.2);
        Assert.False(target.IsLive);
        Assert.False(ObjectPool.InPlay(warning));
        f.Game.SheepQuantitiesCall();
        Assert.Equal("1", f.Game.SheepText.Text);
        Assert.False(f.Game.GameEnded);
    }

    [Fact]
    public void A_rock_that_lands_first_and_then_rolls_into_a_sheep_or_the_herder_hurts_nothing()
    {
        using var f = new LevelFixture(new LevelSetup
        {
            Sheep = new[] { new Vector3(2.5f, 0, 0) },
            HerderAt = new Vector3(-2.5f, 0, 0),
            DropPoints = new[] { new Vector3(0, 20.37f, 0) },
        });
        f.Start();
        f.UntilGo();
        f.Frames(2);
        f.Spawner.Spawn();
        var rock = f.Spawner.spawnObj!;
        // Landing is what makes the rock harmless, so it has to be confirmed before the rock is
        // pushed around.
        Assert.True(f.W.RunUntil(() => rock.Get<ObjectMovement>()!.isGroundHit, 6));
        var body = rock.Get<RigidBody>()!;
        var sheep = f.LiveSheep.Single();
        // The rock is driven by hand, first right to the sheep at x = 2.5, then left to the herder
        // at x = -2.5.
        body.Velocity = new Vector3(12, 0, 0);
        // Either the rock comes within 1.3 units or the sheep has been shoved past 2.6; both prove
        // that contact range was reached, so survival means something.
        Assert.True(f.W.RunUntil(() => Vector3.Distance(rock.Transform.Position, sheep.Transform.Position) < 1.3f || sheep.Transform.Position.X > 2.6f, 0.4), "the rock never reached the sheep");
        body.Velocity = new Vector3(-25, 0, 0);
        Assert.True(f.W.RunUntil(() => rock.Transform.Position.X < -1.2f, 0.4), "the rock never reached the herder");
        f.Frames(2);
        Assert.False(sheep.Get<Sheep>()!.mIsDead);
        Assert.True(sheep.Get<SphereCollider>()!.Enabled);
        Assert.False(f.Player!.IsDead);
        Assert.True(f.Herder!.Get<CharacterMover>()!.Enabled);
        Assert.False(f.Game.GameEnded);
    }

    [Fact]
    public void A_rock_on_the_herder_kills_it_disables_its_collider_and_loses_the_level()
    {
        using var f = new LevelFixture(new LevelSetup { HerderAt = new Vector3(0, 0, 0), DropPoints = new[] { new Vector3(0, 20.37f, 0) } });
        f.Start();
        f.UntilGo();
        f.Spawner.Spawn();
        Assert.True(f.W.RunUntil(() => f.Player!.IsDead, 6), "the rock missed the herder");
        Assert.False(f.Herder!.Get<CharacterMover>()!.Enabled);
        // The trigger may already have been consumed by the animator at this point, so either the
        // pending trigger or the resulting state is accepted.
        Assert.True(f.Herder.Get<Kestra.Animation.AnimationController>()!.IsTriggerSet("death") || f.Herder.Get<Kestra.Animation.AnimationController>()!.CurrentState == "Death");
        f.Frames(2);
        Assert.True(f.Game.GameEnded);
        Assert.True(f.Game.GameLooseDialogue!.ActiveSelf);
    }

    /// <summary>A dynamite set down on the ground at the origin: it lands, and the fuse is lit, at once.</summary>
    static SceneObject DropDynamite(LevelFixture f)
    {
        var d = SceneObject.Create(LevelFixture.Dynamite, new Vector3(0, 0.13f, 0), Quaternion.Identity);
        // No spawner is involved here, so the helper supplies the body that makes the dynamite
        // fall and touch the ground.
        d.Add<RigidBody>().Mass = 2f;
        return d;
    }

    /// <summary>Game time at which the object first touched the ground with a solid collider.</summary>
    sealed class LandingProbe : Component, IContactListener
    {
        public double? LandedAt;

        public void OnContactEnter(Contact contact)
        {
            // Only the first ground contact is kept, so later bounces do not shift the measured
            // landing.
            if (LandedAt == null && contact.OtherTag == GameTags.Ground) LandedAt = Kestra.Time.GameTime.SinceStart;
        }
    }

    [Theory]
    [InlineData(1.2f, true)]   // the field's throw points: the blast area reaches the ground on the throw frame
    [InlineData(3f, true)]
    [InlineData(0.13f, false)] // thrown from the grass: lands at once
    public void The_fuse_burns_two_seconds_from_the_landing_not_from_the_throw(float throwHeight, bool flies)
    {
        using var f = new LevelFixture(new LevelSetup
        {
            Sheep = Array.Empty<Vector3>(),
            WithHerder = false,
            StartCounter = false,
            SpawnTime = 100f,
            ThrowPoints = new[] { new Vector3(-6, throwHeight, -6) },
        });
        f.Start();
        f.Spawner.count = 2; // the next turn is the dynamite's
        f.Spawner.Spawn();
        var dynamite = f.W.World.Objects.Single(o => o.IsLive && IsDynamite(o));
        // Attached before any frame has run since the throw, so even a landing on the very next
        // step is recorded.
        var probe = dynamite.Add<LandingProbe>();
        double thrownAt = Kestra.Time.GameTime.SinceStart;

        // The second child is the explosion, and its activation marks the moment of the blast.
        Assert.True(f.W.RunUntil(() => dynamite.Transform.GetChild(1).Owner.ActiveSelf, 10), "the dynamite never exploded");
        double explodedAt = Kestra.Time.GameTime.SinceStart;

        Assert.NotNull(probe.LandedAt);
        double flight = probe.LandedAt!.Value - thrownAt;
        if (flies) Assert.True(flight > 0.2, "the throw did not fly: " + flight);
        // Measured from the landing, the fuse may be 0.001 s short through rounding and up to 0.05
        // s long, since the explosion is noticed at the end of a frame.
        Assert.InRange(explodedAt - probe.LandedAt.Value, DynamiteSpawn.FuseTime - 0.001, DynamiteSpawn.FuseTime + 0.05);
        Assert.Equal(1, LevelFixture.Count("HitGround"));
    }

    [Fact]
    public void The_blast_kills_one_of_two_sheep_inside_and_the_herder_and_clears_itself_away()
    {
        using var f = new LevelFixture(new LevelSetup
        {
            Sheep = new[] { new Vector3(1.2f, 0, 0.5f), new Vector3(-1.2f, 0, 0.5f), new Vector3(8, 0, 8) },
            HerderAt = new Vector3(0, 0, -1.2f),
            SpawnTime = 100f,
        });
        f.Start();
        f.UntilGo();
        var dynamite = DropDynamite(f);
        // The fuse lasts two seconds: at 1.5 s nothing has exploded, at 2.1 s the stick is hidden
        // and the explosion is visible.
        f.Seconds(1.5);
        Assert.False(dynamite.Transform.GetChild(1).Owner.ActiveSelf);
        Assert.True(Kestra.Platform.Log.Contains("HitGround"));
        f.Seconds(0.6);
        Assert.False(dynamite.Transform.GetChild(0).Owner.ActiveSelf);
        Assert.True(dynamite.Transform.GetChild(1).Owner.ActiveSelf);
        var dead = f.LiveSheep.Count(s => s.Get<Sheep>()!.mIsDead);
        // Two sheep stand 1.3 units from the dynamite, yet one blast takes a single sheep; the
        // herder dies in addition to it.
        Assert.Equal(1, dead);
        Assert.True(f.Player!.IsDead);
        f.Seconds(1.1);
        Assert.False(dynamite.IsLive);
        // At 3.2 s the dynamite and the dead sheep have both been removed, leaving 3 - 1 = 2.
        Assert.Equal(2, f.LiveSheep.Length);
        Assert.True(f.Game.GameEnded);
    }

    [Fact]
    public void A_sheep_that_leaves_the_blast_area_before_the_explosion_survives_though_another_is_still_inside()
    {
        using var f = new LevelFixture(new LevelSetup { Sheep = Array.Empty<Vector3>(), WithHerder = false, StartCounter = false });
        f.Start();
        var leaving = LevelFixture.MakeSheep("Leaving");
        leaving.Transform.Position = new Vector3(1.5f, 0, 0);
        var staying = LevelFixture.MakeSheep("Staying");
        staying.Transform.Position = new Vector3(-1.5f, 0, 0);
        var dynamite = DropDynamite(f);
        f.Seconds(1);
        // The flag says that some sheep is inside, not which one. It is true here for both, so the
        // test can then check that the victim is picked from those still present.
        Assert.True(dynamite.Get<DynamiteSpawn>()!.isSheepStayinbomb);
        // Moved out at 1 s, halfway through the fuse, while the other sheep stays. By 2.2 s the
        // blast must have killed the one that remained and spared this one.
        leaving.Transform.Position = new Vector3(9, 0, 0);
        f.Seconds(1.2);
        Assert.True(dynamite.Transform.GetChild(1).Owner.ActiveSelf, "no explosion yet");
        Assert.False(leaving.Get<Sheep>()!.mIsDead);
        Assert.True(staying.Get<Sheep>()!.mIsDead);
    }
}
