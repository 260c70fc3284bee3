namespace VarnelInteractive.Lumora;

/// <summary>A network that shows native ads.</summary>
public interface INativeAd
{
    void RequestNativeAd();
    bool IsNativeAdAvailable();
    bool ShowNativeAd();
}
