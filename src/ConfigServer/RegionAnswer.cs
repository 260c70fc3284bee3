namespace ConfigServer;

/// <summary>What the region service answers every device: a server setting, for tests and demonstrations.</summary>
public enum RegionAnswer
{
    /// <summary>Inside the European Economic Area: the consent dialogue is needed.</summary>
    InEEA = 0,
    NotInEEA = 1,
    /// <summary>An answer that holds no record (a JSON null).</summary>
    Unknown = 2,
    /// <summary>The service is down: HTTP 503.</summary>
    Failing = 3,
}
