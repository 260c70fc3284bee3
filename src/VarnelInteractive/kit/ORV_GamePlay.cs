using System.Collections;
using System.Globalization;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Routines;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane.GamePlay;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// Runs one level of play in the gameplay panel: activates the chosen character, counts 3, 2, 1, "GO"
/// (which starts the hazards), counts the level time down once a second of game time, keeps the sheep
/// counter, decides the win (time up) and the loss (herder dead or no sheep left), pays the coin
/// rewards, advances the saved level and pauses and resumes the game. The first win or loss is final,
/// except that a lost level can be revived once by a rewarded video.
/// </summary>
public sealed class ORV_GamePlay : Component
{
    /// <summary>Highest level index; a win there wraps the saved level into 5..8.</summary>
    public const int LastLevel = 9;

    public static ORV_GamePlay? instance { get; set; }

    public bool DeactivateOnStart;
    public PlayerAttributes[] Players = Array.Empty<PlayerAttributes>();
    public bool RandomSpawn;
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public SceneObject? sheep;
    public bool EnableBriefing;
    public LevelsData[] Levels = Array.Empty<LevelsData>();
    public bool DebugStartPlayer;
    public int StartPlayer;
    public int LevelTime;
    public int SheepCounter;
    public int Minutes;
    public int Seconds;
    public UiText? SheepText;
    public bool EnableStartCounter;
    public bool EnableScoring;
    public bool EnableSublevelSystem;
    public int TotalSubLevels = 3;
    public bool EnableRewardSystem;
    public RewardData GameReward = new();
    public float GameWinDelay;
    public float GameLooseDelay;
    public bool EnableReviveSystem;
    public int ReviveCountdown;
    public PlacementNames RevivePlacement = PlacementNames.MainMenu;
    public int AdCounter = 3;
    public PlacementNames PauseMenuPlacement = PlacementNames.PauseScreen;
    public PlacementNames InterstitialPlacement = PlacementNames.GamePlayInterstitial;
    public PlacementNames VideoAdPlacement = PlacementNames.GamePlayVideo;
    public SceneObject? ScorePanel;
    public UiText? ScoreText;
    public SceneObject? SubLevelPanel;
    public UiText? SubCurrentLevel;
    public UiText? SubNextLevel;
    public UiImage? SubLevelProgress;
    public UiText? TimerText;
    public SceneObject? StartCounterObject;
    public UiText? StartCounterText;
    public SceneObject? PauseDialogue;
    public SceneObject? ExitDialogue;
    public SceneObject? RewardPanel;
    public UiText? RewardText;
    public SceneObject? GameWinDialogue;
    public SceneObject? GameWinTitleObject;
    public SceneObject? SubLevelWinTitleObject;
    public SceneObject? GameWinMenuButton;
    public SceneObject? GameWinNextButton;
    public SceneObject? GameLooseDialogue;
    public UiButton? ReviveButton;
    public UiImage? ReviveFill;
    public string currentTime = "";
    public SceneObject? currentPlayerObj;
    public int currentPlayer;
    public int currentLevel;
    public int startCounter = 3;
    public int currentSublevel;
    public int reviveCounter;
    public int rewardAmount;
    public int currentCounter = 1;
    public bool GameEnded;
    public AdPlacements? PausePlacement;
    public AdPlacements? GameplayInterstitialPlacement;
    public AdPlacements? GameplayVideoPlacement;

    /// <summary>Set by a win that closes the sub-level cycle; the win dialogue then also shows the cycle title.</summary>
    bool _cycleClosed;

    /// <summary>Seconds of protection a revived herder gets (it blinks meanwhile).</summary>
    public const float ReviveProtection = 2f;

    // The revive: asked for by the button, granted by the rewarded video's payout, once per level.
    bool _reviveAsked;
    bool _revived;
    // A level pays one outcome: while a revive is on offer the loss's payout waits (it is made when the
    // player leaves the lose card, or the offer runs out, without a revive).
    bool _lossUnpaid;
    Routine? _reviveCountdown;
    int _timeAtLoss;
    int _levelPlayed;
    System.Numerics.Vector3 _spawnPosition;
    System.Numerics.Quaternion _spawnRotation = System.Numerics.Quaternion.Identity;

    static SaveData Save => SaveData.Instance ??= new SaveData();

    // ------------------------------------------------------------------ start-up

