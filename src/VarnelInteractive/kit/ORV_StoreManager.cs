using System.Globalization;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Platform;
using Kestra.Time;
using Kestra.UI;
using Packages.NativeServices;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The kit's store of virtual items bought with coins. A purchase is confirmed in the platform's
/// two-button alert, the price comes off the saved coins, and a one-button alert confirms it. One
/// store per application; it survives scene changes, so its panel and item buttons live under it.
/// </summary>
public sealed class ORV_StoreManager : Component
{
    static readonly string[] PurchaseButtons = { "Purchase", "Cancel" };

    /// <summary>One item for sale; its index in <see cref="VirtualItems"/> is its id.</summary>
    public sealed class VirtualItem
    {
        public string Name = "";
        public string Description = "";
        public string Identifier = "";
        public CurrencyTypes Currency = CurrencyTypes.Coins;
        public int Price;
        public Texture? Icon;
        /// <summary>Needs three children: "Name" (text), "Price" (text) and "Icon" (image).</summary>
        public UiButton? ItemButton;
    }

    static ORV_StoreManager? _instance;

    public static ORV_StoreManager? Instance => _instance;

    public List<VirtualItem> VirtualItems = new();
    public SceneObject? StorePanel;
    public UiText? Coins;

    public int tempID;
    public string? tempIdentifer;
    public CurrencyTypes tempCurrency = CurrencyTypes.Coins;

    /// <summary>
    /// Raised with each bought item once its price is paid. The store keeps no inventory; the title
    /// decides what an identifier gives the player.
    /// </summary>
    public event Action<VirtualItem>? ItemGranted;

    protected override void OnWake()
    {
        if (!KeptInstance.Claim(this, ref _instance)) return;
        InitializeStore();
        CallLater(nameof(UpdateCoins), 2f);
    }

    protected override void OnRemoved()
    {
        KeptInstance.Release(this, ref _instance);
    }

    public void InitializeStore()
    {
        if (SceneObject.Live(StorePanel)) StorePanel!.SetActive(false);
        for (int i = 0; i < VirtualItems.Count; i++)
        {
            var item = VirtualItems[i];
            var button = item?.ItemButton;
            if (item == null || button == null)
            {
                SharedUtils.ShowWarning_ORV("Store item " + i.ToString(CultureInfo.InvariantCulture) + " has no button");
                continue;
            }
            var t = button.Owner.Transform;
            var name = t.Find("Name")?.Owner.Get<UiText>();
            var price = t.Find("Price")?.Owner.Get<UiText>();
            var icon = t.Find("Icon")?.Owner.Get<UiImage>();
            if (name != null) name.Text = item.Name;
            if (price != null) price.Text = item.Price.ToString(CultureInfo.InvariantCulture);
            if (icon != null) icon.Sprite = item.Icon;
            if (name == null || price == null || icon == null)
                SharedUtils.ShowWarning_ORV("Store item button " + button.Name + " lacks its Name, Price or Icon child");
            int id = i;
            button.Clicked.Add(() => QueuePurchaseVirtualItem(id));
        }
    }

    public void OpenStore(bool StopTime)
    {
        UpdateCoins();
        if (SceneObject.Live(StorePanel)) StorePanel!.SetActive(true);
        ButtonPressed();
        if (StopTime) GameTime.Scale = ORVSettings.GetPauseTimeScale();
    }

    public void CloseStore()
    {
        UpdateCoins();
        if (SceneObject.Live(StorePanel)) StorePanel!.SetActive(false);
        // Also when it was opened without stopping time: closing always leaves normal speed.
        GameTime.Scale = ORVSettings.GetDefaultTimeScale();
        ButtonPressed();
    }

