/*
 * Runs the character panel, refreshing it whenever the component is enabled. Opening it makes sure
 * progress is loaded, counts the opening for ads, writes the coin label, completes the saved flag
 * list and then draws the current character. Paging and buying change state first and then return
 * to GetPlayerInfo, which redraws the panel from currentPlayer and the saved progress. Coins and
 * unlock flags live in SaveData.Instance and are written by ORV_SaveSystem, while the chosen index
 * goes to GameManager.
 */
using System.Globalization;
using Kestra.Core;
using Kestra.UI;
using Packages.NativeServices;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The player-selection panel of "GamePlay": pages through the characters, unlocks one by level or
/// with coins, and chooses the one the next level plays (<see cref="GameManager.CurrentPlayer"/>).
/// Unlock flags and coins are saved at once.
/// </summary>
public sealed class ORV_PlayerSelection : Component
{
    /// <summary>One character; its index in <see cref="Players"/> is its number everywhere.</summary>
    public sealed class PlayerAttributes
    {
        public string PlayerName = "";
        /// <summary>The display model; active only while the character is shown.</summary>
        public SceneObject? PlayerObject;
        /// <summary>Shown in the info panel while the character is locked.</summary>
        public string PlayerInfo = "";
        /// <summary>
        /// Decides which other field matters: None is playable at once, LevelBased compares
        /// LevelRequired with the saved level, and VirtualItem uses VirtualItemPrice and the saved
        /// unlock flag.
        /// </summary>
        public ItemPurchaseTypes PurchaseType = ItemPurchaseTypes.None;
        public int VirtualItemPrice;
        public int LevelRequired;

        public string GetPlayerName() => PlayerName;
        public bool LevelBasedUnlock() => PurchaseType == ItemPurchaseTypes.LevelBased;
        public bool VirtualItemBasedUnlock() => PurchaseType == ItemPurchaseTypes.VirtualItem;
    }

    public bool EnablePlayerInfo;
    public PlayerAttributes[] Players = Array.Empty<PlayerAttributes>();
    public UiText? PlayerName;
    public SceneObject? PlayerInfoObject;
    public UiText? PlayerInfoText;
    public UiText? CoinsAmount;
    public UiButton? PurchaseButton_Virtual;
    public UiText? PurchaseAmount_Virtual;
    public UiButton? NextPlayer;
    public UiButton? PreviousPlayer;
    public SceneObject? ChoosePlayer;
    /// <summary>After the first opening, every AdCounter-th opening would show the panel's ad.</summary>
    public int AdCounter = 3;
    public PlacementNames PlacementName = PlacementNames.LevelSelection;
    /// <summary>
    /// Index of the character shown, not necessarily the chosen one. Paging may push it one step
    /// out of range; GetPlayerInfo brings it back before using it.
    /// </summary>
    public int currentPlayer;
    /// <summary>
    /// Openings counted in the current ad cycle. It lives with this component and is not part of
    /// the save.
    /// </summary>
    public int currentCounter;

    /// <summary>
    /// The handler now attached to the purchase button, or null. It is kept so that the same
    /// delegate can be removed at the next redraw; otherwise handlers would pile up while paging
    /// and one click would run several purchases.
    /// </summary>
    Action? _purchaseListener;

    protected override void OnEnabled() => InitializeController();

    public void InitializeController()
    {
        // Screens share the start-up hand-shake: the progress must be there before it is read.
        if (SaveData.Instance == null) GameManager.Instance.InitializeGame();
        InitializeAds();
        UpdateCoinsText();
        // Must come before GetPlayerInfo, which reads the flags completed here to decide between
        // locked and unlocked.
        InitializePlayers();
        GetPlayerInfo();
    }

    /// <summary>The panel's ad on the first opening and then on every AdCounter-th one while the scene lives.</summary>
    public void InitializeAds()
    {
        var placement = ORVSettings.GetPlacementByName(PlacementName);
        int c = currentCounter;
        // With AdCounter 3 the counter goes 0 to 1 (ad), 1 to 2, then 2 to 3, which resets it to
        // 0, so openings 1, 4 and 7 request the ad.
        currentCounter = c + 1;
        if (c == 0)
        {
            if (placement != null) AdsManager.ShowAds(placement);
            else SharedUtils.ShowWarning_ORV("Placement not defined for " + PlacementName + " in ORVSettings !");
        }
        else if (c + 1 == AdCounter)
        {
            currentCounter = 0;
        }
    }

