namespace VarnelInteractive.Lumora;

/// <summary>A native-ad network whose shown ad the core can take down (the Facebook adapter).</summary>
internal interface IHidesNativeAd
{
    void HideNativeAd();
}