    public void UpdateCoins()
    {
        if (Coins != null) Coins.Text = (SaveData.Instance?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void QueuePurchaseVirtualItem(int id)
    {
        if (id < 0 || id >= VirtualItems.Count || VirtualItems[id] == null)
        {
            SharedUtils.ShowWarning_ORV("No store item with id " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var item = VirtualItems[id];
        if (CurrencyCheck(item.Price, item.Currency))
        {
            tempID = id;
            ShowItemPurchasePrompt(item.Name, item.Price.ToString(CultureInfo.InvariantCulture), item.Identifier, item.Currency);
        }
        else
        {
            NativeUI.ShowAlert("Purchase Failed", " You don't have enough " + item.Currency + ".", "Ok");
        }
    }

    public bool CurrencyCheck(int amount, CurrencyTypes currency)
    {
        if (currency != CurrencyTypes.Coins) return false;
        return SaveData.Instance != null && SaveData.Instance.Coins >= amount;
    }

    public void ShowItemPurchasePrompt(string itemName, string itemPrice, string identifier, CurrencyTypes currency)
    {
        tempIdentifer = identifier;
        tempCurrency = currency;
        NativeUI.ShowAlert("Confirm your purchase", "Do you want to buy " + itemName + " for " + itemPrice + " " + currency + "?",
            PurchaseButtons, ConfirmItemPurchase);
    }

    public void ConfirmItemPurchase(string _buttonPressed)
    {
        switch (_buttonPressed)
        {
            case "Purchase":
                PurchaseVirtualItem();
                break;
            case "Cancel":
                tempID = 0;
                tempIdentifer = null;
                break;
        }
    }

    /// <summary>
    /// Pays and grants the pending item, all or nothing: the stored settings the title changes while
    /// granting are held back, the purchase is journalled, the save with the lower balance is written,
    /// and then the settings in one write (see <see cref="ORV_PurchaseJournal"/>). A file that cannot
    /// be written undoes the purchase and says so.
    /// </summary>
    public void PurchaseVirtualItem()
    {
        if (tempIdentifer == null) return;
        if (tempID < 0 || tempID >= VirtualItems.Count || VirtualItems[tempID] == null) return;
        var item = VirtualItems[tempID];
        var save = SaveData.Instance;
        if (save == null)
        {
            SharedUtils.ShowWarning_ORV("Purchase before the game was initialised; nothing bought");
            return;
        }
        if (!ORV_SaveSystem.IsPersistent || StoredSettings.WritesRefused)
        {
            Log.Error("Store: " + item.Identifier + " not bought: the save file or the settings cannot be written this run");
            PurchaseNotSaved();
            return;
        }
        int coinsBefore = save.Coins;
        var batch = StoredSettings.BeginBatch();
        bool paid = false;
        try
        {
            if (tempCurrency == CurrencyTypes.Coins) save.Coins = ORV_SaveSystem.AddClamped(save.Coins, -item.Price);
            GrantItem(item);
            var changes = batch.Changes;
            // With nothing stored beside the save, its own atomic write is the whole purchase.
            bool journalled = changes.Count > 0;
            if (journalled && !ORV_PurchaseJournal.Begin(item.Identifier, coinsBefore, save.Coins, changes)) return;
            if (!ORV_SaveSystem.TrySaveProgress())
            {
                if (journalled) ORV_PurchaseJournal.End();
                return;
            }
            paid = true;
            // From here the purchase stands: if the settings cannot be written now, the journal
            // stays and the next start stores the item.
            if (batch.Commit() && journalled) ORV_PurchaseJournal.End();
        }
        finally
        {
            if (!paid)
            {
                batch.Rollback();
                save.Coins = coinsBefore;
                PurchaseNotSaved();
            }
        }
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.VirtualItemPurchased);
        NativeUI.ShowAlert("Item Purchased", item.Name + " Added to Your Inventory !", "Ok");
        UpdateCoins();
    }

    static void PurchaseNotSaved() =>
        NativeUI.ShowAlert("Purchase Failed", " Your purchase could not be saved; nothing was bought.", "Ok");

    void GrantItem(VirtualItem item)
    {
        // The one item the kit grants by itself.
        if (tempIdentifer == "onehundred_bullets") Log.Info("One Hundred Bullets");
        try { ItemGranted?.Invoke(item); }
        catch (Exception e) { Log.Error("Granting " + item.Identifier + " failed: " + e.Message); }
    }

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    /// <summary>Forgets the live store (tests: a fresh process).</summary>
    internal static void ForgetInstance() => _instance = null;
}
