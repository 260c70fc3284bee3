using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>House-ad impressions and clicks, sent as design events.</summary>
public interface ICrossPromoEvents
{
    void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName);
    void CrossPromoAdClicked(AdTypes adType, string ApplicationName);
}
