namespace VarnelInteractive.Shared;

/// <summary>
/// The project record that the configuration server answers to the project request: the switches
/// that override the kit settings at start. A key the answer leaves out keeps the default here.
/// </summary>
public sealed class ORVVariables
{
    public bool TestAds;
    public bool ShowAds = true;
    public bool ShowCrossPromo;
    public bool EnableLog;
    /// <summary>A value of the kit's campaign enumeration.</summary>
    public int CampaignType;
    /// <summary>A campaign value as well; it becomes the kit's universal-ads switch.</summary>
    public int CampaignOverride;
    /// <summary>
    /// Least seconds between two full-screen ads (0: no cap). Optional: a server that does not send it
    /// leaves the kit's own setting in force.
    /// </summary>
    public int? FullScreenAdInterval;
}
