using System.Globalization;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Routines;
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
// The gameplay frame and the level's pieces in game/ (spawner, herder, sheep, level table) use each other:
// the one tie between kit/ and game/, allowed by the folder layer test.
public sealed partial class ORV_GamePlay : Component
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
}
