using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// The main-menu panel "MainMenu": play, herders and settings in the middle; share, rate, more games
/// and the social-media group at the bottom left; privacy, reset and quit at the bottom right. The
/// settings and exit pop-ups sit above it. Buttons are named after the operation they call.
/// </summary>
public static class MainMenuPanel
{
    public const string ShareMessage = "Herd your flock home before the rocks fall!";

    /// <summary>Play's size in reference units: the largest control of the menu.</summary>
    public static readonly Vector2 PlaySize = new(660f, 180f);

    static readonly Rgba Social = new(0.2f, 0.42f, 0.72f);
    /// <summary>
    /// Small falls back to this colour when its caller passes none.
    /// </summary>
    static readonly Rgba SmallButton = new(0.22f, 0.36f, 0.22f, 0.92f);

    public static SceneObject Build(SceneObject canvas) => Kestra.Core.World.Current.Build(() =>
    {
        var panel = UiBuild.Group(canvas, "MainMenu", Vector2.Zero, Vector2.One);
        MenuStyle.Backdrop(panel);
        var menu = panel.Add<ORV_MainMenu>();
        menu.ShareMessage = ShareMessage;

        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(panel, "TitleShadow", "Sheep Herd", 150f, new Vector2(5f, -105f), new Vector2(1400f, 200f),
            new Rgba(1f, 1f, 1f, 0.6f), anchor: top).Bold = true;
        // Dark on the light sky: white there reads at under 2:1.
        UiBuild.Label(panel, "Title", "Sheep Herd", 150f, new Vector2(0f, -100f), new Vector2(1400f, 200f), MenuStyle.Ink, anchor: top).Bold = true;
        UiBuild.Label(panel, "Subtitle", "Keep the flock safe from falling rocks", 44f, new Vector2(0f, -235f), new Vector2(1400f, 70f),
            MenuStyle.Ink, anchor: top);

        // The player's standing above Play: coins (the one coin icon of the title) and the next level.
        var progress = panel.Add<MenuProgress>();
        var purse = UiBuild.Rect(panel, "Progress", new Vector2(0f, 200f), new Vector2(640f, 90f));
        purse.Add<UiImage>().Color = new Rgba(0.08f, 0.14f, 0.08f, 0.72f);
        UiBuild.Image(purse, "CoinIcon", SheepHerd.Templates.StoreIcons.Coin, new Vector2(-260f, 0f), new Vector2(64f, 64f));
        progress.Coins = UiBuild.Label(purse, "CoinsText", "0", 44f, new Vector2(-150f, 0f), new Vector2(140f, 80f), Rgba.White, TextAlignment.Left);
        progress.Coins.Bold = true;
        progress.NextLevel = UiBuild.Label(purse, "NextLevelText", "", 34f, new Vector2(120f, 0f), new Vector2(400f, 80f), Rgba.White);

        // Play is the largest control on the menu, house views included.
        MenuStyle.Button(panel, "PlayGame", "Play", new Vector2(0f, 60f), PlaySize, MenuStyle.Accent, 72f)
            .Clicked.Add(menu.PlayGame);
        MenuStyle.Button(panel, "PlayerSelection", "Herders", new Vector2(0f, -135f), new Vector2(480f, 100f), MenuStyle.Calm)
            .Clicked.Add(menu.PlayerSelection);
        MenuStyle.Button(panel, "OpenSettingsScreen", "Settings", new Vector2(0f, -250f), new Vector2(480f, 100f), MenuStyle.Calm)
            .Clicked.Add(menu.OpenSettingsScreen);

        // Bottom left: spreading the word. A portrait window is too narrow for both groups in one row:
        // the player's own business goes on a row under the title, clear of the house video above the bottom row.
        bool portrait = MenuStyle.Portrait;
        float ownRow = portrait ? -370f : 80f;
        var bottomLeft = new Vector2(0f, 0f);
        Small(panel, "ShareGame", "Share", new Vector2(150f, 80f), bottomLeft).Clicked.Add(menu.ShareGame);
        Small(panel, "RateGame", "Rate", new Vector2(390f, 80f), bottomLeft).Clicked.Add(menu.RateGame);
        Small(panel, "OpenMoreGames", "More games", new Vector2(630f, 80f), bottomLeft).Clicked.Add(menu.OpenMoreGames);
        Small(panel, "SocialMediaCallBack", "Follow us", new Vector2(870f, 80f), bottomLeft).Clicked.Add(menu.SocialMediaCallBack);

        // The group opens as a row above the bottom buttons.
        // Above the bottom row, or under the privacy row in portrait (the house video is above the bottom row there).
        var social = portrait
            ? UiBuild.Rect(panel, "SocialMediaBtn", new Vector2(540f, -480f), new Vector2(760f, 96f), new Vector2(0f, 1f))
            : UiBuild.Rect(panel, "SocialMediaBtn", new Vector2(870f, 176f), new Vector2(760f, 96f), bottomLeft);
        social.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        social.Add<UiImage>().Color = new Rgba(1f, 1f, 1f, 0.85f);
        Small(social, "Facebook", "Facebook", new Vector2(-245f, 0f), null, Social).Clicked.Add(menu.Facebook);
        Small(social, "Youtube", "YouTube", new Vector2(0f, 0f), null, new Rgba(0.8f, 0.18f, 0.16f)).Clicked.Add(menu.Youtube);
        Small(social, "Instagram", "Instagram", new Vector2(245f, 0f), null, new Rgba(0.72f, 0.25f, 0.55f)).Clicked.Add(menu.Instagram);
        social.SetActive(false);
        menu.SocialMediaBtn = social;

        // Bottom right: the player's own business.
        var bottomRight = portrait ? new Vector2(1f, 1f) : new Vector2(1f, 0f);
        Small(panel, "PrivacyDialogue", "Privacy", new Vector2(-630f, ownRow), bottomRight).Clicked.Add(menu.PrivacyDialogue);
        // Asks first: the kit's reset erases at once.
        var resetScreen = ResetScreen.Build(panel, menu);
        Small(panel, "ResetGame", "Reset progress", new Vector2(-390f, ownRow), bottomRight).Clicked.Add(resetScreen.Open);
        Small(panel, "OpenExitScreen", "Quit", new Vector2(-150f, ownRow), bottomRight, new Rgba(0.6f, 0.22f, 0.18f)).Clicked.Add(menu.OpenExitScreen);

        menu.SettingsScreen = SettingsScreen.Build(panel);
        var settingsCard = menu.SettingsScreen.Transform.Find("Card")?.Owner;
        if (settingsCard != null)
        {
            var close = MenuStyle.Button(settingsCard, "CloseSettingsScreen", "X", Vector2.Zero, new Vector2(80f, 80f), MenuStyle.Quiet, 44f);
            close.Owner.Get<UiRect>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(80f, 80f));
            close.Clicked.Add(menu.CloseSettingsScreen);
        }

        menu.ExitScreen = BuildExitScreen(panel, menu);
        return panel;
    });

    /// <summary>
    /// Returns the button so that callers can chain their click handler. With a null anchor the
    /// position stays as MenuStyle.Button set it.
    /// </summary>
    static UiButton Small(SceneObject parent, string name, string label, Vector2 position, Vector2? anchor, Rgba? colour = null)
    {
        var b = MenuStyle.Button(parent, name, label, position, new Vector2(220f, 86f), colour ?? SmallButton, 34f);
        if (anchor != null)
        {
            var r = b.Owner.Get<UiRect>()!;
            r.Place(anchor.Value, position, new Vector2(220f, 86f));
            // Set after Place so that the position means the button's centre whatever corner it is
            // anchored to; the offsets in Build count on this.
            r.Pivot = new Vector2(0.5f, 0.5f);
        }
        return b;
    }

    static SceneObject BuildExitScreen(SceneObject panel, ORV_MainMenu menu)
    {
        var screen = UiBuild.Panel(panel, "ExitScreen", Vector2.Zero, Vector2.One, new Rgba(0f, 0f, 0f, 0.55f));
        MenuStyle.DialogueLayer(screen);
        var card = UiBuild.Rect(screen, "Card", Vector2.Zero, new Vector2(900f, 460f));
        card.Add<UiImage>().Color = new Rgba(0.98f, 0.96f, 0.9f);
        UiBuild.Label(card, "Heading", "Leave the meadow?", 68f, new Vector2(0f, 120f), new Vector2(820f, 100f), MenuStyle.Ink).Bold = true;
        UiBuild.Label(card, "Message", "Your flock will wait for you.", 42f, new Vector2(0f, 20f), new Vector2(820f, 70f), MenuStyle.Ink);
        MenuStyle.Button(card, "CloseExitScreen", "Stay", new Vector2(-200f, -130f), new Vector2(320f, 100f), MenuStyle.Calm)
            .Clicked.Add(menu.CloseExitScreen);
        MenuStyle.Button(card, "ExitGame", "Quit", new Vector2(200f, -130f), new Vector2(320f, 100f), new Rgba(0.7f, 0.25f, 0.2f))
            .Clicked.Add(menu.ExitGame);
        screen.SetActive(false);
        return screen;
    }
}
