/*
 * Checks that the fade system picks the fader template matching the screen's orientation, and that
 * a panel switch happens only once that fader has covered the screen. Both templates are
 * registered under different object names, so the name of the created fader shows which was
 * chosen. Orientation and templates must be set before GameManager is first used, since that
 * creates the fade system.
 */
using Kestra.Animation;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Kit;

public class FaderOrientationTests
{
    /// <summary>A fader whose fade-out ends in "OnFadeCompleted", as a title authors one for each orientation.</summary>
    static void Register(string path, string name) => ResourceRegistry.RegisterTemplate(path, () =>
    {
        var root = new SceneObject(name);
        var anim = root.Add<AnimationController>();
        // Runs the fade on real time, so a slowed or paused game does not hold it up.
        anim.UseRealTime = true;
        root.Add<FadeEvents>();
        var g = new AnimationGraph();
        var clear = g.AddState("Clear");
        // The event sits at 0.5 seconds, the very end of the clip. It is bound by its name, so the
        // string has to match the handler; it marks the moment the screen is covered and the
        // panels may be swapped.
        var fadeOut = g.AddState("FadeOut", new AnimationClip("FadeOut", 0.5f).AddEvent(0.5f, "OnFadeCompleted"));
        var fadeIn = g.AddState("FadeIn", new AnimationClip("FadeIn", 0.5f));
        g.AddTransition(clear, fadeOut).WhenTrigger("FadeOut");
        g.AddTransition(fadeOut, fadeIn).WhenTrigger("FadeIn");
        // Needs no trigger: the fader returns to Clear by itself, ready for the next fade-out.
        g.AddTransition(fadeIn, clear).AfterClipEnds();
        anim.Graph = g;
        return root;
    });

    [Theory]
    [InlineData(ScreenOrientation.Landscape, "Fader (Landscape)")]
    [InlineData(ScreenOrientation.Portrait, "Fader (Portrait)")]
    public void The_fader_of_the_screens_orientation_covers_a_panel_switch(ScreenOrientation orientation, string fader)
    {
        using var kit = new KitScope();
        AppInfo.Orientation = orientation;
        try
        {
            Register(FadeSystem.LandscapeTemplatePath, "Fader (Landscape)");
            Register(FadeSystem.PortraitTemplatePath, "Fader (Portrait)");
            var from = new SceneObject("From");
            var to = new SceneObject("To");
            to.SetActive(false);

            // Read only for its side effect: the first access creates the manager and with it
            // FadeSystem.Instance, which the next line uses.
            _ = GameManager.Instance;
            var fade = FadeSystem.Instance!;
            Assert.Equal(fader, fade.fadeAnim!.Owner.Name);

            fade.LoadScene(from, to);
            // 0.3 seconds is inside the 0.5-second fade-out, so the old panel must still be
            // showing. After 0.4 more, at 0.7, the event has fired and the panels have changed
            // places.
            kit.Seconds(0.3);
            Assert.True(from.ActiveSelf, "switched before the screen was covered");
            kit.Seconds(0.4);
            Assert.Equal((false, true), (from.ActiveSelf, to.ActiveSelf));
        }
        finally
        {
            // The orientation is static and would otherwise carry over into later tests.
            AppInfo.Orientation = ScreenOrientation.Landscape;
        }
    }
}
