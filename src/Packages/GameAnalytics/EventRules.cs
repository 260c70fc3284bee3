using System.Globalization;
using VarnelInteractive.Shared;

namespace Packages.GameAnalytics;

/// <summary>
/// What the service accepts, checked before anything is stored (the rules are the server's too). Each check answers null when the
/// event is fine, else the reason in words.
/// </summary>
internal static class EventRules
{
    public const int MaxProgressionParts = AnalyticsEventRules.MaxProgressionParts;
    public const int MaxDesignParts = AnalyticsEventRules.MaxDesignParts;
    public const int MaxPartLength = AnalyticsEventRules.MaxPartLength;

    /// <summary>
    /// Checks a progression event; on success <paramref name="eventId"/> is the status and the
    /// given parts joined by ":". Trailing missing parts are fine (callers fill fixed slots).
    /// </summary>
    public static string? CheckProgression(ProgressStatus status, IReadOnlyList<string?> parts, out string eventId)
    {
        eventId = AskedProgression(status, parts);
        if (!Enum.IsDefined(status))
            return "status " + ((int)status).ToString(CultureInfo.InvariantCulture) + " is not Start, Complete or Fail";
        string? bad = AnalyticsEventRules.CheckProgressionParts(parts, out int count);
        if (bad != null) return bad;
        eventId = status + ":" + string.Join(':', parts.Take(count));
        return null;
    }

    /// <summary>Checks a design event: one to five non-empty parts separated by ":", a finite value if any.</summary>
    public static string? CheckDesign(string? id, double? value) => AnalyticsEventRules.CheckDesign(id, value);

    /// <summary>The progression event id as asked, for the record of a refusal.</summary>
    static string AskedProgression(ProgressStatus status, IReadOnlyList<string?> parts)
    {
        int count = parts.Count;
        while (count > 0 && string.IsNullOrEmpty(parts[count - 1])) count--;
        string head = Enum.IsDefined(status) ? status.ToString() : ((int)status).ToString(CultureInfo.InvariantCulture);
        return count == 0 ? head : head + ":" + string.Join(':', parts.Take(count).Select(p => p ?? ""));
    }
}
