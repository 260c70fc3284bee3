using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>The banner networks of one placement, in the order they are tried, and how to walk them.</summary>
public sealed class BannerAdSequence
{
    /// <summary>Networks that can serve this kind of ad. The numbers travel in server answers and the asset.</summary>
    public enum AdvertType
    {
        NONE = 0,
        ADMOBBANNER = 1,
        APPLOVINBANNER = 2,
        FACEBOOKBANNER = 3,
        INMOBIBANNER = 4,
        IRONSOURCEBANNER = 5,
        KESTRAADSBANNER = 6,
    }

    public IterationTypes IterationType;
    public PlacementNames PlacementName;
    public List<AdvertType> NetworkList;

    public BannerAdSequence()
    {
        NetworkList = new List<AdvertType>();
    }

    public BannerAdSequence(IterationTypes iterationType, PlacementNames placementName)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = new List<AdvertType>();
    }

    /// <summary>Takes the given list as its own (not a copy).</summary>
    public BannerAdSequence(IterationTypes iterationType, PlacementNames placementName, List<AdvertType> networkList)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = networkList;
    }
}
