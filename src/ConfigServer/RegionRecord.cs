namespace ConfigServer;

/// <summary>The region service's answer record: whether the request comes from the European Economic Area (or cannot be placed).</summary>
internal sealed class RegionRecord
{
    public bool is_request_in_eea_or_unknown;
}
