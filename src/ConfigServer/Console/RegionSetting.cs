namespace ConfigServer;

/// <summary>
/// The region answer as the database keeps it: a row of "server_settings" named <see cref="Name"/>
/// holding the answer's name, so that every replica on one database answers the same. A database
/// without the row (or with a value this server does not know) answers <see cref="Default"/>.
/// </summary>
internal static class RegionSetting
{
    public const string Name = "region";
    public const RegionAnswer Default = RegionAnswer.NotInEEA;

    public static RegionAnswer Parse(string? stored) =>
        Enum.TryParse(stored, ignoreCase: false, out RegionAnswer answer) && Enum.IsDefined(answer) && answer.ToString() == stored ? answer : Default;
}
