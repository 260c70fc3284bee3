using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Shared;

/// <summary>The two lines of the promoted-titles answer: the titles, then their promotional sentences.</summary>
public sealed class CrossPromoAnswer
{
    public CrossPromoAnswer(CrossPromoId[] titles, PromoText[] texts)
    {
        Titles = titles;
        Texts = texts;
    }

    public CrossPromoId[] Titles { get; }

    public PromoText[] Texts { get; }
}
