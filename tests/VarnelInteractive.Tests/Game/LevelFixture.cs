/*
 * Builds a complete small level in code for the gameplay tests, with its sizes, delays and saved
 * progress taken from a setup record. The constructor opens the kit, installs fresh save data and
 * builds the scene with the gameplay panel inactive, so a test can still change the controller,
 * players or save before calling Start. After Start the test steps the world through Frames,
 * Seconds or UntilGo and reads the result from the exposed objects. The static herder and flock
 * builders also serve tests that need no whole level. Disposing the fixture disposes the kit.
 */
using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Rendering;
using Kestra.UI;
using Packages.CameraShake;
using Packages.Steering;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

/// <summary>What a test level is made of; the defaults are a plain one-minute level.</summary>
public sealed record LevelSetup
{
    public int LevelTime { get; init; } = 60;
    public float SpawnTime { get; init; } = 3f;
    /// <summary>
    /// The length of this array also becomes the level's NumberOfSheeps, so the two cannot
    /// disagree.
    /// </summary>
    public Vector3[] Sheep { get; init; } = { new(-1, 0, 2), new(1, 0, 2) };
    public Vector3 HerderAt { get; init; } = new(0, 0, -5);
    /// <summary>
    /// Over (6, 6), about 6.4 units from the nearest default sheep at (1, 2), so rocks come down
    /// clear of the flock's starting places; a test that wants a hit puts a sheep under the point.
    /// </summary>
    public Vector3[] DropPoints { get; init; } = { new(6, 20.37f, 6) };
    public Vector3[] ThrowPoints { get; init; } = { new(-6, 1, -6) };
    public bool StartCounter { get; init; } = true;
    public bool SubLevels { get; init; }
    public int BaseReward { get; init; } = 10;
    public RewardMultipliers Multiplier { get; init; } = RewardMultipliers.Level;
    /// <summary>
    /// Zero by default, like LoseDelay, so tests need only step a couple of frames to see the
    /// closing dialogue.
    /// </summary>
    public float WinDelay { get; init; }
    public float LoseDelay { get; init; }
    public int SavedLevel { get; init; }
    public int SavedSubLevel { get; init; } = 1;
    public bool WithHerder { get; init; } = true;
    public bool WithSound { get; init; }
}

