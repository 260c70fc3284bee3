namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>Banner heights; both span the width of the screen.</summary>
public enum AudienceStripSize
{
    Height50,
    Height90,
}