    /// <summary>Completes the saved character list (first unlocked, the rest locked) and saves.</summary>
    public void InitializePlayers()
    {
        var players = Players ?? Array.Empty<PlayerAttributes>();
        ORVSettings.SetTotalPlayers(players.Length);
        // Needs loaded progress, which is why InitializeController checks SaveData.Instance before
        // calling this.
        var save = SaveData.Instance!;
        save.PlayersData ??= new List<PlayerData>();
        var list = save.PlayersData;
        if (list.Count == 0)
        {
            // Only an empty list gets an unlocked entry, at index 0. The flag counts for
            // VirtualItem characters alone; the other purchase types ignore it.
            for (int i = 0; i < players.Length; i++) list.Add(new PlayerData(i == 0));
        }
        // Characters added since the save was made come in locked; earlier flags are never touched.
        while (list.Count < players.Length) list.Add(new PlayerData(false));
        ORV_SaveSystem.SaveProgress();
    }

    public void GetPlayerInfo()
    {
        var players = Players ?? Array.Empty<PlayerAttributes>();
        // With three characters an index of 3 becomes 2 and -1 becomes 0. The length check is
        // needed because Math.Clamp throws when the maximum, here -1, is below the minimum.
        if (players.Length > 0) currentPlayer = Math.Clamp(currentPlayer, 0, players.Length - 1);
        SetActive(PlayerInfoObject, EnablePlayerInfo);

        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            // An empty slot is skipped but keeps its number, so later characters still match their
            // saved flags.
            if (p == null) continue;
            SetActive(p.PlayerObject, i == currentPlayer);
            if (i == currentPlayer && PlayerName != null) PlayerName.Text = p.PlayerName;
        }

        if (PurchaseButton_Virtual != null)
        {
            // Starts hidden and without a handler on each redraw; only the locked, coin-priced
            // case below brings it back. An unlocked or level-based character therefore never
            // inherits the previous character's button.
            PurchaseButton_Virtual.Owner.SetActive(false);
            if (_purchaseListener != null) PurchaseButton_Virtual.Clicked.Remove(_purchaseListener);
            _purchaseListener = null;
        }

