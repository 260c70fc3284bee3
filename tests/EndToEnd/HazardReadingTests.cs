/*
 * Checks in a live world, stepped one sixtieth of a second at a time by Frames, that hazards read
 * clearly to the player. The constructor seeds the random source and makes a fresh world current;
 * Dispose shuts that world down and resets the static state the tests touch, such as screen size
 * and orientation. One test spawns dynamite at each throw point in turn and follows its ring from
 * flight through fuse to blast. The other loads the GamePlay scene for each window size and
 * projects the warning rings' edges to pixels, to compare them with the counter's rectangle.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using SheepHerd.Levels;
using SheepHerd.Scenes;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace EndToEnd;

/// <summary>The level's hazards as the player reads them: the dynamite's blast ring, and "GO" clear of every warning ring.</summary>
public sealed class HazardReadingTests : IDisposable
{
    readonly World _world;
    /// <summary>
    /// The screen size is static, so the value from before the test is kept here for Dispose to
    /// restore.
    /// </summary>
    readonly Vector2 _screen = UiSystem.ScreenSize;

    public HazardReadingTests()
    {
        Log.ToConsole = false;
        RandomSource.Reseed(5);
        SaveData.Instance = new SaveData();
        _world = new World().MakeCurrent();
    }

    public void Dispose()
    {
        _world.Shutdown();
        ResourceRegistry.Clear();
        SaveData.Instance = null;
        UiSystem.ScreenSize = _screen;
        AppInfo.Orientation = ScreenOrientation.Landscape;
    }

    void Frames(int n)
    {
        // The step is game time and not wall time, so 60 frames are one game second however fast
        // they run.
        for (int i = 0; i < n; i++) _world.RunFrame(1.0 / 60);
    }

    [Fact]
    public void The_blast_ring_lies_on_the_ground_round_the_stick_while_its_fuse_burns_and_only_then()
    {
        var field = Field.Build();
        Frames(1);
        var host = new SceneObject("Level");
        host.Add<ORV_GamePlay>().Levels = LevelTable.Build();
        var spawner = GameplayPanel.AddSpawner(host, field);
        foreach (var point in field.ThrowPoints)
        {
            // With a single point to choose from, the throw must go to the point under test.
            spawner.bombSpawnPoints = new[] { point };
            spawner.count = 2; // the dynamite's turn
            spawner.Spawn();
            // Single throws if a second stick is in play, so each round relies on the last
            // assertion of the round before.
            var stick = SceneObject.FindAll<DynamiteSpawn>().Single(d => ObjectPool.InPlay(d.Owner));
            var fuse = stick.Get<FuseRing>()!;
            Assert.False(fuse.Shown, point.Name + ": the ring is up before the stick lands");

            // Waits at most 600 frames, ten game seconds, for the landing.
            int frames = 0;
            while (!stick.isGroundHit && frames++ < 600) Frames(1);
            Assert.True(stick.isGroundHit, point.Name + ": the stick never landed");
            // Through the fuse the ring stays flat on the grass round the stick, as wide as the blast.
            for (int i = 0; i < 100; i++)
            {
                Frames(1);
                Assert.True(fuse.Shown, point.Name + ": no ring " + i + " frames into the fuse");
                var ring = fuse.Ring!.Transform;
                var at = stick.Transform.Position;
                Assert.True(Vector2.Distance(new Vector2(ring.Position.X, ring.Position.Z), new Vector2(at.X, at.Z)) < 1e-3f);
                Assert.InRange(ring.Position.Y, 0f, 0.1f);
                Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, ring.Rotation), new Vector3Comparer());
                // The ring's local X axis, turned and scaled into the world, has the ring's reach
                // as its length, compared to two decimals.
                var span = Vector3.Transform(Vector3.UnitX, ring.Rotation) * ring.LossyScale.X;
                Assert.Equal(HazardTemplates.BlastRadius, span.Length(), 2);
            }
            // The 100 frames above and these 40 make 140, about 2.33 seconds after landing.
            Frames(40); // past the two seconds: the blast replaces the stick
            Assert.False(fuse.Shown, point.Name + ": the ring outlives the fuse");
            Frames(90);
            Assert.False(ObjectPool.InPlay(stick.Owner));
        }
    }

    [Theory]
    [MemberData(nameof(FieldFramingWindowTests.Sizes), MemberType = typeof(FieldFramingWindowTests))]
    public void The_start_counter_covers_no_warning_ring_in_any_window_shape(int width, int height)
    {
        string data = GameProcess.TempFolder("counter");
        try
        {
            AppInfo.DataFolder = data;
            // A square window counts as landscape.
            AppInfo.Orientation = height > width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
            UiSystem.ScreenSize = new Vector2(width, height);
            ResourceRegistry.Clear();
            ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
            KitSingletons.Forget();
            SaveData.Instance = new SaveData();
            SheepHerd.GameContent.Register();
            _world.Scenes.Load("GamePlay");
            Frames(3);
            var controller = _world.FindByName("InterfaceController")!.Get<ORV_InterfaceController>()!;
            controller.MainMenu!.SetActive(false);
            controller.GamePlay!.SetActive(true);
            Frames(3);
            // The lookup includes inactive objects, so a hidden counter fails the assertion below
            // with its message instead of a null reference.
            var counter = _world.FindByNameIncludingInactive("StartCounterText")!;
            Assert.True(counter.IsActiveInHierarchy, "the counter is not up as the level starts");
            var box = counter.Get<UiRect>()!.ScreenRect;
            var camera = _world.FindByName("Main Camera")!.Get<Kestra.Rendering.CameraView>()!;
            foreach (var drop in DropPointsOnGround())
                for (int k = 0; k < 16; k++)
                {
                    // Sixteen points, 22.5 degrees apart; k = 4 gives a quarter turn, the point
                    // straight along Z from the drop.
                    float a = k * MathF.Tau / 16;
                    var edge = drop + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * SheepHerd.Models.WarningMarkerModel.Radius;
                    var p = camera.WorldToScreen(edge, width, height)!.Value;
                    Assert.False(box.Contains(p), "a warning ring at " + drop + " lies under the counter " + box + " at " + p);
                }
        }
        finally
        {
            // Runs after a failed assertion too, so the next test does not meet this scene's
            // singletons.
            KitSingletons.Forget();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A drop place is two-dimensional: its Y becomes the world's Z, at height zero.
    /// </summary>
    static IEnumerable<Vector3> DropPointsOnGround() => Field.DropPlaces.Select(p => new Vector3(p.X, 0f, p.Y));

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Equality within a tolerance needs one shared hash code, since two nearly equal vectors
        /// could otherwise hash apart.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
