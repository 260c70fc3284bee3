namespace Packages.AdNetworks.AdColony;

/// <summary>Options of the configure call: the privacy consent and the orientations ads may use.</summary>
public sealed class ZoneOptions
{
    public bool ConsentRequired { get; set; }

    /// <summary>"1" when the user consented, "0" when not.</summary>
    public string ConsentString { get; set; } = "";

    public ZoneOrientation Orientation { get; set; } = ZoneOrientation.All;
}
