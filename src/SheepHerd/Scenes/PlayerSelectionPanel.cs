using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using SheepHerd.Models;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// The player-selection panel "PlayerSelection": the herder's name over a turning display model, the
/// info card of a locked herder, the coin balance, the buy button with its price, next and previous,
/// choose and back. Sam is free, Fern comes with level 3, Gus is bought with coins.
/// </summary>
public static class PlayerSelectionPanel
{
    /// <summary>Saved level (0-based) at which Fern unlocks: three levels won.</summary>
    public const int FernLevel = 3;
    /// <summary>Gus's price: four levels' rewards (a level pays 25 coins won or lost).</summary>
    public const int GusPrice = 100;

    static readonly Rgba Band = new(0.08f, 0.14f, 0.08f, 0.7f);
    // Light on the dark band (the menus' orange is for white labels).
    static readonly Rgba Gold = new(1f, 0.85f, 0.35f);
    static readonly Rgba CardColour = new(0.98f, 0.96f, 0.9f, 0.94f);

    public static SceneObject Build(SceneObject canvas) => Kestra.Core.World.Current.Build(() =>
    {
        // No backdrop: the middle stays open for the 3D display model.
        var panel = UiBuild.Group(canvas, "PlayerSelection", Vector2.Zero, Vector2.One);
        var selection = panel.Add<ORV_PlayerSelection>();
        selection.EnablePlayerInfo = true;

        var top = new Vector2(0.5f, 1f);
        UiBuild.Panel(panel, "TopBand", new Vector2(0f, 0.68f), Vector2.One, Band);
        UiBuild.Panel(panel, "BottomBand", Vector2.Zero, new Vector2(1f, 0.2f), Band);
        UiBuild.Label(panel, "Heading", "Choose your herder", 84f, new Vector2(0f, -90f), new Vector2(1200f, 120f), Rgba.White,
            anchor: top).Bold = true;

        selection.PlayerName = UiBuild.Label(panel, "PlayerName", "", 76f, new Vector2(0f, -205f), new Vector2(800f, 100f), Rgba.White, anchor: top);
        selection.PlayerName.Bold = true;
        var badge = UiBuild.Label(panel, "ChosenBadge", "Your herder", 40f, new Vector2(0f, -270f), new Vector2(600f, 60f), Gold, anchor: top);
        badge.Bold = true;
        var watcher = panel.Add<HerderBadge>();
        watcher.Selection = selection;
        watcher.Badge = badge.Owner;

        // Coin balance, top right.
        var right = new Vector2(1f, 1f);
        // Beside the heading, or under it where a portrait window leaves no room beside it.
        float coinsY = MenuStyle.Portrait ? -340f : -90f;
        UiBuild.Image(panel, "CoinIcon", StoreIcons.Coin, new Vector2(-300f, coinsY), new Vector2(80f, 80f), anchor: right).Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var coins = UiBuild.Label(panel, "CoinsAmount", "0", 60f, new Vector2(-150f, coinsY), new Vector2(200f, 80f), Rgba.White, TextAlignment.Left, right);
        coins.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        coins.Bold = true;
        selection.CoinsAmount = coins;

        var previous = MenuStyle.Button(panel, "PreviousPlayer", "<", Vector2.Zero, new Vector2(150f, 150f), MenuStyle.Calm, 90f);
        AnchorAt(previous.Owner, new Vector2(0f, 0.5f), new Vector2(260f, 20f));
        previous.Clicked.Add(selection.SelectPrevious);
        selection.PreviousPlayer = previous;
        var next = MenuStyle.Button(panel, "NextPlayer", ">", Vector2.Zero, new Vector2(150f, 150f), MenuStyle.Calm, 90f);
        AnchorAt(next.Owner, new Vector2(1f, 0.5f), new Vector2(-260f, 20f));
        next.Clicked.Add(selection.SelectNext);
        selection.NextPlayer = next;

        // The info card: a locked herder's text (the kit keeps the last one written while an unlocked one shows).
        var info = UiBuild.Rect(panel, "PlayerInfoObject", Vector2.Zero, new Vector2(520f, 200f));
        // Bottom right beside the herder, or centred above the buttons in a portrait window.
        if (MenuStyle.Portrait) AnchorAt(info, new Vector2(0.5f, 0f), new Vector2(0f, 300f));
        else AnchorAt(info, new Vector2(1f, 0f), new Vector2(-330f, 330f));
        info.Add<UiImage>().Color = CardColour;
        selection.PlayerInfoObject = info;
        selection.PlayerInfoText = UiBuild.Label(info, "PlayerInfoText", "Win levels to earn coins and unlock more herders.", 36f,
            Vector2.Zero, new Vector2(470f, 170f), MenuStyle.Ink);

        // Buy and choose share the bottom middle; only one of them is ever shown.
        var bottom = new Vector2(0.5f, 0f);
        var buy = MenuStyle.Button(panel, "PurchaseButton_Virtual", "", Vector2.Zero, new Vector2(460f, 130f), MenuStyle.Accent);
        // A portrait window is narrow: the pair moves right, clear of Back.
        float buyX = MenuStyle.Portrait ? 80f : 0f;
        AnchorAt(buy.Owner, bottom, new Vector2(buyX, 108f));
        UiBuild.Label(buy.Owner, "BuyLabel", "Buy", 56f, new Vector2(-120f, 0f), new Vector2(160f, 100f), Rgba.White).Bold = true;
        UiBuild.Image(buy.Owner, "PriceIcon", StoreIcons.Coin, new Vector2(10f, 0f), new Vector2(70f, 70f));
        var price = UiBuild.Label(buy.Owner, "PurchaseAmount_Virtual", "", 56f, new Vector2(130f, 0f), new Vector2(160f, 100f), Rgba.White, TextAlignment.Left);
        price.Bold = true;
        selection.PurchaseButton_Virtual = buy;
        selection.PurchaseAmount_Virtual = price;
        buy.Owner.SetActive(false);

        var choose = MenuStyle.Button(panel, "ChoosePlayer", "Choose", Vector2.Zero, new Vector2(460f, 130f), MenuStyle.Calm, 60f);
        AnchorAt(choose.Owner, bottom, new Vector2(buyX, 108f));
        choose.Clicked.Add(selection.SelectPlayer);
        selection.ChoosePlayer = choose.Owner;

        var back = MenuStyle.Button(panel, "BackButton", "Back", Vector2.Zero, new Vector2(260f, 110f), MenuStyle.Quiet);
        AnchorAt(back.Owner, Vector2.Zero, new Vector2(180f, 108f));
        back.Clicked.Add(selection.BackButton);

        DisplayCamera.Build(panel);
        LockedHerderMark.Build(panel, selection);
        selection.Players = new[]
        {
            Herder(panel, 0, ItemPurchaseTypes.None, "", 0, 0),
            Herder(panel, 1, ItemPurchaseTypes.LevelBased, "Win three levels to bring Fern to the meadow.", 0, FernLevel),
            Herder(panel, 2, ItemPurchaseTypes.VirtualItem, "Gus herds for coins. Win levels to earn them.", GusPrice, 0),
        };
        return panel;
    });

    static ORV_PlayerSelection.PlayerAttributes Herder(SceneObject panel, int index, ItemPurchaseTypes type, string info, int price, int level)
    {
        string name = HerderModels.Names[index];
        var model = HerderDisplay.Build(panel, index, "PlayerObject_" + name);
        model.SetActive(index == 0);
        return new ORV_PlayerSelection.PlayerAttributes
        {
            PlayerName = name,
            PlayerObject = model,
            PlayerInfo = info,
            PurchaseType = type,
            VirtualItemPrice = price,
            LevelRequired = level,
        };
    }

    // A fixed-size element centred on a point of the panel.
    static void AnchorAt(SceneObject o, Vector2 anchor, Vector2 position)
    {
        var r = o.Get<UiRect>()!;
        var size = r.Size;
        r.Place(anchor, position, size);
        r.Pivot = new Vector2(0.5f, 0.5f);
    }
}
