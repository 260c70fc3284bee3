using System.Globalization;

namespace Packages.GameAnalytics;

/// <summary>
/// What the service accepts, checked before anything is stored. Each check answers null when the
/// event is fine, else the reason in words.
/// </summary>
internal static class EventRules
{
    public const int MaxProgressionParts = 3;
    public const int MaxDesignParts = 5;
    public const int MaxPartLength = 32;
    const string Punctuation = "-_.()!?";

    /// <summary>
    /// Checks a progression event; on success <paramref name="eventId"/> is the status and the
    /// given parts joined by ":". Trailing missing parts are fine (callers fill fixed slots).
    /// </summary>
    public static string? CheckProgression(ProgressStatus status, IReadOnlyList<string?> parts, out string eventId)
    {
        eventId = AskedProgression(status, parts);
        if (!Enum.IsDefined(status))
            return "status " + ((int)status).ToString(CultureInfo.InvariantCulture) + " is not Start, Complete or Fail";
        int count = parts.Count;
        while (count > 0 && string.IsNullOrEmpty(parts[count - 1])) count--;
        if (count == 0) return "a progression event needs at least one part";
        if (count > MaxProgressionParts)
            return "a progression event has at most " + MaxProgressionParts + " parts, got " + count;
        for (int i = 0; i < count; i++)
        {
            if (string.IsNullOrEmpty(parts[i]))
                return "progression part " + (i + 1) + " is missing while part " + count + " is given";
            string? bad = CheckPart("progression part " + (i + 1), parts[i]!);
            if (bad != null) return bad;
        }
        eventId = status + ":" + string.Join(':', parts.Take(count));
        return null;
    }

    /// <summary>Checks a design event: one to five non-empty parts separated by ":", a finite value if any.</summary>
    public static string? CheckDesign(string? id, double? value)
    {
        if (string.IsNullOrEmpty(id)) return "the design id is empty";
        string[] parts = id.Split(':');
        if (parts.Length > MaxDesignParts)
            return "a design id has at most " + MaxDesignParts + " parts, got " + parts.Length;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0) return "design id part " + (i + 1) + " is empty";
            string? bad = CheckPart("design id part " + (i + 1), parts[i]);
            if (bad != null) return bad;
        }
        // The event file is JSON, which has no NaN or infinity; the service refuses them.
        if (value is { } v && !double.IsFinite(v)) return "the design value is not a finite number";
        return null;
    }

    /// <summary>The progression event id as asked, for the record of a refusal.</summary>
    static string AskedProgression(ProgressStatus status, IReadOnlyList<string?> parts)
    {
        int count = parts.Count;
        while (count > 0 && string.IsNullOrEmpty(parts[count - 1])) count--;
        string head = Enum.IsDefined(status) ? status.ToString() : ((int)status).ToString(CultureInfo.InvariantCulture);
        return count == 0 ? head : head + ":" + string.Join(':', parts.Take(count).Select(p => p ?? ""));
    }

    // Letters and digits are ASCII only: ids travel to tools that group and match them byte for byte.
    static string? CheckPart(string what, string part)
    {
        if (part.Length > MaxPartLength) return what + " is longer than " + MaxPartLength + " characters";
        foreach (char c in part)
        {
            if (char.IsAsciiLetterOrDigit(c) || c == ' ' || Punctuation.Contains(c)) continue;
            return what + " has the character " + Show(c) + " (allowed: letters, digits, blanks and " + Punctuation + ")";
        }
        return null;
    }

    static string Show(char c) => char.IsControl(c) || char.IsWhiteSpace(c) || char.IsSurrogate(c)
        ? "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture)
        : "'" + c + "'";
}
