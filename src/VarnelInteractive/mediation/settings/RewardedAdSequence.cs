using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>The rewarded-video networks of one placement, in the order they are tried, and how to walk them.</summary>
public sealed class RewardedAdSequence
{
    /// <summary>Networks that can serve this kind of ad. The numbers travel in server answers and the asset.</summary>
    public enum AdvertType
    {
        NONE = 0,
        ADMOBREWARDEDVIDEO = 1,
        ADCOLONYREWARDEDVIDEO = 2,
        APPLOVINREWARDEDVIDEO = 3,
        FACEBOOKREWARDEDVIDEO = 4,
        INMOBIREWARDEDVIDEO = 5,
        IRONSOURCEREWARDEDVIDEO = 6,
        LEADBOLTREWARDEDVIDEO = 7,
        KESTRAADSREWARDEDVIDEO = 8,
        VUNGLEREWARDEDVIDEO = 9,
    }

    public IterationTypes IterationType;
    public PlacementNames PlacementName;
    public List<AdvertType> NetworkList;

    public RewardedAdSequence()
    {
        NetworkList = new List<AdvertType>();
    }

    public RewardedAdSequence(IterationTypes iterationType, PlacementNames placementName)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = new List<AdvertType>();
    }

    /// <summary>Takes the given list as its own (not a copy).</summary>
    public RewardedAdSequence(IterationTypes iterationType, PlacementNames placementName, List<AdvertType> networkList)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = networkList;
    }
}
