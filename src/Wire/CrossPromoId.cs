namespace VarnelInteractive.VarnelAds;

/// <summary>A title to promote, from the first line of the promoted-titles answer.</summary>
public sealed class CrossPromoId
{
    public int Project;
}
