using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using Packages.TouchInput;
using SheepHerd.Levels;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Scenes;

/// <summary>
/// The gameplay panel "GamePlay" and the level behind it: builds the field, then the panel with the
/// gameplay controller and the spawner, the heads-up display (sheep counter, timer, sub-level bar,
/// pause button, start counter, joystick and jump button), the pause, exit, win and lose dialogues,
/// the reward panel, the revive button and the developer panel (F2). Objects a controller field refers
/// to carry that field's name; other buttons are named after the operation they call.
/// </summary>
public static class GameplayPanel
{
    static readonly Rgba Card = new(0.98f, 0.96f, 0.9f);
    static readonly Rgba Dim = new(0f, 0f, 0f, 0.55f);
    // Dark enough that white text on it reads even over a white sheep.
    static readonly Rgba Pill = new(0.08f, 0.14f, 0.08f, 0.72f);
    static readonly Rgba Danger = new(0.72f, 0.24f, 0.2f);
    // Orange dark enough for 4.5:1 on the card, small as the text is while the win card pops.
    static readonly Rgba Ember = new(0.66f, 0.26f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 CounterBox = new(700f, 240f);

    /// <summary>Coins paid for a level (a win pays this on top of the level-multiplied reward).</summary>
    public const int BaseReward = 25;

    public static SceneObject Build(SceneObject canvas) => World.Current.Build(() =>
    {
        var field = Field.Build();

        var panel = UiBuild.Group(canvas, "GamePlay", Vector2.Zero, Vector2.One);
        var game = panel.Add<ORV_GamePlay>();
        Configure(game, field);

        AddSpawner(panel, field);

        BuildHud(panel, game);
        BuildControls(panel);
        var shortcuts = panel.Add<GameplayShortcuts>();
        shortcuts.Controller = game;
        // Drawn in build order: the dialogues come last so that they cover everything else.
        shortcuts.DeveloperPanel = BuildDeveloperPanel(panel);
        BuildPauseDialogue(panel, game);
        BuildExitDialogue(panel, shortcuts);
        BuildWinDialogue(panel, game);
        BuildLoseDialogue(panel, game);
        BuildRewardPanel(panel, game);
        return panel;
    });

    /// <summary>
    /// Sets the rules of the level on the controller. It touches no interface objects, so it can
    /// run before any of them exist.
    /// </summary>
    static void Configure(ORV_GamePlay game, Field.Parts field)
    {
        game.DeactivateOnStart = true;
        game.Players = new PlayerAttributes[field.Herders.Length];
        // Players keep the order of field.Herders, which follows HerderTemplates.All, so an index
        // means the same herder in all three.
        for (int i = 0; i < field.Herders.Length; i++) game.Players[i] = new PlayerAttributes { PlayerObject = field.Herders[i] };
        game.Levels = LevelTable.Build();
        game.EnableStartCounter = true;
        game.EnableScoring = false;
        game.EnableSublevelSystem = true;
        // The win dialogue's text "All three stages cleared!" is fixed, so change it together with
        // this number.
        game.TotalSubLevels = 3;
        game.EnableRewardSystem = true;
        game.GameReward = new RewardData { BaseAmount = BaseReward, MultiplierCondition = RewardMultipliers.Level };
        game.GameWinDelay = 1.5f;
        game.GameLooseDelay = 1.5f;
        game.EnableReviveSystem = true;
        // Long enough to find the button; the placement's rewarded sequence lists networks that load quickly.
        game.ReviveCountdown = 8;
        game.RevivePlacement = VarnelInteractive.Shared.PlacementNames.GamePlayVideo;
    }

    // ------------------------------------------------------------------ heads-up display

    /// <summary>The level's hazard spawner under <paramref name="parent"/>: the title's rocks, marker and dynamite over the field's points.</summary>
    public static SpawnManager AddSpawner(SceneObject parent, Field.Parts field)
    {
        var spawner = new SceneObject("SpawnManager", parent).Add<SpawnManager>();
        spawner.spawanObject = Templates.HazardTemplates.Rocks;
        spawner.warningObjects = new[] { Templates.HazardTemplates.WarningMarker };
        spawner.BombObj = new[] { Templates.HazardTemplates.Dynamite };
        spawner.spawnPoints = field.DropPoints;
        spawner.bombSpawnPoints = field.ThrowPoints;
        return spawner;
    }

    static void BuildHud(SceneObject panel, ORV_GamePlay game)
    {
        // Sheep counter, top left: a little sheep and the number left.
        // In a portrait window the timer is close: the counter moves to the edge to stay clear of it.
        float counterX = MenuStyle.Portrait ? 40f : 190f;
        var sheepBox = UiBuild.Rect(panel, "SheepCounter", new Vector2(counterX, -70f), new Vector2(300f, 100f), new Vector2(0f, 1f));
        sheepBox.Add<UiImage>().Color = Pill;
        SheepIcon(sheepBox, new Vector2(-80f, 0f));
        game.SheepText = UiBuild.Label(sheepBox, "SheepText", "0", 64f, new Vector2(50f, 0f), new Vector2(160f, 90f), Rgba.White, TextAlignment.Left);
        game.SheepText.Bold = true;

        // Timer, top middle.
        var timerBox = UiBuild.Rect(panel, "Timer", new Vector2(0f, -70f), new Vector2(300f, 100f), Top);
        timerBox.Add<UiImage>().Color = Pill;
        game.TimerText = UiBuild.Label(timerBox, "TimerText", "00:00", 72f, Rgba.White);
        game.TimerText.Bold = true;

        // Sub-level progress under the timer: this level, a bar of the cycle, the next level.
        var sub = UiBuild.Rect(panel, "SubLevelPanel", new Vector2(0f, -165f), new Vector2(520f, 64f), Top);
        game.SubLevelPanel = sub;
        var left = UiBuild.Rect(sub, "Current", new Vector2(-225f, 0f), new Vector2(64f, 64f));
        var leftImage = left.Add<UiImage>();
        leftImage.Sprite = CircleSprite.Disc(128);
        leftImage.Color = MenuStyle.Accent;
        game.SubCurrentLevel = UiBuild.Label(left, "SubCurrentLevel", "0", 36f, Rgba.White);
        game.SubCurrentLevel.Bold = true;
        var right = UiBuild.Rect(sub, "Next", new Vector2(225f, 0f), new Vector2(64f, 64f));
        var rightImage = right.Add<UiImage>();
        rightImage.Sprite = CircleSprite.Disc(128);
        rightImage.Color = new Rgba(0.55f, 0.55f, 0.5f);
        game.SubNextLevel = UiBuild.Label(right, "SubNextLevel", "1", 36f, Rgba.White);
        game.SubNextLevel.Bold = true;
        var track = UiBuild.Rect(sub, "Track", Vector2.Zero, new Vector2(360f, 22f));
        track.Add<UiImage>().Color = Pill;
        game.SubLevelProgress = UiBuild.Fill(track, "SubLevelProgress", MenuStyle.Calm, FillMethod.Horizontal, 0f);
        // Says what the bar counts: the stages left before the next level.
        var caption = UiBuild.Rect(sub, "Caption", new Vector2(0f, -50f), new Vector2(300f, 40f));
        caption.Add<UiImage>().Color = Pill;
        UiBuild.Label(caption, "SubLevelCaption", "Next level", 28f, Rgba.White);

        // Score, top right beside the pause button (shown with the developer panel unless scoring is on).
        // Beside the pause button, or under it where a portrait window leaves no room beside the timer.
        var score = UiBuild.Rect(panel, "ScorePanel", MenuStyle.Portrait ? new Vector2(-190f, -300f) : new Vector2(-330f, -70f), new Vector2(300f, 100f), new Vector2(1f, 1f));
        score.Add<UiImage>().Color = Pill;
        UiBuild.Label(score, "ScoreLabel", "Score", 34f, new Vector2(-70f, 0f), new Vector2(130f, 80f), Rgba.White);
        game.ScorePanel = score;
        game.ScoreText = UiBuild.Label(score, "ScoreText", "0", 56f, new Vector2(70f, 0f), new Vector2(140f, 90f), Rgba.White);
        game.ScoreText.Bold = true;

        MenuStyle.Button(panel, "PauseGame", "II", new Vector2(-90f, -70f), new Vector2(100f, 100f), MenuStyle.Calm, 48f, new Vector2(1f, 1f))
            .Clicked.Add(game.PauseGame);

        // Start counter in the middle of the screen.
        var counter = UiBuild.Group(panel, "StartCounterObject", Vector2.Zero, Vector2.One);
        game.StartCounterObject = counter;
        // Dark with a pale halo: white cannot stand out from a white sheep or the sky. Just under the
        // timer's band, above the field the camera frames below it, so "GO" hides no warning ring.
        // The box hangs from its top edge (its pivot follows the anchor).
        float counterY = -FieldFraming.HudBand;
        UiBuild.Label(counter, "StartCounterShadow", "", 220f, new Vector2(6f, counterY - 6f), CounterBox, new Rgba(1f, 1f, 1f, 0.5f), anchor: Top).Bold = true;
        game.StartCounterText = UiBuild.Label(counter, "StartCounterText", "3", 220f, new Vector2(0f, counterY), CounterBox, MenuStyle.Ink, anchor: Top);
        game.StartCounterText.Bold = true;
        counter.Add<CounterShadow>().Source = game.StartCounterText;
    }

    /// <summary>
    /// Composes the sheep from one disc sprite stretched into ovals: a wool entry with r = 30
    /// becomes 48 by 42. The head is added last so that it lies over the wool.
    /// </summary>
    static void SheepIcon(SceneObject parent, Vector2 at)
    {
        var icon = UiBuild.Rect(parent, "SheepIcon", at, new Vector2(90f, 70f));
        var wool = CircleSprite.Disc(128);
        foreach (var (x, y, r) in new[] { (-14f, -2f, 30f), (6f, 6f, 30f), (14f, -8f, 28f), (-4f, -12f, 28f) })
            UiBuild.Image(icon, "Wool", wool, new Vector2(x, y), new Vector2(r * 1.6f, r * 1.4f), Rgba.White).BlocksPointer = false;
        UiBuild.Image(icon, "Head", wool, new Vector2(34f, 6f), new Vector2(26f, 30f), new Rgba(0.2f, 0.17f, 0.16f)).BlocksPointer = false;
    }

    static void BuildControls(SceneObject panel)
    {
        var joystick = VirtualJoystick.Build(panel, "Joystick", new Vector2(230f, 230f), 300f, new Vector2(0f, 0f));
        var jump = JumpButton.Build(panel, "JumpButton", new Vector2(-200f, 200f), 200f, new Vector2(1f, 0f));
        // A dark face, so the white label reads over grass and sheep alike.
        jump.Get<UiImage>()!.Color = new Rgba(0.05f, 0.1f, 0.05f, 0.5f);
        panel.Add<TouchControlsShown>().Controls = new[] { joystick.Owner, jump.Owner };
    }

    // ------------------------------------------------------------------ dialogues

    static SceneObject Dialogue(SceneObject panel, string name, string heading, Vector2 size, out SceneObject card)
    {
        var screen = UiBuild.Panel(panel, name, Vector2.Zero, Vector2.One, Dim);
        MenuStyle.DialogueLayer(screen);
        card = UiBuild.Rect(screen, "Card", new Vector2(0f, 20f), size);
        card.Add<UiImage>().Color = Card;
        if (heading.Length > 0)
            UiBuild.Label(card, "Heading", heading, 76f, new Vector2(0f, -70f), new Vector2(size.X - 80f, 110f), MenuStyle.Ink, anchor: Top).Bold = true;
        screen.SetActive(false);
        return screen;
    }

    static void BuildPauseDialogue(SceneObject panel, ORV_GamePlay game)
    {
        game.PauseDialogue = Dialogue(panel, "PauseDialogue", "Paused", new Vector2(820f, 460f), out var card);
        UiBuild.Label(card, "Message", "The flock waits for you.", 42f, new Vector2(0f, 30f), new Vector2(740f, 70f), MenuStyle.Ink);
        MenuStyle.Button(card, "ResumeGame", "Resume", new Vector2(-190f, -130f), new Vector2(320f, 100f), MenuStyle.Accent).Clicked.Add(game.ResumeGame);
        // Leaving in mid-level goes through PauseLoadMainMenu, here and in the exit dialogue; the
        // win and lose dialogues, shown once the level has ended, call LoadMainMenu instead.
        MenuStyle.Button(card, "PauseLoadMainMenu", "Main menu", new Vector2(190f, -130f), new Vector2(320f, 100f), MenuStyle.Quiet).Clicked.Add(game.PauseLoadMainMenu);
    }

    static void BuildExitDialogue(SceneObject panel, GameplayShortcuts shortcuts)
    {
        var game = shortcuts.Controller!;
        game.ExitDialogue = Dialogue(panel, "ExitDialogue", "Leave the level?", new Vector2(860f, 460f), out var card);
        UiBuild.Label(card, "Message", "This level's progress will be lost.", 42f, new Vector2(0f, 30f), new Vector2(780f, 70f), MenuStyle.Ink);
        // Staying is handled by the shortcuts component, while leaving goes to the controller.
        MenuStyle.Button(card, "CloseExitDialogue", "Stay", new Vector2(-190f, -130f), new Vector2(320f, 100f), MenuStyle.Calm).Clicked.Add(shortcuts.CloseExitDialogue);
        MenuStyle.Button(card, "PauseLoadMainMenu", "Leave", new Vector2(190f, -130f), new Vector2(320f, 100f), Danger).Clicked.Add(game.PauseLoadMainMenu);
    }

    static void BuildWinDialogue(SceneObject panel, ORV_GamePlay game)
    {
        var dialogue = Dialogue(panel, "GameWinDialogue", "", new Vector2(900f, 700f), out var card);
        game.GameWinDialogue = dialogue;
        dialogue.Add<DialogueSound>().Sound = SoundType.LevelComplete;
        game.GameWinTitleObject = UiBuild.Label(card, "GameWinTitleObject", "Flock saved!", 84f, new Vector2(0f, -75f), new Vector2(820f, 120f), MenuStyle.Calm, anchor: Top).Owner;
        game.GameWinTitleObject.Get<UiText>()!.Bold = true;
        game.SubLevelWinTitleObject = UiBuild.Label(card, "SubLevelWinTitleObject", "All three stages cleared!", 44f, new Vector2(0f, -160f), new Vector2(820f, 70f), Ember, anchor: Top).Owner;
        game.GameWinTitleObject.SetActive(false);
        game.SubLevelWinTitleObject.SetActive(false);
        var menu = MenuStyle.Button(card, "GameWinMenuButton", "Menu", new Vector2(-200f, -250f), new Vector2(320f, 100f), MenuStyle.Quiet);
        menu.Clicked.Add(game.LoadMainMenu);
        game.GameWinMenuButton = menu.Owner;
        var next = MenuStyle.Button(card, "GameWinNextButton", "Next level", new Vector2(200f, -250f), new Vector2(320f, 100f), MenuStyle.Accent);
        next.Clicked.Add(game.ReloadGame);
        game.GameWinNextButton = next.Owner;
        // Sheep saved out of the flock, between the heading and the coins earned.
        var saved = UiBuild.Label(card, "SheepSaved", "", 40f, new Vector2(0f, -225f), new Vector2(820f, 60f), MenuStyle.Ink, anchor: Top);
        var outcome = dialogue.Add<LevelOutcome>();
        outcome.Game = game;
        outcome.Text = saved;
        outcome.Win = true;

        // The coins' counter at the card's top right, where the coins earned fly to.
        var counter = UiBuild.Rect(card, "CoinCounter", new Vector2(330f, 290f), new Vector2(200f, 70f));
        UiBuild.Image(counter, "CoinIcon", Templates.StoreIcons.Coin, new Vector2(-60f, 0f), new Vector2(56f, 56f));
        var total = UiBuild.Label(counter, "CoinTotal", "0", 44f, new Vector2(40f, 0f), new Vector2(130f, 60f), MenuStyle.Ink, TextAlignment.Left);
        total.Bold = true;
        var party = dialogue.Add<WinCelebration>();
        party.Game = game;
        party.Card = card;
        party.Total = total;
        // From the reward's coin (centred on the window, as the card is, 10 units below its middle).
        party.From = new Vector2(-150f, 10f);
        party.To = new Vector2(270f, 290f);
        party.Coins = Enumerable.Range(0, 6).Select(i =>
        {
            var c = UiBuild.Image(card, "FlyingCoin", Templates.StoreIcons.Coin, party.From, new Vector2(56f, 56f));
            c.BlocksPointer = false;
            c.Owner.SetActive(false);
            return c.Owner;
        }).ToArray();
    }

    static void BuildLoseDialogue(SceneObject panel, ORV_GamePlay game)
    {
        var dialogue = Dialogue(panel, "GameLooseDialogue", "Level lost", new Vector2(900f, 700f), out var card);
        game.GameLooseDialogue = dialogue;
        dialogue.Add<DialogueSound>().Sound = SoundType.LevelFailed;
        // Why the level was lost, filled in as the card opens.
        var reason = UiBuild.Label(card, "Message", LevelOutcome.Lost, 44f, new Vector2(0f, -165f), new Vector2(820f, 60f), MenuStyle.Ink, anchor: Top);
        var outcome = dialogue.Add<LevelOutcome>();
        outcome.Game = game;
        outcome.Text = reason;
        MenuStyle.Button(card, "LoadMainMenu", "Menu", new Vector2(-200f, -250f), new Vector2(320f, 100f), MenuStyle.Quiet).Clicked.Add(game.LoadMainMenu);
        MenuStyle.Button(card, "ReloadGame", "Play again", new Vector2(200f, -250f), new Vector2(320f, 100f), MenuStyle.Accent).Clicked.Add(game.ReloadGame);

        // Revive: a full-width offer under the coins, a video mark on its left and the countdown ring round it.
        var revive = MenuStyle.Button(card, "ReviveButton", "Watch a video to revive", new Vector2(40f, -120f), new Vector2(700f, 110f), MenuStyle.Calm, 44f);
        revive.Clicked.Add(game.ReviveGame);
        game.ReviveButton = revive;
        var mark = UiBuild.Rect(revive.Owner, "VideoMark", new Vector2(-300f, 0f), new Vector2(84f, 84f));
        var ring = UiBuild.Fill(mark, "ReviveFill", new Rgba(1f, 0.85f, 0.35f), FillMethod.Radial360, 1f, sprite: CircleSprite.Ring(256, 26));
        ring.BlocksPointer = false;
        game.ReviveFill = ring;
        UiBuild.Label(mark, "Play", "▶", 40f, Rgba.White).Bold = true;
        var label = revive.Owner.Transform.Find("Label")?.Owner.Get<UiRect>();
        if (label != null) label.AnchoredPosition = new Vector2(40f, 0f);
        revive.Owner.SetActive(false);
    }

    static void BuildRewardPanel(SceneObject panel, ORV_GamePlay game)
    {
        // Drawn over whichever dialogue is open, between its heading and its buttons: a canvas of its
        // own just above theirs (a canvas fills the window, so the coins sit in a centred group on it).
        var layer = UiBuild.Group(panel, "RewardPanel", Vector2.Zero, Vector2.One);
        MenuStyle.DialogueLayer(layer, above: 1);
        var reward = UiBuild.Rect(layer, "Coins", new Vector2(0f, 30f), new Vector2(520f, 110f));
        game.RewardPanel = layer;
        // The title's one coin icon, as on the menu, the herders' page and the store.
        UiBuild.Image(reward, "Coin", Templates.StoreIcons.Coin, new Vector2(-150f, 0f), new Vector2(80f, 80f));
        UiBuild.Label(reward, "Plus", "+", 64f, new Vector2(-70f, 0f), new Vector2(60f, 100f), MenuStyle.Ink).Bold = true;
        game.RewardText = UiBuild.Label(reward, "RewardText", "0", 64f, new Vector2(60f, 0f), new Vector2(200f, 100f), MenuStyle.Ink, TextAlignment.Left);
        game.RewardText.Bold = true;
        layer.SetActive(false);
    }

    static SceneObject BuildDeveloperPanel(SceneObject panel)
    {
        // The buttons are 90 high and 105 apart, from 140 down to -175. The panel ends at -265, so
        // a fifth button at -280 would need a taller panel.
        var dev = UiBuild.Rect(panel, "DeveloperPanel", new Vector2(170f, 30f), new Vector2(300f, 530f), new Vector2(0f, 0.5f));
        dev.Add<UiImage>().Color = new Rgba(0.1f, 0.1f, 0.12f, 0.8f);
        var demo = dev.Add<ORV_Demo>();
        UiBuild.Label(dev, "Heading", "Developer (F2)", 30f, new Vector2(0f, 225f), new Vector2(280f, 50f), Rgba.White);
        MenuStyle.Button(dev, "UpdateScore", "Score +10", new Vector2(0f, 140f), new Vector2(260f, 90f), MenuStyle.Calm, 36f).Clicked.Add(demo.UpdateScore);
        MenuStyle.Button(dev, "GameWin", "Win", new Vector2(0f, 35f), new Vector2(260f, 90f), MenuStyle.Accent, 36f).Clicked.Add(demo.GameWin);
        MenuStyle.Button(dev, "GameLoose", "Lose", new Vector2(0f, -70f), new Vector2(260f, 90f), Danger, 36f).Clicked.Add(demo.GameLoose);
        MenuStyle.Button(dev, "OpenStore", "Store", new Vector2(0f, -175f), new Vector2(260f, 90f), MenuStyle.Quiet, 36f).Clicked.Add(demo.OpenStore);
        // Starts hidden; the caller keeps the returned object in the shortcuts component, which
        // needs it to show the panel.
        dev.SetActive(false);
        return dev;
    }
}
