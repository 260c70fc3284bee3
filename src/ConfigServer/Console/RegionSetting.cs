namespace ConfigServer;

/// <summary>What the region service answers, shared by the host (command line, tests) and the console; kept in memory.</summary>
public sealed class RegionSetting(RegionAnswer initial)
{
    volatile RegionAnswer _value = initial;

    public RegionAnswer Value
    {
        get => _value;
        set => _value = value;
    }
}
