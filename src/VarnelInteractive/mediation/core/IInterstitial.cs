namespace VarnelInteractive.Lumora;

/// <summary>A network that shows interstitials.</summary>
public interface IInterstitial
{
    void RequestInterstitial();
    /// <summary>Answers whether an interstitial can be shown now; most networks request one when the answer is no.</summary>
    bool IsInterstitialAvailable();
    bool ShowInterstitial();
}
