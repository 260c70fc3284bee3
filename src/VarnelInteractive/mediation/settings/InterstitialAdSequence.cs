using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>The interstitial networks of one placement, in the order they are tried, and how to walk them.</summary>
public sealed class InterstitialAdSequence
{
    /// <summary>Networks that can serve this kind of ad. The numbers travel in server answers and the asset.</summary>
    public enum AdvertType
    {
        NONE = 0,
        ADMOBSTATICNTERSTITIAL = 1,
        ADCOLONYVIDEOINTERSTITIAL = 2,
        APPLOVINVIDEOINTERSTITIAL = 3,
        FACEBOOKINTERSTITIAL = 4,
        INMOBIINTERSTITIAL = 5,
        IRONSOURCEINTERSTITIAL = 6,
        LEADBOLTSTATICNTERSTITIAL = 7,
        KESTRAADSVIDEOINTERSTITIAL = 8,
        VUNGLEVIDEOINTERSTITIAL = 9,
    }

    public IterationTypes IterationType;
    public PlacementNames PlacementName;
    public List<AdvertType> NetworkList;

    public InterstitialAdSequence()
    {
        NetworkList = new List<AdvertType>();
    }

    public InterstitialAdSequence(IterationTypes iterationType, PlacementNames placementName)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = new List<AdvertType>();
    }

    /// <summary>Takes the given list as its own (not a copy).</summary>
    public InterstitialAdSequence(IterationTypes iterationType, PlacementNames placementName, List<AdvertType> networkList)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = networkList;
    }
}
