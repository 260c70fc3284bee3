using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>The native-ad networks of one placement, in the order they are tried, and how to walk them.</summary>
public sealed class NativeAdSequence
{
    /// <summary>Networks that can serve this kind of ad. The numbers travel in server answers and the asset.</summary>
    public enum AdvertType
    {
        NONE = 0,
        FACEBOOKNATIVEAD = 1,
    }

    public IterationTypes IterationType;
    public PlacementNames PlacementName;
    public List<AdvertType> NetworkList;

    public NativeAdSequence()
    {
        NetworkList = new List<AdvertType>();
    }

    public NativeAdSequence(IterationTypes iterationType, PlacementNames placementName)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = new List<AdvertType>();
    }

    /// <summary>Takes the given list as its own (not a copy).</summary>
    public NativeAdSequence(IterationTypes iterationType, PlacementNames placementName, List<AdvertType> networkList)
    {
        IterationType = iterationType;
        PlacementName = placementName;
        NetworkList = networkList;
    }
}