    protected override void OnWake()
    {
        instance = this;
        int level = SaveData.Instance?.Level ?? 0;
        Log.Info("CurrentLEvels" + level);
        var data = LevelAt(level);
        if (data != null)
        {
            LevelTime = data.LevelTime;
            SheepCounter = data.NumberOfSheeps;
        }
    }

    protected override void OnRemoved()
    {
        Lumora.Lumora.OnRewardedVideoCompleted -= RewardedVideoCompleted;
        if (instance == this) instance = null;
    }

    protected override void OnDisabled() => Lumora.Lumora.OnRewardedVideoCompleted -= RewardedVideoCompleted;

    protected override void OnEnabled()
    {
        PausePlacement = ORVSettings.GetPlacementByName(PauseMenuPlacement);
        GameplayInterstitialPlacement = ORVSettings.GetPlacementByName(InterstitialPlacement);
        GameplayVideoPlacement = ORVSettings.GetPlacementByName(VideoAdPlacement);
        var manager = GameManager.Instance;
        manager.OnGameInitialized += Initialize;
        manager.InitializeGame();
        manager.InitializeGC();
        AdsManager.HideBanner();
        Lumora.Lumora.OnRewardedVideoCompleted -= RewardedVideoCompleted;
        Lumora.Lumora.OnRewardedVideoCompleted += RewardedVideoCompleted;
        if (manager.IsSFXControllerAvailable())
        {
            var sound = ORV_SFXController.Instance!;
            sound.Initialized = false;
            sound.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        }
    }

    void Initialize()
    {
        var manager = GameManager.Instance;
        manager.OnGameInitialized -= Initialize;

        manager.Score = 0;
        currentCounter = 1;
        startCounter = 3;
        rewardAmount = 0;
        GameEnded = false;
        _cycleClosed = false;
        _reviveAsked = false;
        _revived = false;
        _lossUnpaid = false;
        _reviveCountdown = null;
        // The stage lies inside the cycle; a saved value outside it (another cycle length, a bad file) is brought in.
        currentSublevel = Math.Clamp(Save.SubLevel, 1, Math.Max(1, TotalSubLevels));
        currentLevel = Save.Level;
        currentPlayer = manager.CurrentPlayer;

        SetActive(PauseDialogue, false);
        SetActive(ExitDialogue, false);
        SetActive(GameLooseDialogue, false);
        SetActive(GameWinDialogue, false);
        SetActive(ReviveButton?.Owner, false);
        SetActive(RewardPanel, false);
        SetActive(GameWinTitleObject, false);
        SetActive(SubLevelWinTitleObject, false);
        if (EnableSublevelSystem)
        {
            UpdateSubLevelUI();
            SetActive(SubLevelPanel, true);
            SetActive(GameWinMenuButton, true);
            SetActive(GameWinNextButton, true);
        }
        else
        {
            SetActive(SubLevelPanel, false);
            SetActive(GameWinNextButton, false);
            SetActive(GameWinMenuButton, true);
        }
        if (EnableStartCounter)
        {
            SetActive(StartCounterObject, true);
            StartRoutine(StartCounter());
        }
        else SetActive(StartCounterObject, false);
        SetActive(ScorePanel, EnableScoring);

        ActivateCharacter();

        if (RandomSpawn && SpawnPoints.Length > 0 && currentPlayerObj != null)
        {
            var point = SpawnPoints[RandomSource.Range(0, SpawnPoints.Length)];
            if (point != null)
            {
                currentPlayerObj.Transform.Position = point.Position;
                currentPlayerObj.Transform.Rotation = point.Rotation;
            }
        }

        if (currentPlayerObj != null)
        {
            _spawnPosition = currentPlayerObj.Transform.Position;
            _spawnRotation = currentPlayerObj.Transform.Rotation;
        }

        currentLevel = manager.CurrentLevel;
        CallRepeating(TimerTick, 0f, 1f);
        if (SheepText != null) SheepText.Text = SheepCounter.ToString(CultureInfo.InvariantCulture);
        ReportLevelStart();
    }

    // The level's scene load and start reach analytics (win and failure are reported where they happen).
    void ReportLevelStart()
    {
        _levelPlayed = Save.Level;
        AdsManager.SceneLoadEvent(Owner.SceneName, _levelPlayed);
        if (Lumora.Lumora.Instance is { IsInitialized: true } core) core.LevelStartEvent(_levelPlayed);
    }

