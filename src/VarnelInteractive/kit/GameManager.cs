using Kestra.Core;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The kit's process-wide hub, a plain object made on first use. Creating it reads the kit settings and
/// creates the objects that outlive every scene (the fader, then the mediation core); <see cref="InitializeGame"/> makes sure the
/// progress is loaded and tells the screens so. Its fields carry the chosen character and the flow's flags
/// from one screen to the next.
/// </summary>
public sealed class GameManager
{
    public delegate void onGameInitialized();
    public delegate void onStartCounterCompleted();

    static GameManager? _instance;

    /// <summary>Raised by every <see cref="InitializeGame"/>; a subscriber that wants one call removes itself.</summary>
    public event onGameInitialized? OnGameInitialized;

    /// <summary>Raised when the gameplay start counter ends.</summary>
    public event onStartCounterCompleted? OnStartCounterCompleted;

    public int CurrentLevel;
    public int CurrentPlayer;
    public int Score;
    public bool FirstLaunch;
    public bool IsRestartGame;
    /// <summary>How often the main menu has opened this run (the first is the one after the splash).</summary>
    public int MenuOpenings;
    public Scenes NextSceneToLoad = Scenes.SplashScreen;
    /// <summary>The gameplay controller of the current scene; refreshed by <see cref="InitializeGC"/>.</summary>
    public ORV_GamePlay? GC;

    GameManager()
    {
        FirstLaunch = true;
    }

    public static GameManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var manager = new GameManager();
            // The identity and log switch come from the kit settings, so the kit's messages show from here on.
            ORVSettings.OverrideSharedData();
            // The persistent objects are made before the manager is published; they must not ask for it meanwhile.
            var fader = new SceneObject("FadeSystem");
            fader.Add<FadeSystem>();
            var mediation = new SceneObject("Lumora");
            mediation.Add<Lumora.Lumora>();
            _instance = manager;
            return manager;
        }
    }

    /// <summary>Loads or creates the progress the first time, then raises <see cref="OnGameInitialized"/> (every time).</summary>
    public void InitializeGame()
    {
        if (SaveData.Instance == null)
        {
            SaveData.Instance = new SaveData();
            ORV_SaveSystem.LoadProgress();
            // Before anything can spend or earn: a purchase cut off by a crash is finished first.
            ORV_PurchaseJournal.Recover();
        }
        OnGameInitialized?.Invoke();
    }

    /// <summary>Whether the sound controller exists and has not been destroyed.</summary>
    public bool IsSFXControllerAvailable() => ORV_SFXController.Instance is { IsLive: true };

    public void StartCounterComplete() => OnStartCounterCompleted?.Invoke();

    /// <summary>Points <see cref="GC"/> at the scene's gameplay controller (null when the scene has none).</summary>
    public void InitializeGC() => GC = SceneObject.FindFirst<ORV_GamePlay>();

    public void UpdateScore(int ScoreValue)
    {
        Score = (int)Math.Clamp((long)Score + ScoreValue, int.MinValue, int.MaxValue);
        Controller()?.UpdateScore();
    }

    public void GameWin() => Controller()?.GameWin();

    public void GameLoose() => Controller()?.GameLoose();

    /// <summary>Shows the amount as the reward text; no coins change.</summary>
    public void UpdateRewards(int RewardAmount) => Controller()?.OverrideRewardsValue(RewardAmount);

    // After a scene change GC points at the old scene's controller until the new one refreshes it.
    ORV_GamePlay? Controller() => GC != null && GC.IsLive ? GC : null;

    /// <summary>A fresh process as far as the manager is concerned (tests).</summary>
    internal static void ForgetInstance() => _instance = null;
}
