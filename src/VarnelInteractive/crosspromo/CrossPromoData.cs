namespace VarnelInteractive.VarnelAds;

/// <summary>A promoted title with its promotional sentences, in the order the server sent them.</summary>
public sealed class CrossPromoData
{
    public int Project;
    public List<string> PromoMessage = new();

    public CrossPromoData(int project)
    {
        Project = project;
    }
}
