/*
 * Drives the inspector overlay through key presses and clicks, and checks its pages, its hold on
 * the game's time and what its buttons do. Scope registers the inspector, builds a mediation run
 * with a game button beneath it, and adds an input feeder. Press leaves a key change in a static
 * field, which the feeder hands to the input system on the next frame. Tests therefore call Scope
 * before Press, and look for buttons by name through the UI system.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// The inspector overlay, headless: F4 opens it over the game and holds the game as a dialogue does,
/// F4 or Escape closes it and gives the game back as it was, nothing beneath it can be pressed, and its
/// buttons are only there on the pages that have them.
/// </summary>
public class InspectorTests
{
    static MediationScope Scope()
    {
        LMTools.Register<LMInspector>(); // as the app does
        var m = new MediationScope(s => s.InterstitialAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { InterstitialAdSequence.AdvertType.ADMOBSTATICNTERSTITIAL }),
        });
        // As the host and a script do it: the frame's input begins, then the script's keys go down or up.
        m.Kit.World.World.InputFeeders.Add(_ =>
        {
            // BeginFrame must come before the key change, so that the change belongs to the new
            // frame. Clearing the field afterwards applies one change once.
            InputState.BeginFrame();
            if (_key is { } k) InputState.HoldKey(k.Key, k.Down);
            _key = null;
        });
        // This button stands for the game under the overlay: it must be reachable when the
        // inspector is closed and out of reach when it is open.
        var game = UiBuild.Canvas("GameCanvas");
        UiBuild.Button(game, "PlayGame", "Play", Vector2.Zero, new Vector2(300f, 100f));
        m.Kit.Frames(1);
        return m;
    }

    /// <summary>
    /// Null means no key changes in the coming frame.
    /// </summary>
    static (Key Key, bool Down)? _key;

    /// <summary>
    /// Down and up take a frame apiece, so the key is released again and a later press of it counts
    /// as a new one.
    /// </summary>
    static void Press(MediationScope m, Key key)
    {
        _key = (key, true);
        m.Kit.Frames(1);
        _key = (key, false);
        m.Kit.Frames(1);
    }

    static bool Reachable(string name) => UiSystem.FindClickable(name) != null;

    [Theory]
    [InlineData(Key.F4, 1f)]
    [InlineData(Key.Escape, 1f)]
    [InlineData(Key.F4, LM_PrivacyConsent.DialogueTimeScale)] // a slower hold already in force stays while it is open
    public void F4_opens_it_over_the_game_and_closing_gives_the_game_back_as_it_was(Key closeKey, float scaleBefore)
    {
        using var m = Scope();
        GameTime.Scale = scaleBefore;
        var inspector = LMInspector.Current!;

        Press(m, Key.F4);
        Assert.True(inspector.IsOpen);
        Assert.True(LMInspector.HoldsKeys);
        // Opening may slow the game but never speed it up, so the lower of the two scales holds.
        Assert.Equal(Math.Min(scaleBefore, ORVSettings.GetPauseTimeScale()), GameTime.Scale);
        Assert.False(Reachable("PlayGame"));
        Assert.True(Reachable(LMInspector.ButtonName(LMInspectorPage.Networks)));

        Press(m, closeKey);
        Assert.False(inspector.IsOpen);
        Assert.Equal(scaleBefore, GameTime.Scale);
        Assert.True(Reachable("PlayGame"));
        Assert.False(Reachable(LMInspector.CloseButton));
    }

    [Fact]
    public void A_scale_changed_by_the_game_while_it_was_open_is_left_alone_on_closing()
    {
        using var m = Scope();
        Press(m, Key.F4);
        // The game's own change comes after the hold, so closing must not write back the scale
        // found on opening.
        GameTime.Scale = 0.5f;
        Press(m, Key.Escape);
        Assert.Equal(0.5f, GameTime.Scale);
    }

    [Fact]
    public void The_force_buttons_are_on_the_networks_page_only_and_force_the_chosen_network()
    {
        using var m = Scope();
        // With every network ready, only the forced choice can explain why Vungle is the one that
        // shows.
        foreach (var f in m.Fakes.Values) f.InterstitialReady = true;
        Press(m, Key.F4);
        Assert.False(Reachable(LMInspector.ForceShowButton));

        Assert.True(UiSystem.FindClickable(LMInspector.ButtonName(LMInspectorPage.Networks))!.Click());
        Assert.Equal(LMInspectorPage.Networks, LMInspector.Current!.Page);
        Assert.Contains(LMInspector.Current.PageLines, l => l.Contains("Vungle", StringComparison.Ordinal));
        // AdMob, then AdColony ... Vungle is the ninth.
        for (int i = 0; i < 8; i++) UiSystem.FindClickable(LMInspector.ForceNetworkButton)!.Click();
        Assert.True(UiSystem.FindClickable(LMInspector.ForceShowButton)!.Click());

        Assert.False(LMInspector.Current.IsOpen);
        // The filter drops load requests and starts, leaving the show calls: exactly one, from the
        // chosen network.
        Assert.Equal(new[] { "Vungle ShowInterstitial" }, m.Journal.Where(j => j.Contains(" Show", StringComparison.Ordinal)));
        var r = m.Core.Requests[^1];
        // The forced request is recorded under MainMenu, although the scope sets up a sequence for
        // PauseScreen only.
        Assert.Equal((true, AdTypes.INTERSTITIAL, PlacementNames.MainMenu), (r.Forced, r.Kind, r.Placement));

        Press(m, Key.F4);
        UiSystem.FindClickable(LMInspector.ButtonName(LMInspectorPage.Placements))!.Click();
        Assert.False(Reachable(LMInspector.ForceShowButton));
    }

    [Fact]
    public void The_requests_page_puts_the_newest_first_and_says_why_nothing_showed()
    {
        using var m = Scope();
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        // The first request ran with AdMob not ready and becomes #1 with nothing shown; the second
        // finds it ready and becomes #2.
        m[LMNetwork.AdMob].InterstitialReady = true;
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Press(m, Key.F4);

        // Markup is stripped so that the lines can be matched by how they begin.
        var lines = LMInspector.Current!.PageLines.Select(RichText.Strip).ToList();
        int newest = lines.FindIndex(l => l.StartsWith("#2 ", StringComparison.Ordinal));
        int oldest = lines.FindIndex(l => l.StartsWith("#1 ", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, which would pass as the smaller index, hence the
        // test for zero or more. A missing #1 fails the comparison by itself.
        Assert.True(newest >= 0 && newest < oldest, string.Join("\n", lines));
        Assert.Contains("NOTHING SHOWN: none of the 1 entries had an ad ready", lines[oldest + 1]);
        Assert.Contains("not ready", lines[oldest + 2]);
        Assert.Contains("shown by ADMOBSTATICNTERSTITIAL", lines[newest + 1]);
    }

    [Fact]
    public void The_export_button_writes_a_file_in_the_data_folder()
    {
        using var m = Scope();
        Press(m, Key.F4);
        Assert.True(UiSystem.FindClickable(LMInspector.ExportButton)!.Click());
        var path = LMInspector.Current!.LastExport;
        Assert.NotNull(path);
        // The file must land directly in the test kit's own data folder, not in a folder below it.
        Assert.Equal(m.Kit.DataDir, Path.GetDirectoryName(path));
        Assert.Contains("\"requests\"", File.ReadAllText(path!));
    }
}
