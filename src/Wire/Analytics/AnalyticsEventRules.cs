using System.Globalization;

namespace VarnelInteractive.Shared;

/// <summary>
/// What the analytics service accepts, written once for the game (which refuses before storing) and
/// the server (which refuses what arrives). Each check answers null when the event is fine, else the
/// reason in words.
/// </summary>
public static class AnalyticsEventRules
{
    public const int MaxProgressionParts = 3;
    public const int MaxDesignParts = 5;
    public const int MaxPartLength = 32;
    public const string Punctuation = "-_.()!?";

    /// <summary>The progression statuses, as written in an event id.</summary>
    public static readonly IReadOnlyList<string> Statuses = ["Start", "Complete", "Fail"];

    /// <summary>
    /// Checks the parts of a progression event; trailing missing parts are fine (callers fill fixed
    /// slots) and <paramref name="count"/> tells how many are given.
    /// </summary>
    public static string? CheckProgressionParts(IReadOnlyList<string?> parts, out int count)
    {
        ArgumentNullException.ThrowIfNull(parts);
        count = parts.Count;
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

    /// <summary>
    /// Checks a stored event as the server receives it: a category name, the event id as the game
    /// wrote it (progression: the status and its parts joined by ":") and the value.
    /// </summary>
    public static string? CheckEvent(string? category, string? eventId, double? value)
    {
        switch (category)
        {
            case "Progression":
                if (value != null) return "a progression event has no value";
                string[] parts = (eventId ?? "").Split(':');
                if (!Statuses.Contains(parts[0])) return "the progression status is not Start, Complete or Fail";
                // The game writes no empty trailing part, so one here is a part that is missing.
                if (parts.Length > 1 && parts[^1].Length == 0) return "progression part " + (parts.Length - 1) + " is empty";
                return CheckProgressionParts(parts[1..], out _);
            case "Design":
                return CheckDesign(eventId, value);
            default:
                return "the category is not Progression or Design";
        }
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
