using Kestra.Core;
using Kestra.Input;
using Kestra.Rendering;
using Kestra.Resources;
using Kestra.UI;
using SheepHerd.Scenes;
using VarnelInteractive.VarnelAds;

namespace EndToEnd;

/// <summary>
/// The title's screens laid out in a landscape and a portrait window: every button a pointer can reach is
/// at least 48 px each way, inside the window and clear of the others; Play is the menu's largest control;
/// a locked herder is greyed under a padlock that names what unlocks it.
/// </summary>
public sealed class ScreenLayoutContentTests : IDisposable
{
    TitleScreens? _screens;

    public void Dispose() => _screens?.Dispose();

    public static TheoryData<bool, string> Screens()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool portrait in new[] { false, true })
            // The splash and the loading screen have no control to press.
            foreach (var s in TitleScreens.All.Except(TitleScreens.WithoutControls))
                data.Add(portrait, s);
        return data;
    }

    static List<UiButton> Reachable(World world) =>
        world.Objects.SelectMany(o => o.GetAllInChildren<UiButton>())
            .Distinct().Where(b => b.Owner.IsActiveInHierarchy && UiSystem.CanReach(b)).ToList();

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_is_large_enough_inside_the_window_and_clear_of_the_others(bool portrait, string screen)
    {
        _screens = new TitleScreens(portrait);
        _screens.Open(screen);
        var window = new UiBox(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y);
        var buttons = Reachable(_screens.World);
        Assert.NotEmpty(buttons);
        var faults = new List<string>();
        foreach (var b in buttons)
        {
            var r = b.Owner.Get<UiRect>()!.ScreenRect;
            if (r.Width < 48f || r.Height < 48f) faults.Add(b.Owner.Name + " is " + r.Width + " x " + r.Height + " px");
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > window.XMax + 0.5f || r.YMax > window.YMax + 0.5f) faults.Add(b.Owner.Name + " leaves the window: " + r);
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].Owner.Get<UiRect>()!.ScreenRect;
                var c = buttons[j].Owner.Get<UiRect>()!.ScreenRect;
                // A button inside another (the store's tiles hold none, but a card may hold its close) is not a clash.
                if (Overlap(a, c) > 1f && !buttons[i].Owner.Transform.IsChildOf(buttons[j].Owner.Transform) && !buttons[j].Owner.Transform.IsChildOf(buttons[i].Owner.Transform))
                    faults.Add(buttons[i].Owner.Name + " overlaps " + buttons[j].Owner.Name);
            }
        Assert.True(faults.Count == 0, screen + (portrait ? " portrait" : " landscape") + ":\n" + string.Join("\n", faults));
    }

    public static TheoryData<bool, string> AdViews()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool portrait in new[] { false, true })
            // A banner is all ad body, which takes no focus.
            foreach (var s in TitleScreens.AdViews.Where(s => !s.StartsWith("TestAd:Banner:", StringComparison.Ordinal)))
                data.Add(portrait, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(AdViews))]
    public void The_focus_ring_of_every_control_of_the_ads_and_the_inspector_is_drawn_whole_inside_the_window(bool portrait, string screen)
    {
        _screens = new TitleScreens(portrait);
        _screens.Open(screen);
        var ui = UiSystem.Current!;
        // A key makes the ring show, as it would once the player reaches for the keyboard.
        InputState.Reset();
        InputState.SetKey(Key.LeftShift, true);
        var faults = new List<string>();
        try
        {
            // The ad's body opens the advertiser and is left out of the focus on purpose.
            var buttons = Reachable(_screens.World).Where(b => ui.Focus.Set(b)).ToList();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                ui.Focus.Set(b);
                ui.BuildDrawList();
                var commands = ui.DrawList.Commands.ToArray();
                var light = Enumerable.Range(0, commands.Length)
                    .Where(i => commands[i].Kind == UiDrawKind.Rect && commands[i].Color == UiFocus.RingLight).ToList();
                if (light.Count != 4) { faults.Add(b.Owner.Name + ": " + light.Count + " light bands"); continue; }
                foreach (int i in light)
                {
                    var r = commands[i].Rect;
                    if (r.X < -0.5f || r.Y < -0.5f || r.XMax > UiSystem.ScreenSize.X + 0.5f || r.YMax > UiSystem.ScreenSize.Y + 0.5f)
                        faults.Add(b.Owner.Name + ": a band leaves the window at " + r);
                    // Nothing drawn later hides it.
                    if (commands.Skip(i + 1).Any(c => c.Kind != UiDrawKind.Text && c.Color.A >= 0.5f && c.Color != UiFocus.RingDark && c.Rect.Contains(r.Center)))
                        faults.Add(b.Owner.Name + ": a band is covered at " + r.Center);
                }
            }
        }
        finally
        {
            InputState.Reset();
        }
        Assert.True(faults.Count == 0, screen + (portrait ? " portrait" : " landscape") + ":\n" + string.Join("\n", faults));
    }

    static float Overlap(UiBox a, UiBox b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_is_the_largest_control_on_the_menu_house_views_included(bool portrait)
    {
        _screens = new TitleScreens(portrait);
        string suffix = portrait ? VarnelAds.PortraitSuffix : VarnelAds.LandscapeSuffix;
        // The house banner is a strip along the window's edge like a network's banner, not a control.
        var views = new[] { VarnelAds.IconPath, VarnelAds.VideoPath }
            .Select(path => SceneObject.Create(ResourceRegistry.LoadTemplate(path + suffix)!)).ToList();
        _screens.Open("MainMenu");
        var play = _screens.World.FindByName("PlayGame")!.Get<UiRect>()!.ScreenRect;
        float Area(UiBox r) => r.Width * r.Height;
        foreach (var b in Reachable(_screens.World).Where(b => b.Owner.Name != "PlayGame"))
            Assert.True(Area(b.Owner.Get<UiRect>()!.ScreenRect) < Area(play), b.Owner.Name + " is larger than Play");
        foreach (var view in views)
            foreach (var panel in view.Transform.Children.Select(c => c.Owner.Get<UiRect>()).OfType<UiRect>())
                Assert.True(Area(panel.ScreenRect) < Area(play), panel.Owner.Name + " of the house views is larger than Play: " + panel.ScreenRect + " against " + play);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_herder_is_greyed_under_a_padlock_naming_what_unlocks_it(bool portrait)
    {
        _screens = new TitleScreens(portrait);
        foreach (var (page, price) in new[] { (0, (string?)null), (1, "Win 3 levels"), (2, PlayerSelectionPanel.GusPrice + " coins") })
        {
            _screens.Open("PlayerSelection:" + page);
            var badge = _screens.World.FindByNameIncludingInactive("LockedBadge")!;
            var model = _screens.World.FindByNameIncludingInactive("PlayerObject_" + SheepHerd.Models.HerderModels.Names[page])!;
            var tints = model.GetAllInChildren<MeshView>().Select(v => v.Tint).Distinct().ToList();
            if (price == null)
            {
                Assert.False(badge.IsActiveInHierarchy, "a padlock over a free herder");
                Assert.Equal(new[] { Rgba.White }, tints);
            }
            else
            {
                Assert.True(badge.IsActiveInHierarchy, "no padlock on page " + page);
                Assert.Equal(price, _screens.World.FindByName("LockedPrice")!.Get<UiText>()!.Text);
                Assert.Equal(new[] { LockedHerderMark.Greyed }, tints);
            }
        }
    }
}
