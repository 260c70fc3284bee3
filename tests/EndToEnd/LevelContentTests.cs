/*
 * Builds the authored levels, herders and field in a headless World and checks them against the
 * rules that play depends on. The constructor fixes the random seed, sets fresh save data and
 * makes the test's world current; objects are then created in that world and found by searching
 * it. Because searches cover the whole world, tests that loop over levels or drop points destroy
 * what they made and run a frame before the next pass. The hazard count alone plays in a second
 * world and hands the current place back afterwards. Dispose clears the process-wide state the
 * tests set.
 */
using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using Kestra.Rendering;
using Kestra.Resources;
using Packages.Steering;
using SheepHerd.Levels;
using SheepHerd.Models;
using SheepHerd.Scenes;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace EndToEnd;

/// <summary>The level content the app authors (level table, flocks, herders, hazards, field), loaded in this process.</summary>
public sealed class LevelContentTests : IDisposable
{
    readonly World _world;

    public LevelContentTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        RandomSource.Reseed(3);
        SaveData.Instance = new SaveData();
        _world = new World().MakeCurrent();
    }

    /// <summary>
    /// Advances the test's world by n frames of 1/60 s. Loops call it after Destroy, so that the
    /// next pass does not find the objects of the last one.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.RunFrame(1.0 / 60);
    }

    [Fact]
    public void The_table_has_levels_0_to_9_each_flock_holds_its_sheep_count_and_every_sheep_is_complete()
    {
        var levels = LevelTable.Build();
        Assert.Equal(10, levels.Length);
        foreach (var level in levels)
        {
            // FindAll below sees every sheep in the world, so the count is right only because the
            // previous level's objects are gone by now.
            SceneObject.Create(level.sheepGroup!);
            var sheep = SceneObject.FindAll<Sheep>().Select(s => s.Owner).ToList();
            Assert.Equal(level.NumberOfSheeps, sheep.Count);
            foreach (var s in sheep)
            {
                Assert.Equal(GameTags.Sheep, s.Tag);
                Assert.NotNull(s.Get<RigidBody>());
                Assert.NotNull(s.Get<SphereCollider>());
                // The animation controller is expected on the first child, so the order of a
                // sheep's children matters here.
                Assert.True(s.Transform.GetChild(0).Owner.Get<AnimationController>()!.Graph!.HasParameter("die"));
                Assert.NotNull(s.Transform.Find("SeparationSensor")!.Owner.Get<ProximitySensor>());
                var follow = s.Get<OffsetPursuitUnit>()!;
                Assert.NotNull(follow.target!.Owner.Get<MoveLeader>());
                // Each sheep starts on its place beside its leader.
                var place = follow.target.Position + Vector3.Transform(follow.offset, follow.target.Rotation);
                Assert.True(Vector3.Distance(place, s.Transform.Position) < 1e-3f);
                // Keeps each sheep at least one unit inside the field's edge on both axes.
                Assert.InRange(s.Transform.Position.X, -Field.HalfWidth + 1, Field.HalfWidth - 1);
                Assert.InRange(s.Transform.Position.Z, -Field.HalfDepth + 1, Field.HalfDepth - 1);
            }
            // Iterates over a copy, since destroying objects may change the world's own list.
            foreach (var o in _world.Objects.ToArray()) SceneObject.Destroy(o);
            Frames(1);
        }
    }

    [Fact]
    public void Levels_get_harder_more_sheep_longer_and_more_hazards_a_minute()
    {
        var e = LevelTable.Entries;
        for (int i = 1; i < e.Length; i++)
        {
            // The flock grows up to level 5; at level 6 it packs into squares on drop points and grows again from there.
            if (i != SquaresFrom) Assert.True(e[i].Sheep > e[i - 1].Sheep, "sheep at level " + i);
            Assert.True(e[i].LevelTime > e[i - 1].LevelTime, "time at level " + i);
            Assert.True(e[i].SpawnTime < e[i - 1].SpawnTime, "spawn interval at level " + i);
        }
        // A shorter interval can mean fewer hazards when turns are lost to the rock in play, so count the
        // hazards of a real level (no flock, so every rock lives its full life).
        var rates = Enumerable.Range(0, e.Length).Select(HazardsPerMinute).ToArray();
        for (int i = 1; i < rates.Length; i++)
            Assert.True(rates[i] > rates[i - 1], "hazards a minute: " + string.Join(", ", rates.Select(r => r.ToString("0.0"))));
    }

    /// <summary>
    /// First level whose flock must lie wholly within reach of the drop points. It is also the one
    /// step at which the sheep count need not rise, so both tests change together with it.
    /// </summary>
    const int SquaresFrom = 6;

    [Fact]
    public void Every_flock_grazes_partly_in_reach_of_the_drop_points_and_wholly_from_level_6()
    {
        // Rocks fall straight down on the drop points and the dynamite lands near the fence: a sheep farther
        // from every drop point than a rock reaches is never hit, and a flock that does nothing keeps it.
        // Up to level 5 only the sheep nearest to the points are in reach, so waiting loses some of them;
        // from level 6 every sheep is.
        const float reach = RockModel.Radius + SheepModel.ColliderRadius;
        // Built once for all levels: the drop points must outlive each pass, which is why the
        // clean-up below removes only sheep and leaders.
        var field = Field.Build();
        var levels = LevelTable.Build();
        for (int level = 0; level < levels.Length; level++)
        {
            SceneObject.Create(levels[level].sheepGroup!);
            var sheep = SceneObject.FindAll<Sheep>().Select(s => s.Owner).ToList();
            Assert.Equal(levels[level].NumberOfSheeps, sheep.Count);
            int inReach = sheep.Count(s =>
            {
                var at = s.Transform.Position;
                // Distance to the nearest drop point measured on the ground plane; height is left
                // out because the rocks fall straight down.
                return field.DropPoints.Min(p => new Vector2(p.Transform.Position.X - at.X, p.Transform.Position.Z - at.Z).Length()) < reach;
            });
            // At least one sheep must be in reach and at most half, rounded down by integer
            // division: 3 of a flock of 7.
            if (level < SquaresFrom) Assert.InRange(inReach, 1, sheep.Count / 2);
            else Assert.True(inReach == sheep.Count, "level " + level + ": " + (sheep.Count - inReach) + " sheep graze out of a rock's reach");
            foreach (var o in _world.Objects.ToArray())
                if (o.Get<Sheep>() != null || o.Get<MoveLeader>() != null) SceneObject.Destroy(o);
            Frames(1);
        }
    }

    /// <summary>
    /// Plays the level's spawner for four game minutes in a world of its own and returns the mean
    /// number of hazards per minute. Separate worlds keep one level's hazards out of the next
    /// level's count.
    /// </summary>
    double HazardsPerMinute(int level)
    {
        var world = new World().MakeCurrent();
        try
        {
            // Selects the level under test through the save data, before ORV_GamePlay is added and
            // runs its first frame.
            SaveData.Instance = new SaveData { Level = level };
            var field = Field.Build();
            var host = new SceneObject("Level");
            var game = host.Add<ORV_GamePlay>();
            game.Levels = LevelTable.Build();
            foreach (var l in game.Levels) l.sheepGroup = null;
            var spawner = GameplayPanel.AddSpawner(host, field);
            // A pooled hazard comes back for later turns: each use counts.
            var seen = new HashSet<(SceneObject, int)>();
            int hazards = 0;
            // Gives the components added above one frame before the spawner is started.
            world.RunFrame(1.0 / 60);
            spawner.SpawnStart();
            const int minutes = 4;
            // 4 * 3600 = 14400 frames of 1/60 s, which is 240 s of play.
            for (int i = 0; i < minutes * 3600; i++)
            {
                world.RunFrame(1.0 / 60);
                // Add returns true only for a new pair of object and use number, so a rock in play
                // for 100 frames counts once, and again when the pool hands it out with a higher
                // Uses. An object without PooledObject counts as use 1.
                foreach (var o in world.Objects)
                    if (ObjectPool.InPlay(o) && (o.Get<ObjectMovement>() != null || o.Get<DynamiteSpawn>() != null)
                        && seen.Add((o, o.Get<PooledObject>()?.Uses ?? 1))) hazards++;
            }
            return hazards / (double)minutes;
        }
        finally
        {
            // Runs on failure too, because the rest of the test and Dispose still work with the
            // test's own world.
            world.Shutdown();
            _world.MakeCurrent();
        }
    }

    [Fact]
    public void The_three_herders_look_different_and_carry_what_the_herder_needs()
    {
        var meshes = new HashSet<Mesh>();
        foreach (var t in HerderTemplates.All)
        {
            var h = SceneObject.Create(t);
            Assert.Equal(GameTags.Player, h.Tag);
            Assert.NotNull(h.Get<CharacterMover>());
            Assert.NotNull(h.Get<PlayerController>());
            Assert.NotNull(h.Get<Steerer>());
            var graph = h.Get<AnimationController>()!.Graph!;
            foreach (var p in new[] { "is_in_air", "run", "death" }) Assert.True(graph.HasParameter(p), p);
            Assert.NotNull(graph.FindState(AnimationController.HashOf("Base Layer.Attack_1")));
            meshes.Add(h.Transform.Find("Body")!.Owner.Get<MeshView>()!.Mesh!);
        }
        // The set merges a mesh shared by two herders, and the vertex counts also catch separate
        // meshes with the same number of vertices.
        Assert.Equal(3, meshes.Count);
        Assert.Equal(3, meshes.Select(m => m.VertexCount).Distinct().Count());
    }

    /// <summary>
    /// Tells whether the point (x, z) lies under or over any triangle of the mesh, seen from
    /// straight above. Heights are ignored, and the mesh's positions are taken as they are, without
    /// the object's transform.
    /// </summary>
    static bool Covers(Mesh mesh, float x, float z)
    {
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            var a = p[ix[t]]; var b = p[ix[t + 1]]; var c = p[ix[t + 2]];
            // Each value tells by its sign on which side of one edge the point lies. For a (0, 0),
            // b (4, 0), c (0, 4), the point (1, 1) gives 4, 8, 4 and is inside; (5, 5) gives 20,
            // -24, 20 and is outside.
            float d1 = (x - b.X) * (a.Z - b.Z) - (a.X - b.X) * (z - b.Z);
            float d2 = (x - c.X) * (b.Z - c.Z) - (b.X - c.X) * (z - c.Z);
            float d3 = (x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            // Only mixed signs mean outside. Triangles of either winding therefore work, and a
            // point on an edge, where a value is zero, counts as covered, so seams leave no gap.
            if (!(neg && pos)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(16f / 10f)]
    [InlineData(4f / 3f)]
    public void The_meadow_lies_under_the_field_and_fills_the_picture_round_it_so_the_window_clears_to_it(float aspect)
    {
        var field = Field.Build();
        var fieldMesh = field.Root.Transform.Find("Ground")!.Owner.Get<MeshView>()!.Mesh!;
        var meadow = field.Root.Transform.Find("Meadow")!.Owner.Get<MeshView>()!;
        // Samples the square every 0.4 units, about 225 points each way; a hole smaller than that
        // step can slip between them.
        for (float x = -44.9f; x < 45f; x += 0.4f)
            for (float z = -44.9f; z < 45f; z += 0.4f)
                Assert.True(Covers(fieldMesh, x, z) || Covers(meadow.Mesh!, x, z), "no ground at " + x + ", " + z);
        Assert.True(meadow.Backdrop);
        // Only this check depends on the aspect; the ground sweep above is the same for all three
        // window shapes.
        Assert.True(BackdropFill.Fills(meadow, field.Camera, aspect, out _, out _), "the level's camera sees past the meadow");
    }

    [Fact]
    public void The_warning_marker_is_drawn_right_under_the_rock_on_the_grass()
    {
        var field = Field.Build();
        Frames(1);
        var host = new SceneObject("Level");
        host.Add<ORV_GamePlay>().Levels = LevelTable.Build();
        var spawner = GameplayPanel.AddSpawner(host, field);
        foreach (var point in field.DropPoints)
        {
            // With a single point to choose from, the spawner has to use the one under test.
            spawner.spawnPoints = new[] { point };
            spawner.count = 0; // a rock turn, not the dynamite's
            spawner.Spawn();
            var rock = spawner.spawnObj!;
            var marker = SceneObject.FindWithTag(GameTags.Warning)!;
            var ring = marker.Transform.Find("Marker")!.Owner;
            var under = ring.Transform.Position - rock.Transform.Position;
            // Only X and Z are compared, since the rock hangs above its marker.
            Assert.True(new Vector2(under.X, under.Z).Length() < 1e-3f, "the ring is off the drop line by " + under);
            Assert.InRange(ring.Transform.Position.Y, 0f, 0.1f);
            Assert.True(ring.Get<MeshView>()!.Unlit);
            // Both go before the next point, so that FindWithTag can only return the new marker.
            SceneObject.Destroy(rock);
            SceneObject.Destroy(marker);
            Frames(1);
        }
    }

    [Fact]
    public void The_field_has_its_ground_side_walls_camera_and_points()
    {
        var field = Field.Build();
        Frames(1);
        Assert.NotNull(SceneObject.FindWithTag(GameTags.Ground)?.Get<BoxCollider>());
        Assert.Equal(4, SceneObject.FindAll<SideCollider>().Count);
        Assert.NotNull(field.Camera.Owner.Get<Packages.CameraShake.CameraShaker>());
        Assert.Equal(3, field.Herders.Length);
        Assert.All(field.Herders, h => Assert.False(h.ActiveSelf));
        // Every throw point is inside the fences and aims into the field, upwards.
        foreach (var p in field.ThrowPoints)
        {
            var at = p.Transform.Position;
            var fwd = p.Transform.Forward;
            Assert.InRange(at.X, -Field.HalfWidth, Field.HalfWidth);
            Assert.InRange(at.Z, -Field.HalfDepth, Field.HalfDepth);
            // A positive dot product with the direction to the centre means less than 90 degrees
            // off it: at (5, 0, 0) with forward (-0.8, 0.6, 0) it is 4, and the upward part 0.6
            // passes the next check.
            Assert.True(Vector3.Dot(new Vector3(-at.X, 0, -at.Z), fwd) > 0, p.Name + " aims out of the field");
            Assert.True(fwd.Y > 0.3f, p.Name + " does not throw upwards");
        }
        // The points are flattened to height 0 before measuring, so a drop point high above the
        // herder's start still counts as too close.
        Assert.DoesNotContain(field.DropPoints, p => Vector3.Distance(new Vector3(p.Transform.Position.X, 0, p.Transform.Position.Z), Field.HerderStart) < 1.2f);
    }

    /// <summary>
    /// The registry and the save data are static and would otherwise carry over into the next test
    /// in this process.
    /// </summary>
    public void Dispose()
    {
        _world.Shutdown();
        ResourceRegistry.Clear();
        SaveData.Instance = null;
    }
}
