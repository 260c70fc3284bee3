using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Rendering;
using Kestra.Scenes;
using Kestra.UI;
using SheepHerd.Models;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// "SplashScreen", the start scene: a title card over a sheep turning on its meadow. The splash
/// component initialises the game and fades into "GamePlay" after its wait.
/// </summary>
public static class SplashScene
{
    /// <summary>
    /// Taken from the component's class name, so renaming that class also changes the name the
    /// scene is registered under.
    /// </summary>
    public const string Name = nameof(VarnelInteractive.Orvane.Scenes.SplashScreen);

    public static void Register() => SceneDirector.Register(Name, Build);

    /// <summary>The meshes the card shows: the meadow and its flowers, and (shared, made once) the sheep and trees.</summary>
    sealed record Meshes(Mesh Meadow, Mesh Flowers, Mesh Sheep, Mesh[] Trees);

    static Task<Meshes>? _prepared;

    /// <summary>
    /// Starts making the card's meshes on a worker, so that they are ready by the time the window is open
    /// and the first frame does not wait for them (called as the program starts). They depend on nothing
    /// but their sizes, so the picture is the same whichever thread makes them. Safe to call from any thread.
    /// </summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref _prepared) == null) Interlocked.CompareExchange(ref _prepared, Task.Run(MakeMeshes), null);
    }

    static Meshes MakeMeshes() => new(
        GroundModel.Meadow(80f),
        GroundModel.Flowers(1.5f, 1.5f, 12f, 120),
        SheepModel.Mesh,
        new[] { TreeModel.Mesh(0), TreeModel.Mesh(1), TreeModel.Mesh(2) });

    static void Build()
    {
        // Passed as a callback because StartUp.Build creates the sound controller before the
        // screen and the initializer after it.
        StartUp.Build(() => new SceneObject("SplashScreen").Add<ORV_SplashScreen>());
        BuildMeadow();
        BuildTitleCard();
    }

    static void BuildMeadow()
    {
        // Made once (started as the program starts, or now): a second visit to the card shows the same meshes.
        Prepare();
        var meshes = Volatile.Read(ref _prepared)!.Result;
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 1.5f, -3.6f);
        camera.Transform.LookAt(new Vector3(0f, 1.05f, 0f));
        var view = camera.Add<CameraView>();
        view.FieldOfView = 50f;
        view.ClearColor = new Rgba(0.55f, 0.76f, 0.94f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Kestra.Core.Rotations.FromEuler(50f, -30f, 0f);
        sun.Add<SunLight>();

        new SceneObject("Meadow").Add<MeshView>().Mesh = meshes.Meadow;
        var flowers = new SceneObject("Flowers").Add<MeshView>();
        flowers.Mesh = meshes.Flowers;
        flowers.CastsShadow = false;

        // The star of the card turns slowly on the spot.
        var sheep = new SceneObject("Sheep");
        sheep.Add<MeshView>().Mesh = meshes.Sheep;
        var turn = sheep.Add<AnimationController>();
        var graph = new AnimationGraph();
        graph.AddState("Turn", new AnimationClip("Turn", 14f, loop: true)
            .AddTransformCurve("", TransformChannel.RotationY, ValueCurve.Linear((0f, 150f), (14f, 510f))));
        turn.Graph = graph;

        // A few companions and trees further back for depth.
        Place("Sheep (grazing 1)", meshes.Sheep, new Vector3(-3.2f, 0, 5f), 70f);
        Place("Sheep (grazing 2)", meshes.Sheep, new Vector3(3.6f, 0, 7f), -120f);
        Place("Sheep (grazing 3)", meshes.Sheep, new Vector3(1.4f, 0, 11f), 200f);
        Place("Tree 1", meshes.Trees[0], new Vector3(-7f, 0, 14f), 0f);
        Place("Tree 2", meshes.Trees[1], new Vector3(8f, 0, 16f), 40f);
        Place("Tree 3", meshes.Trees[2], new Vector3(-13f, 0, 22f), 80f);
    }

    static void Place(string name, Mesh mesh, Vector3 position, float yaw)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Kestra.Core.Rotations.FromEuler(0f, yaw, 0f);
        o.Add<MeshView>().Mesh = mesh;
    }

    static void BuildTitleCard()
    {
        var canvas = UiBuild.Canvas("SplashCanvas");
        var top = new Vector2(0.5f, 1f);
        // Dark ink with a pale shadow on the light sky, as the menu's title: white there reads at under 2:1.
        UiBuild.Label(canvas, "TitleShadow", "Sheep Herd", 170f, new Vector2(6f, -96f), new Vector2(1600f, 220f),
            new Rgba(1f, 1f, 1f, 0.6f), anchor: top).Bold = true;
        UiBuild.Label(canvas, "Title", "Sheep Herd", 170f, new Vector2(0f, -90f), new Vector2(1600f, 220f), MenuStyle.Ink, anchor: top).Bold = true;
        // Darker still: in a portrait window it is drawn under 24 px, where 4.5:1 is asked.
        UiBuild.Label(canvas, "Subtitle", "Herd the flock. Dodge the rocks.", 54f, new Vector2(0f, -300f), new Vector2(1600f, 80f),
            new Rgba(0.06f, 0.08f, 0.05f), anchor: top);
        // The maker's line sits over the grass and the flock: on a plate of its own.
        var plate = MenuStyle.Plate(canvas, "MakerPlate", new Vector2(0f, 50f), new Vector2(520f, 64f), new Vector2(0.5f, 0f));
        UiBuild.Label(plate, "Maker", "Varnel Interactive", 40f, Vector2.Zero, new Vector2(500f, 60f), Rgba.White);
    }
}
