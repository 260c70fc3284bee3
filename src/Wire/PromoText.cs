namespace VarnelInteractive.VarnelAds;

/// <summary>One promotional sentence of a promoted title, from the second line of the promoted-titles answer.</summary>
public sealed class PromoText
{
    public int Project;
    public string? PromoMessage;
}