    void ActivateCharacter()
    {
        if (Players.Length == 0)
        {
            Log.Error("No Players have been assigned in the inspector !");
            return;
        }
        if (DeactivateOnStart)
            foreach (var p in Players) p?.PlayerObject?.SetActive(false);
        int index = currentPlayer;
        if (index < 0 || index >= Players.Length || Players[index]?.PlayerObject == null)
        {
            Log.Warning("Character " + index + " is not among the " + Players.Length + " assigned; playing character 0");
            index = 0;
        }
        currentPlayerObj = Players[index]?.PlayerObject;
        currentPlayerObj?.SetActive(true);
    }

    // ------------------------------------------------------------------ counters

    /// <summary>3, 2, 1, "GO" on real seconds; "GO" starts the hazards and releases the flock.</summary>
    IEnumerator StartCounter()
    {
        startCounter = 3;
        ShowCounter("3");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        ShowCounter("2");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        ShowCounter("1");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        ShowCounter("GO");
        if (SpawnManager.instance != null) SpawnManager.instance.SpawnStart();
        else Log.Warning("No SpawnManager in the scene; the level runs without hazards");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        SetActive(StartCounterObject, false);
        GameManager.Instance.StartCounterComplete();
    }

    void ShowCounter(string text)
    {
        if (StartCounterText != null) StartCounterText.Text = text;
    }

