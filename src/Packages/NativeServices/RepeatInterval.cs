namespace Packages.NativeServices;

/// <summary>How often a scheduled notification comes back after its first fire date.</summary>
public enum RepeatInterval
{
    None,
    Minute,
    Hour,
    Day,
    Week,
    Month,
    Year,
}
