namespace VarnelInteractive.Lumora;

/// <summary>A network that shows banners.</summary>
public interface IBanner
{
    void RequestBanner();
    void SetBannerSizeAndPosition();
    /// <summary>Answers whether a banner can be shown now; most networks request one when the answer is no.</summary>
    bool IsBannerAvailable();
    bool ShowBanner();
    void HideBanner();
}
