using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Scenes;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// "LoadingScreen": loads the game manager's next scene behind a progress bar, with the loading-screen
/// ads (a full-screen ad, a network native ad and the native house ad) up meanwhile. The game's own
/// flow does not come here; a title that wants it sets the next scene first. Started here
/// (--scene LoadingScreen), the scene starts the game as the splash does and loads "GamePlay".
/// </summary>
public static class LoadingScene
{
    public const string Name = nameof(VarnelInteractive.Orvane.Scenes.LoadingScreen);

    public static void Register() => SceneDirector.Register(Name, Build);

    static void Build()
    {
        if (StartUp.HasRun)
        {
            Templates.SoundControllerTemplate.Create();
            BuildScreen(null);
        }
        else StartUp.Build(() => BuildScreen(VarnelInteractive.Orvane.Scenes.GamePlay));
    }

    static void BuildScreen(VarnelInteractive.Orvane.Scenes? next)
    {
        var canvas = UiBuild.Canvas("Canvas");
        MenuStyle.Backdrop(canvas);
        // The texts sit across the horizon, over sky and grass alike: each on a plate of its own.
        var heading = MenuStyle.Plate(canvas, "HeadingPlate", new Vector2(0f, 80f), new Vector2(560f, 140f), new Vector2(0.5f, 0.5f));
        UiBuild.Label(heading, "Heading", "Loading…", 96f, Vector2.Zero, new Vector2(540f, 140f), Rgba.White).Bold = true;
        // The tip sits just under the bar, clear of the network's native card along the bottom edge.
        var tip = MenuStyle.Plate(canvas, "TipPlate", new Vector2(0f, -170f), new Vector2(1000f, 70f), new Vector2(0.5f, 0.5f));
        UiBuild.Label(tip, "Tip", "Tip: sheep run from a herder on the move.", 40f, Vector2.Zero, new Vector2(980f, 64f), new Rgba(1f, 0.97f, 0.85f));

        var screen = new SceneObject("LoadingScreen").Add<ORV_LoadingScreen>();
        screen.LoadingType = ORV_LoadingScreen.LoadingTypes.Bar;
        // It shows its ads as it starts, so it waits until the game is ready for them.
        screen.Enabled = false;
        var start = new SceneObject("LoadingScreenStart").Add<LoadingScreenStart>();
        start.Screen = screen;
        start.NextScene = next;

        var bar = UiBuild.Rect(canvas, "LoadingBar", new Vector2(0f, -100f), new Vector2(1100f, 56f));
        bar.Add<UiImage>().Color = new Rgba(0.12f, 0.2f, 0.12f, 0.6f);
        screen.LoadingBar = bar;
        screen.LoadingBarFill = UiBuild.Fill(bar, "LoadingBarFill", MenuStyle.Accent, FillMethod.Horizontal, 0f);
        // Neither indicator shows while the screen waits; the screen then shows the one it uses.
        bar.SetActive(false);

        var icon = UiBuild.Image(canvas, "LoadingIcon", UiArt.Spinner, new Vector2(0f, -100f), new Vector2(120f, 120f), Rgba.White);
        icon.FillMethod = FillMethod.Radial360;
        icon.FillOrigin = FillOrigin.Top;
        var spin = icon.Owner.Add<AnimationController>();
        var graph = new AnimationGraph();
        graph.AddState("Spin", new AnimationClip("Spin", 1.2f, loop: true).AddCurve(ValueCurve.Linear((0f, 0.05f), (1.2f, 1f)), v => icon.FillAmount = v));
        spin.Graph = graph;
        spin.UseRealTime = true;
        screen.LoadingIcon = icon.Owner;
        icon.Owner.SetActive(false);
    }
}
