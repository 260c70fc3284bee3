using System.Collections;
using Kestra.Core;
using Kestra.Routines;
using Kestra.Scenes;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The loading-screen scene's component: loads <see cref="GameManager.NextSceneToLoad"/> asynchronously
/// behind a progress bar or a spinning icon, with activation held back until the bar is nearly full,
/// and activates it under a fade.
/// </summary>
public sealed class ORV_LoadingScreen : Component
{
    public enum LoadingTypes
    {
        Bar = 0,
        Icon = 1,
    }

    /// <summary>Seconds of game time before the load starts.</summary>
    public float DelayTime = 3f;
    public LoadingTypes LoadingType = LoadingTypes.Bar;
    public SceneObject? LoadingBar;
    /// <summary>Drives activation even while the icon is the indicator shown.</summary>
    public UiImage? LoadingBarFill;
    public SceneObject? LoadingIcon;
    public SceneLoadOperation? Async;
    /// <summary>Set once activation has started; never cleared.</summary>
    public bool LevelLoadComplete;
    public AdPlacements? NativePlacement;

    protected override void OnBegin()
    {
        var placement = ORVSettings.GetPlacementByName(PlacementNames.LoadingScreen);
        if (placement != null) AdsManager.ShowAds(placement);
        else SharedUtils.ShowWarning_ORV("Placement not defined for " + nameof(PlacementNames.LoadingScreen) + " in ORVSettings !");
        NativePlacement = ORVSettings.GetPlacementByName(PlacementNames.LoadingScreen);
        if (NativePlacement != null) AdsManager.ShowNativeAd(PlacementNames.LoadingScreen);
        AdsManager.ShowCrosspromoNativeAd();

        LoadingBar?.SetActive(false);
        LoadingIcon?.SetActive(false);
        if (LoadingBarFill != null) LoadingBarFill.FillAmount = 0f;
        if (LoadingType == LoadingTypes.Icon) LoadingIcon?.SetActive(true);
        else LoadingBar?.SetActive(true);

        StartRoutine(Load());
    }

    IEnumerator Load()
    {
        yield return new WaitGameSeconds(DelayTime);
        Async = SceneDirector.LoadAsync(GameManager.Instance.NextSceneToLoad.ToString());
        if (Async == null) yield break;
        Async.AllowActivation = false;
        yield return Async;
    }

    protected override void OnFrame()
    {
        if (Async == null || Async.IsDone || LoadingBarFill == null) return;
        float fill = LoadingBarFill.FillAmount;
        float dt = GameTime.Delta;
        if (fill < 0.8f)
        {
            LoadingBarFill.FillAmount = Lerp(fill, Async.Progress, dt);
            return;
        }
        if (fill != 1f) LoadingBarFill.FillAmount = Lerp(fill, 1f, dt * 5f);
        // Tested also once the fill has reached 1, so a bar that filled before the load was ready
        // still activates when the load gets there.
        if (LoadingBarFill.FillAmount >= 0.98f && Async.Progress >= 0.9f && !LevelLoadComplete)
        {
            LevelLoadComplete = true;
            StartRoutine(Activate());
        }
    }

    IEnumerator Activate()
    {
        var manager = GameManager.Instance;
        if (manager.NextSceneToLoad == Scenes.GamePlay && manager.IsSFXControllerAvailable())
            ORV_SFXController.Instance!.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        if (NativePlacement != null) AdsManager.HideNativeAd(PlacementNames.LoadingScreen);
        AdsManager.HideCrosspromoNativeAd();
        AdsManager.HideBanner();
        FadeSystem.Instance?.LoadScene((string?)null);
        yield return new WaitGameSeconds(1f);
        if (Async != null) Async.AllowActivation = true;
        yield return null;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