/// <summary>
/// A headless level made of small parts: a ground, a camera looking along +z, a herder, the gameplay
/// controller on its panel with every text and dialogue it drives, a spawner with a rock, a dynamite
/// and a marker, and a level table whose entries all use <see cref="LevelSetup.Sheep"/> as the flock.
/// Nothing is started until <see cref="Start"/> shows the panel, as the main menu's play does.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(LevelSetup? setup = null)
    {
        Setup = setup ?? new LevelSetup();
        Kit = new KitScope();
        // Replaced before the scene is built and before Start, so progress left in the static
        // instance by another test does not reach this level. A test that wants other saved
        // values, such as coins, must set them after constructing the fixture.
        SaveData.Instance = new SaveData { Level = Setup.SavedLevel, SubLevel = Setup.SavedSubLevel };
        if (Setup.WithSound) Sound = KitFixtures.SoundController();
        World.Current.Build(Build);
        Frames(1);
    }

    public LevelSetup Setup { get; }
    public KitScope Kit { get; }
    public TestWorld W => Kit.World;
    public ORV_SFXController? Sound { get; }
    public SceneObject Panel { get; private set; } = null!;
    public ORV_GamePlay Game { get; private set; } = null!;
    public SpawnManager Spawner { get; private set; } = null!;
    public SceneObject? Herder { get; private set; }
    /// <summary>
    /// Null when the setup leaves the herder out.
    /// </summary>
    public PlayerController? Player => Herder?.Get<PlayerController>();
    public CameraShaker Shaker { get; private set; } = null!;
    public ObjectTemplate Flock { get; private set; } = null!;

    public static readonly ObjectTemplate Rock = new("Rock", () =>
    {
        var r = new SceneObject("Rock");
        r.Add<ObjectMovement>();
        r.Add<SphereCollider>().Radius = 0.75f;
        return r;
    });

    public static readonly ObjectTemplate Dynamite = new("Dynamite", () =>
    {
        var d = new SceneObject("Dynamite");
        d.Add<DynamiteSpawn>();
        d.Add<BoxCollider>().Size = new Vector3(0.4f, 0.25f, 0.6f);
        // The small box is solid, while this much wider sphere is a trigger: it reports overlaps
        // up to 2.5 units away without pushing things aside.
        var blast = d.Add<SphereCollider>();
        blast.Radius = 2.5f;
        blast.IsTrigger = true;
        new SceneObject("Stick", d);
        new SceneObject("Explosion", d).SetActive(false);
        return d;
    });

    public static readonly ObjectTemplate Warning = new("Warning", () => new SceneObject("Warning") { Tag = GameTags.Warning });

    /// <summary>
    /// One graph is shared by all the herders made here, as SheepGraph is by the sheep, so a test
    /// that altered it would alter it for later tests too.
    /// </summary>
    public static readonly AnimationGraph HerderGraph = BuildHerderGraph();
    public static readonly AnimationGraph SheepGraph = BuildSheepGraph();

    void Build()
    {
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        var box = ground.Add<BoxCollider>();
        box.Size = new Vector3(60, 1, 60);
        // Half the box's height below zero, which puts the walking surface at y = 0.
        box.Center = new Vector3(0, -0.5f, 0);

        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 1, -20);
        camera.Add<CameraView>();
        Shaker = camera.Add<CameraShaker>();

        if (Setup.WithHerder) Herder = MakeHerder(Setup.HerderAt);

        var canvas = UiBuild.Canvas("Canvas");
        Panel = UiBuild.Group(canvas, "GamePlay", Vector2.Zero, Vector2.One);
        // Switched off before the controller is added, so that it does not wake while its fields
        // are still empty. Everything assigned below must be in place by the time Start switches
        // the panel on.
        Panel.SetActive(false);
        Game = Panel.Add<ORV_GamePlay>();
        var g = Game;
        g.DeactivateOnStart = true;
        g.Players = Herder != null ? new[] { new PlayerAttributes { PlayerObject = Herder } } : Array.Empty<PlayerAttributes>();
        Flock = MakeFlock(Setup.Sheep);
        // Ten equal entries, so level indexes 0 to 9 are valid and the choice of level changes
        // neither the flock nor the timing.
        g.Levels = Enumerable.Range(0, 10).Select(_ => new LevelsData
        {
            SpawnTime = Setup.SpawnTime,
            LevelTime = Setup.LevelTime,
            NumberOfSheeps = Setup.Sheep.Length,
            sheepGroup = Flock,
        }).ToArray();
        g.EnableStartCounter = Setup.StartCounter;
        g.EnableSublevelSystem = Setup.SubLevels;
        g.EnableRewardSystem = true;
        g.GameReward = new RewardData { BaseAmount = Setup.BaseReward, MultiplierCondition = Setup.Multiplier };
        g.GameWinDelay = Setup.WinDelay;
        g.GameLooseDelay = Setup.LoseDelay;
        g.SheepText = Text("SheepText");
        g.TimerText = Text("TimerText");
        g.ScoreText = Text("ScoreText");
        g.RewardText = Text("RewardText");
        g.SubCurrentLevel = Text("SubCurrentLevel");
        g.SubNextLevel = Text("SubNextLevel");
        g.StartCounterObject = Part("StartCounterObject");
        g.StartCounterText = Text("StartCounterText", g.StartCounterObject);
        g.SubLevelProgress = Part("SubLevelProgress").Add<UiImage>();
        // Fills the plain object fields by reflection, each with a new child of the panel bearing
        // the field's name. GetField finds public fields only; a renamed or non-public one gives
        // null and the constructor throws here.
        foreach (var name in new[] { "ScorePanel", "SubLevelPanel", "PauseDialogue", "ExitDialogue", "RewardPanel", "GameWinDialogue",
                     "GameWinTitleObject", "SubLevelWinTitleObject", "GameWinMenuButton", "GameWinNextButton", "GameLooseDialogue" })
            typeof(ORV_GamePlay).GetField(name)!.SetValue(g, Part(name));
        var revive = Part("ReviveButton");
        revive.Add<UiRect>();
        g.ReviveButton = revive.Add<UiButton>();
        g.ReviveFill = Part("ReviveFill", revive).Add<UiImage>();

        // A child of the inactive panel, so the spawner also waits for Start and gets its
        // templates and points first.
        Spawner = new SceneObject("SpawnManager", Panel).Add<SpawnManager>();
        Spawner.spawanObject = new[] { Rock };
        Spawner.warningObjects = new[] { Warning };
        Spawner.BombObj = new[] { Dynamite };
        Spawner.spawnPoints = Setup.DropPoints.Select((p, i) => Point("Drop " + i, p, Quaternion.Identity)).ToArray();
        // Throw points face the field's middle and up a little.
        Spawner.bombSpawnPoints = Setup.ThrowPoints.Select((p, i) =>
            Point("Throw " + i, p, Rotations.LookRotation(new Vector3(-p.X, 1f, -p.Z)))).ToArray();
    }

    /// <summary>
    /// Hangs the new object under the panel unless told otherwise, so it is shown and hidden along
    /// with the panel.
    /// </summary>
    SceneObject Part(string name, SceneObject? parent = null) => new(name, parent ?? Panel);

    UiText Text(string name, SceneObject? parent = null)
    {
        var o = Part(name, parent);
        o.Add<UiRect>();
        return o.Add<UiText>();
    }

    /// <summary>
    /// Makes a root object outside the panel, so at is a world position. Drop points are unrotated;
    /// a throw point at (-6, 1, -6) looks along (6, 1, 6), which is inwards and about 7 degrees
    /// upwards.
    /// </summary>
    static SceneObject Point(string name, Vector3 at, Quaternion rotation)
    {
        var p = new SceneObject(name);
        p.Transform.Position = at;
        p.Transform.Rotation = rotation;
        return p;
    }

    /// <summary>A herder as the game builds one, inactive until the level picks it.</summary>
    public static SceneObject MakeHerder(Vector3 at, bool active = false)
    {
        var h = new SceneObject("Herder") { Tag = GameTags.Player };
        h.Transform.Position = at;
        var mover = h.Add<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        // Half of the 1.8 height, so the transform's position is at the herder's feet.
        mover.Center = new Vector3(0, 0.9f, 0);
        h.Add<AnimationController>().Graph = HerderGraph;
        h.Add<Steerer>();
        h.Add<PlayerController>();
        // Set last, when the components are all present. Tests without a level pass true, since no
        // controller will pick the herder there.
        h.SetActive(active);
        return h;
    }

    /// <summary>A flock with one leader at the origin and a sheep at each place (world positions).</summary>
    public static ObjectTemplate MakeFlock(Vector3[] places) => new("Flock", () =>
    {
        var root = new SceneObject("Flock");
        var leader = new SceneObject("Leader", root);
        leader.Add<MoveLeader>();
        var leaderBody = leader.Add<SteeringBody>();
        for (int i = 0; i < places.Length; i++)
        {
            var s = MakeSheep("Sheep " + i, root);
            s.Transform.Position = places[i];
            var follow = s.Get<OffsetPursuitUnit>()!;
            follow.target = leaderBody;
            // The leader stands at the origin, so a world position doubles as the offset from it:
            // a sheep at (1, 0, 2) keeps the offset (1, 0, 2). Were the leader placed elsewhere,
            // its position would have to be subtracted.
            follow.offset = places[i];
        }
        return root;
    });

    public static SceneObject MakeSheep(string name, SceneObject? parent = null)
    {
        var s = new SceneObject(name, parent) { Tag = GameTags.Sheep };
        var body = s.Add<RigidBody>();
        // Keeps collisions from tipping the sheep over or spinning it.
        body.FreezeRotation = true;
        body.Drag = 1f;
        var c = s.Add<SphereCollider>();
        c.Radius = 0.45f;
        // Raised by its own radius, so the sphere just touches the ground when the sheep is at y =
        // 0.
        c.Center = new Vector3(0, 0.45f, 0);
        c.Friction = 0f;
        s.Add<SteeringBody>().Radius = 0.45f;
        s.Add<Steerer>().MaxVelocity = 2.5f;
        s.Add<FollowAtOffset>();
        s.Add<KeepApart>();
        s.Add<OffsetPursuitUnit>();
        s.Add<Sheep>();
        // The animator sits on a child and not on the sheep itself, so code looking for it has to
        // search below the root.
        new SceneObject("Model", s).Add<AnimationController>().Graph = SheepGraph;
        new SceneObject("SeparationSensor", s).Add<ProximitySensor>();
        return s;
    }

    /// <summary>
    /// Only the death trigger moves this graph, from whichever state is current, and no transition
    /// leads out of Death. The two bools drive nothing but must exist for the controller and tests
    /// to set and read, and Attack_1 is entered only by playing it by name.
    /// </summary>
    static AnimationGraph BuildHerderGraph()
    {
        var g = new AnimationGraph();
        g.AddBool("is_in_air").AddBool("run").AddTrigger("death");
        var idle = g.AddState("Idle");
        var death = g.AddState("Death", new AnimationClip("Death", 0.5f));
        g.AddState("Attack_1", new AnimationClip("Attack_1", 0.5f));
        g.AddAnyStateTransition(death).WhenTrigger("death");
        g.DefaultState = idle;
        return g;
    }

    /// <summary>
    /// The way is one-directional: once die is true the looping run gives way to Die, and clearing
    /// the bool does not bring the sheep back.
    /// </summary>
    static AnimationGraph BuildSheepGraph()
    {
        var g = new AnimationGraph();
        g.AddBool("die");
        var run = g.AddState("Run", new AnimationClip("Run", 0.5f, loop: true));
        var die = g.AddState("Die", new AnimationClip("Die", 0.6f));
        g.AddTransition(run, die).WhenBool("die", true);
        return g;
    }

    // ------------------------------------------------------------------ running

    /// <summary>Shows the panel, as "PlayGame" does: the controller wakes and the level begins.</summary>
    public void Start()
    {
        Panel.SetActive(true);
        Frames(1);
    }

    /// <summary>Runs until the start counter's "GO" (real time); the flock is out after this.</summary>
    public void UntilGo()
    {
        Assert.True(W.RunUntil(() => Game.startCounter <= 0, 10), "the start counter never reached GO");
    }

    public void Frames(int n) => W.Frames(n);
    public void Seconds(double s) => W.Seconds(s);

    /// <summary>
    /// Searches afresh on each read, so fetch a sheep while it is alive if its fate is to be
    /// checked later.
    /// </summary>
    public SceneObject[] LiveSheep => SceneObject.FindAllWithTag(GameTags.Sheep);

    /// <summary>
    /// Counts log entries, not occurrences: an entry holding the text twice adds one. The match is
    /// case-sensitive and covers whatever has been captured so far.
    /// </summary>
    public static int Count(string text) => Kestra.Platform.Log.Captured.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Kit.Dispose();
}
