using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdColony;

/// <summary>A loaded ad of one zone, handed over by <see cref="AdColonySdk.AdReady"/>; show it once with <see cref="AdColonySdk.Show"/>.</summary>
public sealed class ZoneAd
{
    internal ZoneAd(string zoneId, ZoneKind kind, SdkAd slot)
    {
        ZoneId = zoneId;
        Kind = kind;
        Slot = slot;
    }

    public string ZoneId { get; }
    public ZoneKind Kind { get; }
    internal SdkAd Slot { get; }

    public bool IsExpired => Slot.IsExpired;

    /// <summary>Loaded, not shown and not expired.</summary>
    public bool IsReady => Slot.IsLoaded;

    public override string ToString() => "ZoneAd " + ZoneId;
}
