using Kestra.Animation;
using Kestra.Core;
using Kestra.Resources;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Templates;

/// <summary>
/// The two fader templates: a full-screen cover on its own top canvas, animated in real time (so a
/// paused game still fades) by "FadeOut" and "FadeIn" triggers. The fade-out calls
/// <see cref="FadeEvents.OnFadeCompleted"/> on its last frame, when the screen is fully covered.
/// </summary>
public static class FaderTemplates
{
    /// <summary>Seconds each half of a fade takes.</summary>
    public const float FadeSeconds = 0.45f;

    /// <summary>Above every screen, dialogue and full-screen ad; below the developer tools.</summary>
    public const int SortOrder = UiLayers.Fade;

    static readonly Rgba CoverColour = new(0.05f, 0.07f, 0.06f, 1f);

    public static void Register()
    {
        ResourceRegistry.RegisterTemplate(FadeSystem.LandscapeTemplatePath, () => Build("Fader (Landscape)", 1920, 1080));
        ResourceRegistry.RegisterTemplate(FadeSystem.PortraitTemplatePath, () => Build("Fader (Portrait)", 1080, 1920));
    }

    static SceneObject Build(string name, float width, float height)
    {
        var root = new SceneObject(name);
        var canvas = root.Add<Canvas>();
        canvas.ReferenceWidth = width;
        canvas.ReferenceHeight = height;
        canvas.SortOrder = SortOrder;

        var coverObject = UiBuild.Group(root, "Cover", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        var cover = coverObject.Add<UiImage>();
        SetAlpha(cover, 0f);

        var anim = root.Add<AnimationController>();
        anim.UseRealTime = true;
        root.Add<FadeEvents>();
        anim.Graph = Graph(cover);
        return root;
    }

    static AnimationGraph Graph(UiImage cover)
    {
        Action<float> alpha = a => SetAlpha(cover, a);
        var g = new AnimationGraph();
        var clear = g.AddState("Clear", new AnimationClip("Clear", 0f).AddCurve(ValueCurve.Constant(0f), alpha));
        var fadeOut = g.AddState("FadeOut", new AnimationClip("FadeOut", FadeSeconds)
            .AddCurve(ValueCurve.FromFunction(t => Ease(t / FadeSeconds)), alpha)
            .AddEvent(FadeSeconds, nameof(FadeEvents.OnFadeCompleted)));
        var fadeIn = g.AddState("FadeIn", new AnimationClip("FadeIn", FadeSeconds)
            .AddCurve(ValueCurve.FromFunction(t => 1f - Ease(t / FadeSeconds)), alpha));
        g.AddTransition(clear, fadeOut).WhenTrigger("FadeOut");
        g.AddTransition(fadeIn, fadeOut).WhenTrigger("FadeOut");
        g.AddTransition(fadeOut, fadeIn).WhenTrigger("FadeIn");
        g.AddTransition(fadeIn, clear).AfterClipEnds();
        g.DefaultState = clear;
        return g;
    }

    static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A clear cover must not swallow clicks meant for the screen under it.
    static void SetAlpha(UiImage cover, float a)
    {
        cover.Color = CoverColour.WithAlpha(a);
        cover.BlocksPointer = a > 0.001f;
    }
}
