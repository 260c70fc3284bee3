using System.Globalization;
using Kestra.Core;
using Kestra.Platform;

namespace Packages.GameAnalytics;

/// <summary>
/// The analytics service on the desktop: it sits on the object made from the template at
/// <see cref="TemplatePath"/>, which gives it the title's keys. After <see cref="StartSession"/>
/// it checks every event as the service would, appends the accepted ones to
/// "analytics.jsonl" in the persistent data folder and refuses the rest with a logged reason.
/// Main thread only.
/// </summary>
public sealed class AnalyticsService : Component
{
    public const string TemplatePath = "GameAnalytics/GameAnalytics";
    public const string FileName = "analytics.jsonl";

    /// <summary>The title's keys; set by the template.</summary>
    public AnalyticsKeys? Keys;

    AnalyticsJournal? _journal;

    public bool IsStarted { get; private set; }

    /// <summary>This session's id (32 hex digits), empty until started.</summary>
    public string SessionId { get; private set; } = "";

    /// <summary>The last events asked for, with what became of them.</summary>
    public RecentEvents Recent { get; } = new();

    /// <summary>Where accepted events go.</summary>
    public static string FilePath => Path.Combine(AppInfo.DataFolder, FileName);

    /// <summary>
    /// Starts a session: needs both keys. Answers whether the service is running; a second call
    /// keeps the running session.
    /// </summary>
    public bool StartSession()
    {
        if (IsStarted) return true;
        if (Keys == null || string.IsNullOrWhiteSpace(Keys.GameKey))
        {
            Log.Warning("Analytics: cannot start, the game key is missing");
            return false;
        }
        if (string.IsNullOrWhiteSpace(Keys.SecretKey))
        {
            Log.Warning("Analytics: cannot start, the secret key is missing");
            return false;
        }
        SessionId = Guid.NewGuid().ToString("N");
        _journal = AnalyticsJournal.Open(FilePath);
        IsStarted = true;
        Log.Info("Analytics: session " + SessionId + " started");
        return true;
    }

    /// <summary>The sender of the event file, once <see cref="StartSending"/> started it.</summary>
    public AnalyticsSender? Sender { get; private set; }

    /// <summary>
    /// Sends the events in the event file (this session's and those earlier runs left unsent) to the
    /// studio's server at the base address. Answers whether sending started; a running session only.
    /// </summary>
    public bool StartSending(string baseAddress)
    {
        if (Sender != null) return true;
        if (!IsStarted || string.IsNullOrWhiteSpace(baseAddress)) return false;
        var sender = Owner.Add<AnalyticsSender>();
        if (!sender.Begin(baseAddress, Keys!, FilePath))
        {
            SceneObject.Destroy(sender);
            return false;
        }
        Sender = sender;
        Log.Info("Analytics: sending events to " + baseAddress);
        return true;
    }

    /// <summary>
    /// A progression event: a status and one to three parts, outermost first ("World", "Level", "Phase").
    /// Trailing null or empty parts are ignored. Answers whether it was accepted.
    /// </summary>
    public bool RecordProgress(ProgressStatus status, params string?[] parts)
    {
        parts ??= [];
        string? reason = EventRules.CheckProgression(status, parts, out string eventId);
        return Record(EventCategory.Progression, eventId, null, reason);
    }

    /// <summary>A design event: an id of one to five parts separated by ":", and a value if it has one.</summary>
    public bool RecordDesign(string id, double? value = null)
    {
        string? reason = EventRules.CheckDesign(id, value);
        return Record(EventCategory.Design, id ?? "", value, reason);
    }

    bool Record(EventCategory category, string eventId, double? value, string? reason)
    {
        // Nothing is checked or sent before the session exists, as with the service itself.
        if (!IsStarted) reason = "the session has not been started";
        DateTime now = DateTime.UtcNow;
        Recent.Add(new AnalyticsEntry(now, category, eventId, value, reason == null, reason ?? ""));
        if (reason != null)
        {
            Log.Warning("Analytics: refused " + (category == EventCategory.Progression ? "progression" : "design")
                + " event '" + Clip(eventId) + "': " + reason);
            return false;
        }
        _journal?.Append(new JournalLine
        {
            Time = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            SessionId = SessionId,
            Category = category,
            EventId = eventId,
            Value = value,
        });
        return true;
    }

    protected override void OnRemoved()
    {
        _journal?.Dispose();
        _journal = null;
        IsStarted = false;
    }

    // A refused id can be anything a caller passed; keep the log line readable.
    static string Clip(string text) => LogText.Outside(text, 100);
}
