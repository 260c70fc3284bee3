using System.Collections;
using Kestra.Core;
using Kestra.Routines;
using Kestra.Time;

namespace VarnelInteractive.Orvane;

/// <summary>The first scene's component: initialise the game, play the splash sound, wait, fade into "GamePlay".</summary>
public sealed class ORV_SplashScreen : Component
{
    /// <summary>Seconds of game time the splash stays up once the game manager is ready.</summary>
    public float WaitTime = 3f;

    protected override void OnBegin()
    {
        GameTime.TargetFrameRate = 60;
        var manager = GameManager.Instance;
        manager.OnGameInitialized += Initialized;
        manager.InitializeGame();
        if (manager.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.GameSplash);
    }

    void Initialized()
    {
        // Until the start-up configuration fetch exists, the splash starts the mediation layer itself.
        Lumora.Lumora.Instance?.Init();
        StartRoutine(Splash());
        GameManager.Instance.OnGameInitialized -= Initialized;
    }

    IEnumerator Splash()
    {
        yield return new WaitGameSeconds(WaitTime);
        // Always through the fader, whatever the settings say about panel fades.
        FadeSystem.Instance?.LoadScene(nameof(Scenes.GamePlay));
    }
}