        // With player locking switched off, the choose button, info text and purchase button get
        // no further update here.
        if (ORVSettings.GetLockPlayers() && players.Length > 0 && players[currentPlayer] != null)
        {
            var current = players[currentPlayer];
            if (IsPlayerUnlocked())
            {
                // Offered only when the character shown is not already the chosen one.
                SetActive(ChoosePlayer, GameManager.Instance.CurrentPlayer != currentPlayer);
            }
            else
            {
                SetActive(ChoosePlayer, false);
                if (EnablePlayerInfo) SetActive(PlayerInfoObject, true);
                if (PlayerInfoText != null) PlayerInfoText.Text = current.PlayerInfo;
                if (current.VirtualItemBasedUnlock() && PurchaseButton_Virtual != null)
                {
                    _purchaseListener = () => PurchasePlayer(ItemPurchaseTypes.VirtualItem);
                    PurchaseButton_Virtual.Clicked.Add(_purchaseListener);
                    PurchaseButton_Virtual.Owner.SetActive(true);
                    if (PurchaseAmount_Virtual != null) PurchaseAmount_Virtual.Text = current.VirtualItemPrice.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        SetSelectionButtonsState();
    }

    /// <summary>Whether the character shown can be played, by its unlock rule.</summary>
    public bool IsPlayerUnlocked()
    {
        var players = Players ?? Array.Empty<PlayerAttributes>();
        if (currentPlayer < 0 || currentPlayer >= players.Length || players[currentPlayer] == null) return false;
        var p = players[currentPlayer];
        var save = SaveData.Instance;
        switch (p.PurchaseType)
        {
            case ItemPurchaseTypes.None:
                return true;
            case ItemPurchaseTypes.LevelBased:
                // Reaching the level is enough: with LevelRequired 5, level 5 unlocks and level 4
                // does not. The result is computed on each call, so no flag is stored.
                return save != null && save.Level >= p.LevelRequired;
            case ItemPurchaseTypes.VirtualItem:
                var list = save?.PlayersData;
                // A missing list, a list too short for this index or a null entry all count as
                // locked.
                return list != null && currentPlayer < list.Count && list[currentPlayer] != null && list[currentPlayer].isUnlocked;
            default:
                return false;
        }
    }

    public void SetSelectionButtonsState()
    {
        int count = Players?.Length ?? 0;
        // With three characters, index 0 disables Previous and index 2 disables Next; with none,
        // both are disabled at index 0.
        if (PreviousPlayer != null) PreviousPlayer.Interactable = currentPlayer > 0;
        if (NextPlayer != null) NextPlayer.Interactable = currentPlayer < count - 1;
    }

    public void SelectNext()
    {
        ButtonPressed();
        // No bounds check here, because GetPlayerInfo clamps the index before it is used.
        currentPlayer++;
        GetPlayerInfo();
    }

    public void SelectPrevious()
    {
        ButtonPressed();
        currentPlayer--;
        GetPlayerInfo();
    }

    public void SelectPlayer()
    {
        ButtonPressed();
        GameManager.Instance.CurrentPlayer = currentPlayer;
        SetActive(ChoosePlayer, false);
        var players = Players ?? Array.Empty<PlayerAttributes>();
        string name = currentPlayer >= 0 && currentPlayer < players.Length ? players[currentPlayer]?.PlayerName ?? "" : "";
        SharedUtils.ShowMessage_ORV("Player chosen: " + currentPlayer.ToString(CultureInfo.InvariantCulture) + " " + name);
    }

    public void BackButton()
    {
        ButtonPressed();
        var ui = ORV_InterfaceController.Instance;
        if (ui == null) { SharedUtils.ShowWarning_ORV("No interface controller in the scene"); return; }
        ui.ToggleGameObjects(ui.PlayerSelection, ui.MainMenu);
    }

    public void PurchasePlayer(ItemPurchaseTypes purchaseType)
    {
        var save = SaveData.Instance;
        var players = Players ?? Array.Empty<PlayerAttributes>();
        if (purchaseType == ItemPurchaseTypes.VirtualItem && save != null
            && currentPlayer >= 0 && currentPlayer < players.Length && players[currentPlayer] != null)
        {
            var p = players[currentPlayer];
            // A balance equal to the price suffices: 250 coins buy a 250-coin character and leave
            // 0.
            if (save.Coins >= p.VirtualItemPrice)
            {
                // Coins and flag both change in memory first, and the single SaveProgress below
                // writes them together into one file.
                save.Coins -= p.VirtualItemPrice;
                while (save.PlayersData.Count <= currentPlayer) save.PlayersData.Add(new PlayerData(false));
                save.PlayersData[currentPlayer].isUnlocked = true;
                if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.VirtualItemPurchased);
                NativeUI.ShowAlert("Player Unlocked", " You have unlocked " + p.PlayerName + ".", "Ok");
            }
            else
            {
                NativeUI.ShowAlert("Purchase Failed", " You need " + p.VirtualItemPrice.ToString(CultureInfo.InvariantCulture) + " coins to buy this item.", "Ok");
            }
        }
        ORV_SaveSystem.SaveProgress();
        UpdateCoinsText();
        // Redraws after the flag is set, so a bought character loses its purchase button and can
        // be chosen at once.
        GetPlayerInfo();
    }

    public void DecreaseCoins(int amount)
    {
        var save = SaveData.Instance;
        if (save == null) return;
        save.Coins -= amount;
        UpdateCoinsText();
        ORV_SaveSystem.SaveProgress();
    }

    public void UpdateCoinsText()
    {
        // Shows 0 while no progress is loaded.
        if (CoinsAmount != null) CoinsAmount.Text = (SaveData.Instance?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    static void SetActive(SceneObject? obj, bool active)
    {
        // Lets callers pass scene references that were never assigned; only an object that passes
        // the Live check is touched.
        if (SceneObject.Live(obj)) obj!.SetActive(active);
    }
}
