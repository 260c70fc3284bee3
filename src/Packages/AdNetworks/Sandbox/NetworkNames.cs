namespace Packages.AdNetworks.Sandbox;

/// <summary>How a network is named on its test ads and in its SDK's log lines.</summary>
public static class NetworkNames
{
    public static string Display(AdNetwork n) => n switch
    {
        AdNetwork.FacebookAudienceNetwork => "Facebook Audience Network",
        _ => n.ToString(),
    };
}