    /// <summary>Once a second of game time from the start of the level.</summary>
    internal void TimerTick()
    {
        if (IsShown(PauseDialogue) && IsShown(GameLooseDialogue)) return;
        if (LevelTime > 0) LevelTime--;
        Minutes = LevelTime / 60;
        Seconds = LevelTime % 60;
        currentTime = TimeText(LevelTime);
        if (TimerText != null) TimerText.Text = currentTime;
        if (LevelTime == 0 && !IsShown(GameLooseDialogue)) GameManager.Instance.GameWin();
        if (LevelTime >= 1 && LevelTime <= 15)
        {
            if (TimerText != null) TimerText.Color = Rgba.Red;
            if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.CountDown);
        }
    }

    /// <summary>Recounts the live sheep (hazards call it when they are done); none left loses the level.</summary>
    public void SheepQuantitiesCall()
    {
        int n = CountSheep();
        if (n == 0) GameManager.Instance.GameLoose();
        if (SheepText != null) SheepText.Text = CountText(n);
    }

    static int CountSheep()
    {
        int n = 0;
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsLive && o.IsActiveInHierarchy && o.Tag == GameTags.Sheep) n++;
        }
        return n;
    }

    public void UpdateScore()
    {
        if (ScoreText != null) ScoreText.Text = GameManager.Instance.Score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a reward figure; no coins change.</summary>
    public void OverrideRewardsValue(int rewardVal)
    {
        if (RewardText != null) RewardText.Text = rewardVal.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateSubLevelUI()
    {
        int level = Save.Level;
        if (SubCurrentLevel != null) SubCurrentLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        if (SubNextLevel != null) SubNextLevel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (SubLevelProgress != null) SubLevelProgress.FillAmount = TotalSubLevels > 0 ? (float)currentSublevel / TotalSubLevels : 0f;
    }

    // ------------------------------------------------------------------ win and loss

    public void GameWin()
    {
        if (GameEnded) return;
        GameEnded = true;
        Log.Info("Level " + Save.Level + " won");
        AdsManager.LevelCompletedEvent(_levelPlayed);
        if (EnableSublevelSystem)
        {
            int next = currentSublevel + 1;
            if (next <= TotalSubLevels)
            {
                currentSublevel = next;
                Save.SubLevel = next;
                UpdateSubLevelUI();
            }
            else
            {
                // A win on the cycle's last sub-level closes the cycle: the bar shows it full, the next
                // level starts a new cycle at sub-level 1 (saved with the win), and the dialogue says so.
                _cycleClosed = true;
                currentSublevel = TotalSubLevels;
                Save.SubLevel = 1;
                UpdateSubLevelUI();
            }
        }
        StartRoutine(WinRoutine());
    }

    IEnumerator WinRoutine()
    {
        yield return new WaitGameSeconds(GameWinDelay);
        SetActive(GameWinDialogue, true);
        if (EnableRewardSystem) CalculateRewards(true);
        var save = Save;
        if (save.Level < LastLevel) save.Level++;
        else save.Level = RandomSource.Range(5, 9);
        if (EnableRewardSystem) CalculateRewards(false);
        SetActive(GameWinTitleObject, true);
        if (_cycleClosed) SetActive(SubLevelWinTitleObject, true);
        ORV_SaveSystem.SaveProgress();
    }

    public void GameLoose()
    {
        if (GameEnded) return;
        GameEnded = true;
        _timeAtLoss = LevelTime;
        Log.Info("Level " + Save.Level + " lost");
        AdsManager.LevelFailedEvent(_levelPlayed);
        StartRoutine(LoseRoutine());
    }

    IEnumerator LoseRoutine()
    {
        yield return new WaitGameSeconds(GameLooseDelay);
        SetActive(GameLooseDialogue, true);
        bool offer = EnableReviveSystem && !_revived && AdsManager.IsRewardVideoAvailable(RevivePlacement);
        if (EnableRewardSystem)
        {
            if (offer)
            {
                // The card shows what leaving it pays; a revive pays nothing for this loss.
                _lossUnpaid = true;
                ShowReward((GameReward ?? new RewardData()).BaseAmount);
            }
            else CalculateRewards(false);
        }
        if (offer)
        {
            SetActive(ReviveButton?.Owner, true);
            _reviveCountdown = StartRoutine(ReviveCountdownRoutine());
        }
        else SetActive(ReviveButton?.Owner, false);
    }

    /// <summary>Pays the loss that waited for the revive offer, once, unless the level was revived.</summary>
    void SettleLoss()
    {
        if (!_lossUnpaid || _revived) return;
        _lossUnpaid = false;
        CalculateRewards(false);
    }

    /// <summary>The revive button: shows a rewarded video at <see cref="RevivePlacement"/>; its payout revives the level.</summary>
    public void ReviveGame()
    {
        ButtonPressed();
        // Only from the offer on the lose dialogue, and only once a level.
        if (!GameEnded || _revived || !IsShown(GameLooseDialogue) || !IsShown(ReviveButton?.Owner)) return;
        if (!AdsManager.IsLMAvailable() || !AdsManager.IsLMInitialized()) return;
        _reviveAsked = true;
        Lumora.Lumora.Instance!.ShowRewardedVideo(RevivePlacement);
    }

    void RewardedVideoCompleted(PlacementNames placement)
    {
        // A skipped or failed video pays nothing and so resumes nothing; the offer's countdown goes on.
        if (placement != RevivePlacement || !_reviveAsked || _revived || !GameEnded || !IsLive) return;
        Revive();
    }

    /// <summary>The level goes on: the herder stands at its spawn point, protected for a moment, with a flock, and the timer resumes.</summary>
    void Revive()
    {
        _revived = true;
        _reviveAsked = false;
        _lossUnpaid = false;
        StopRoutine(_reviveCountdown);
        _reviveCountdown = null;
        SetActive(ReviveButton?.Owner, false);
        SetActive(GameLooseDialogue, false);
        SetActive(RewardPanel, false);
        GameEnded = false;
        LevelTime = _timeAtLoss;
        currentTime = TimeText(LevelTime);
        if (TimerText != null) TimerText.Text = currentTime;

        var herder = currentPlayerObj?.Get<PlayerController>();
        herder?.Revive(_spawnPosition, _spawnRotation, ReviveProtection);
        if (CountSheep() == 0)
        {
            if (SpawnManager.instance != null) SpawnManager.instance.SheepSpawn();
            else Log.Warning("No SpawnManager in the scene; the revived level has no flock");
        }
        if (SheepText != null) SheepText.Text = CountText(CountSheep());
        Log.Info("Level " + Save.Level + " revived");
    }

    /// <summary>Counts the revive offer down once a second of game time; it goes away at -1.</summary>
    internal IEnumerator ReviveCountdownRoutine()
    {
        reviveCounter = ReviveCountdown;
        FillRevive();
        while (true)
        {
            yield return new WaitGameSeconds(1f);
            reviveCounter--;
            FillRevive();
            if (reviveCounter <= -1)
            {
                SetActive(ReviveButton?.Owner, false);
                // The offer is gone, so the loss stands; a revive video still on its way settles it instead.
                if (!_reviveAsked) SettleLoss();
                yield break;
            }
        }
    }

    void FillRevive()
    {
        if (ReviveFill == null) return;
        ReviveFill.FillAmount = ReviveCountdown > 0 ? Math.Clamp((float)reviveCounter / ReviveCountdown, 0f, 1f) : 0f;
    }

    /// <summary>Win: the multiplied reward; otherwise the plain one. Either is credited as coins and saved.</summary>
    internal void CalculateRewards(bool win)
    {
        var reward = GameReward ?? new RewardData();
        if (win)
        {
            switch (reward.MultiplierCondition)
            {
                case RewardMultipliers.Level: rewardAmount = Product(currentLevel, reward.BaseAmount); break;
                case RewardMultipliers.Score: rewardAmount = Product(GameManager.Instance.Score, reward.BaseAmount); break;
            }
        }
        else rewardAmount = reward.BaseAmount;
        Save.Coins = ORV_SaveSystem.AddClamped(Save.Coins, rewardAmount);
        ORV_SaveSystem.SaveProgress();
        ShowReward(rewardAmount);
    }

    void ShowReward(int amount)
    {
        if (RewardText != null) RewardText.Text = amount.ToString(CultureInfo.InvariantCulture);
        SetActive(RewardPanel, true);
    }

    static int Product(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    // ------------------------------------------------------------------ buttons

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    public void PauseGame()
    {
        if (PausePlacement != null) AdsManager.ShowAds(PausePlacement);
        else PlacementWarning(PlacementNames.PauseScreen);
        ButtonPressed();
        SetActive(PauseDialogue, true);
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PauseMusicLoop();
        GameTime.Scale = ORVSettings.GetPauseTimeScale();
    }

    public void ResumeGame()
    {
        GameTime.Scale = ORVSettings.GetDefaultTimeScale();
        ButtonPressed();
        SetActive(PauseDialogue, false);
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.ResumMusicLoop();
    }

    /// <summary>From the win and lose dialogues: the end-of-level ad, then the scene reopens on the main menu.</summary>
    public void LoadMainMenu()
    {
        ButtonPressed();
        SettleLoss();
        ShowGamePlayAd();
        ORV_InterfaceController.Instance?.StartMainMenu(Scenes.GamePlay);
        var manager = GameManager.Instance;
        manager.IsRestartGame = false;
        manager.FirstLaunch = true;
    }

    /// <summary>From the pause dialogue: back to the main menu without an ad.</summary>
    public void PauseLoadMainMenu()
    {
        ButtonPressed();
        SettleLoss();
        var manager = GameManager.Instance;
        manager.FirstLaunch = true;
        manager.IsRestartGame = false;
        ORV_InterfaceController.Instance?.StartMainMenu(Scenes.GamePlay);
    }

    /// <summary>Play again (or on to the next level after a win): the scene reopens straight in gameplay.</summary>
    public void ReloadGame()
    {
        ButtonPressed();
        SettleLoss();
        GameManager.Instance.IsRestartGame = true;
        ORV_InterfaceController.Instance?.ReloadGamePlay();
    }

    /// <summary>Alternates the interstitial and the video placements over <see cref="AdCounter"/> exits.</summary>
    internal void ShowGamePlayAd()
    {
        if (currentCounter != 0)
        {
            if (GameplayInterstitialPlacement != null) AdsManager.ShowAds(GameplayInterstitialPlacement);
            else PlacementWarning(PlacementNames.GamePlayInterstitial);
            currentCounter++;
            if (currentCounter >= AdCounter) currentCounter = 0;
        }
        else
        {
            currentCounter = 1;
            if (GameplayVideoPlacement != null) AdsManager.ShowAds(GameplayVideoPlacement);
            else PlacementWarning(PlacementNames.GamePlayVideo);
        }
    }

    static void PlacementWarning(PlacementNames placement) =>
        SharedUtils.ShowWarning_ORV("Placement not defined for " + placement + " in ORVSettings !");

    // ------------------------------------------------------------------ helpers

    LevelsData? LevelAt(int level)
    {
        if (Levels.Length == 0)
        {
            Log.Error("The level table is empty; the level has no time and no sheep");
            return null;
        }
        if (level < 0 || level >= Levels.Length)
        {
            int clamped = Math.Clamp(level, 0, Levels.Length - 1);
            Log.Error("Level " + level + " is not in the level table; playing level " + clamped);
            return Levels[clamped];
        }
        return Levels[level];
    }

    static readonly Dictionary<int, string> TimeTexts = new();
    static readonly Dictionary<int, string> CountTexts = new();

    static string CountText(int n)
    {
        if (!CountTexts.TryGetValue(n, out var text)) CountTexts[n] = text = n.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    // Each value is formatted once per run, so a running level's once-a-second tick allocates nothing.
    static string TimeText(int seconds)
    {
        if (!TimeTexts.TryGetValue(seconds, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
            TimeTexts[seconds] = text;
        }
        return text;
    }

    static bool IsShown(SceneObject? o) => o != null && o.IsLive && o.ActiveSelf;

    static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && o.IsLive) o.SetActive(active);
    }
}
