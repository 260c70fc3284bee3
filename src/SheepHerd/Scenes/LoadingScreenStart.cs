using System.Collections;
using System.Globalization;
using Kestra.Core;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Time;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using KitScenes = VarnelInteractive.Orvane.Scenes;

namespace SheepHerd.Scenes;

/// <summary>
/// Holds the kit's loading screen back until the game is ready for it: the game manager's hand-shake,
/// the scene to load next and the house-ad engine. The screen shows its native house ad only once, as
/// it starts, so it waits (in real seconds, up to <see cref="HouseAdsTimeLimit"/>) for the engine to
/// have its creatives, or for house ads to be plainly out of reach in this run, before it is enabled.
/// </summary>
public sealed class LoadingScreenStart : Component
{
    /// <summary>The kit's screen, built disabled; enabled here when the wait is over.</summary>
    public ORV_LoadingScreen? Screen;

    /// <summary>The scene to load when the run starts here; a title that comes here later has set its own.</summary>
    public KitScenes? NextScene;

    /// <summary>Real seconds to wait for the house ads before the screen goes on without them.</summary>
    public float HouseAdsTimeLimit = 10f;

    protected override void OnBegin()
    {
        var manager = GameManager.Instance;
        manager.OnGameInitialized += Initialized;
        manager.InitializeGame();
    }

    void Initialized()
    {
        var manager = GameManager.Instance;
        manager.OnGameInitialized -= Initialized;
        if (NextScene is { } next) manager.NextSceneToLoad = next;
        StartRoutine(WaitForHouseAds());
    }

    IEnumerator WaitForHouseAds()
    {
        double until = GameTime.RealSinceStart + HouseAdsTimeLimit;
        while (!HouseAdsSettled())
        {
            if (GameTime.RealSinceStart >= until)
            {
                Log.Warning("Loading screen: house ads not ready after "
                    + HouseAdsTimeLimit.ToString(CultureInfo.InvariantCulture) + " s; going on without them");
                break;
            }
            yield return null;
        }
        if (Screen != null) Screen.Enabled = true;
    }

    /// <summary>The engine has its creatives, or this run will never have them.</summary>
    static bool HouseAdsSettled()
    {
        var mediation = VarnelInteractive.Lumora.Lumora.Instance;
        if (mediation != null && mediation.IsCrossPromoInitialized()) return true;
        // No server to ask, or no project to ask for: the start-up fetch never starts the layer.
        if (WebSettings.Offline || ORVSettings.GetProjectID() == -1) return true;
        // Started with house ads switched off (by the server's project record or the settings).
        return mediation is { IsInitialized: true } && !ORVSettings.IsCrossPromoEnabled();
    }
}
