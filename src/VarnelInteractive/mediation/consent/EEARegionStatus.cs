namespace VarnelInteractive.Lumora;

/// <summary>Whether the device is in the European Economic Area, as the region service answered.</summary>
public enum EEARegionStatus
{
    Unknown = 0,
    InEEA = 1,
    NotInEEA = 2,
}
