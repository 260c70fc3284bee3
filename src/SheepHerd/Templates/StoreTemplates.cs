using System.Globalization;
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using SheepHerd.Scenes;
using VarnelInteractive.Orvane;

namespace SheepHerd.Templates;

/// <summary>
/// The item store: one persistent object carrying <see cref="ORV_StoreManager"/>, its own canvas, the
/// store panel and a button per item. The developer panel (F2) opens it. What an item gives is kept
/// as a count per identifier in the stored settings ("Inventory.&lt;identifier&gt;").
/// </summary>
public static class StoreTemplates
{
    public const string StorePath = "VarnelInteractive/Orvane/StoreManager";
    public const string InventoryKeyPrefix = "Inventory.";
    /// <summary>A dialogue: above the views over the game (which it dims), below the system's alerts.</summary>
    public const int CanvasSortOrder = UiLayers.Dialogues + 500;

    /// <summary>
    /// Icon is a function so that filling the table paints nothing; the texture is made when Build
    /// calls it.
    /// </summary>
    sealed record Item(string Name, string Description, string Identifier, CurrencyTypes Currency, int Price, Func<Kestra.Imaging.Texture> Icon);

    static readonly Item[] Items =
    {
        new("Hay Bales", "Ten bales of sweet hay for the flock.", "hay_bales", CurrencyTypes.Coins, 60, () => StoreIcons.HayBales),
        new("Golden Bell", "A shiny bell for the lead sheep.", "golden_bell", CurrencyTypes.Coins, 150, () => StoreIcons.GoldenBell),
        new("Sheepdog Whistle", "Call the dog to round up strays.", "sheepdog_whistle", CurrencyTypes.Coins, 300, () => StoreIcons.SheepdogWhistle),
        // Coins, as everything here: the desktop game sells no premium currency to pay in.
        new("Golden Fleece", "A fleece of pure gold for the champion flock.", "golden_fleece", CurrencyTypes.Coins, 500, () => StoreIcons.GoldenFleece),
    };

    static readonly Rgba Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba Card = new(0.98f, 0.96f, 0.9f);
    static readonly Rgba Tile = new(1f, 1f, 1f);

    public static void Register() => ResourceRegistry.RegisterTemplate(StorePath, Build);

    /// <summary>The store of the application, created from its template the first time.</summary>
    public static ORV_StoreManager? Create()
    {
        // A missing instance and one that is no longer live both fail this pattern, so a destroyed
        // store is replaced by a new one.
        if (ORV_StoreManager.Instance is { IsLive: true } live) return live;
        var template = ResourceRegistry.LoadTemplate(StorePath);
        if (template == null)
        {
            Log.Warning("No store template at " + StorePath);
            return null;
        }
        return SceneObject.Create(template).Get<ORV_StoreManager>();
    }

    /// <summary>How many of an item the player has bought; a count edited below zero counts as none.</summary>
    public static int Owned(string identifier) => Math.Max(0, StoredSettings.GetInt(InventoryKeyPrefix + identifier, 0));

    static SceneObject Build()
    {
        var root = new SceneObject("StoreManager");
        var canvas = root.Add<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.ScaleMode = MenuStyle.Scaling;
        var store = root.Add<ORV_StoreManager>();

        var panel = UiBuild.Panel(root, "StorePanel", Vector2.Zero, Vector2.One, Dim);
        store.StorePanel = panel;
        // Four tiles in a row, or two rows of two in a portrait window.
        bool portrait = MenuStyle.Portrait;
        int columns = portrait ? 2 : Items.Length;
        var card = UiBuild.Rect(panel, "Card", Vector2.Zero, portrait ? new Vector2(860f, 1360f) : new Vector2(1560f, 820f));
        card.Add<UiImage>().Color = Card;

        float top = portrait ? 600f : 330f;
        var title = UiBuild.Label(card, "Title", "Item Store", 72f, new Vector2(0f, top), new Vector2(900f, 100f), MenuStyle.Ink);
        title.Bold = true;
        UiBuild.Image(card, "CoinIcon", StoreIcons.Coin, new Vector2(-120f, top - 90f), new Vector2(64f, 64f));
        store.Coins = UiBuild.Label(card, "Coins", "0", 52f, new Vector2(40f, top - 90f), new Vector2(240f, 70f), MenuStyle.Ink, TextAlignment.Left);
        store.Coins.Bold = true;

        const float tileW = 330f, tileH = 400f, gap = 40f;
        float left = -(columns * tileW + (columns - 1) * gap) / 2 + tileW / 2;
        float firstRow = portrait ? 260f : -30f;
        var marks = root.Add<StoreMarks>();
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            var at = new Vector2(left + i % columns * (tileW + gap), firstRow - i / columns * (tileH + gap));
            var button = UiBuild.Button(card, "ItemButton_" + item.Identifier, "", at,
                new Vector2(tileW, tileH), colour: Tile);
            button.HoverTint = new Rgba(0.95f, 1f, 0.92f);
            button.PressedTint = new Rgba(0.85f, 0.9f, 0.82f);
            var tile = button.Owner;
            UiBuild.Image(tile, "Icon", null, new Vector2(0f, 80f), new Vector2(190f, 190f));
            var name = UiBuild.Label(tile, "Name", "", 38f, new Vector2(0f, -65f), new Vector2(tileW - 20f, 60f), MenuStyle.Ink);
            name.Bold = true;
            UiBuild.Image(tile, "PriceIcon", item.Currency == CurrencyTypes.Coins ? StoreIcons.Coin : StoreIcons.Gem,
                new Vector2(-60f, -140f), new Vector2(48f, 48f));
            UiBuild.Label(tile, "Price", "", 40f, new Vector2(50f, -140f), new Vector2(140f, 56f), MenuStyle.Accent, TextAlignment.Left);
            var mark = UiBuild.Label(tile, "Mark", "", 26f, new Vector2(0f, -182f), new Vector2(tileW - 16f, 34f), MenuStyle.Ink);
            marks.Tiles.Add(new StoreMarks.Tile(item.Identifier, item.Price, button.Owner.Get<UiImage>()!, mark));
            store.VirtualItems.Add(new ORV_StoreManager.VirtualItem
            {
                Name = item.Name,
                Description = item.Description,
                Identifier = item.Identifier,
                Currency = item.Currency,
                Price = item.Price,
                Icon = item.Icon(),
                ItemButton = button,
            });
        }

        var close = MenuStyle.Button(card, "CloseStore", "Close", new Vector2(0f, portrait ? -610f : -340f), new Vector2(360f, 100f), MenuStyle.Calm);
        close.Clicked.Add(store.CloseStore);
        store.ItemGranted += Grant;
        return root;
    }

    /// <summary>
    /// Runs once per granted item and adds exactly one. Because Owned lifts negative values to
    /// zero, a stored -3 becomes 1 after a purchase, not -2.
    /// </summary>
    static void Grant(ORV_StoreManager.VirtualItem item)
    {
        int have = Owned(item.Identifier);
        int owned = have == int.MaxValue ? have : have + 1; // a count cannot wrap round to negative
        // At the largest int the same number is written again, so the purchase succeeds without
        // raising the count.
        StoredSettings.SetInt(InventoryKeyPrefix + item.Identifier, owned);
        Log.Info("Store: " + item.Identifier + " granted, " + owned.ToString(CultureInfo.InvariantCulture) + " owned");
    }
}
