namespace VarnelInteractive.Shared;

/// <summary>
/// Strict reading of enumeration member names from outside text: the exact, case-sensitive name of
/// a declared member and nothing else (no numbers, no spaces, no combined names), so a name this
/// build does not know can never turn into some other member.
/// </summary>
public static class EnumNames
{
    public static bool TryParse<TEnum>(string? text, out TEnum value) where TEnum : struct, Enum
    {
        if (text != null && Table<TEnum>.ByName.TryGetValue(text, out value)) return true;
        value = default;
        return false;
    }

    /// <summary>Whether the number is the value of a declared member.</summary>
    public static bool IsDefined<TEnum>(int number) where TEnum : struct, Enum => Table<TEnum>.Numbers.Contains(number);

    static class Table<TEnum> where TEnum : struct, Enum
    {
        public static readonly Dictionary<string, TEnum> ByName = Enum.GetValues<TEnum>()
            .ToDictionary(v => v.ToString(), v => v, StringComparer.Ordinal);

        public static readonly HashSet<int> Numbers = Enum.GetValues<TEnum>()
            .Select(v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
    }
}
