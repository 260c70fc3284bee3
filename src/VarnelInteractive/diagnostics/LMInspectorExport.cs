/*
 * Turns an inspector snapshot into indented JSON text and, on request, into a file. WriteFile
 * calls ToJson, where DocumentOf and its small mappers copy the snapshot into a tree of records
 * that the generated ExportJson context then serialises. The records separate the file from the
 * snapshot's own types: renaming a snapshot member leaves the JSON keys alone, while renaming a
 * record member changes them. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Writes a snapshot as one JSON document, page by page, so that a bug report can carry what the
/// inspector showed. The signature and secret keys are never read into a snapshot, so they cannot be in it.
/// </summary>
internal static partial class LMInspectorExport
{
    /// <summary>
    /// Serialises through the generated type information instead of reflection. A NaN or infinite
    /// number in the snapshot has no JSON form and throws ArgumentException, which WriteFile turns
    /// into false but a direct caller has to handle.
    /// </summary>
    public static string ToJson(LMInspectorSnapshot s) => JsonSerializer.Serialize(DocumentOf(s), ExportJson.Default.Document);

    /// <summary>Writes the snapshot to the file (atomically); false, with the reason logged, when it cannot.</summary>
    public static bool WriteFile(LMInspectorSnapshot s, string path)
    {
        try
        {
            // The path is made absolute first because a bare "a.json" has an empty directory part,
            // which CreateDirectory rejects. Null comes back only for a root path.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            // The JSON is complete before the file write starts, so a failed serialisation leaves
            // an existing file at this path as it was.
            AtomicFile.WriteAllText(path, ToJson(s));
            Log.Info("Ad inspector: exported to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A null or empty path also ends here, since GetFullPath throws ArgumentException
            // types for both. Exceptions outside the filter's four types still reach the caller.
            Log.Error("Ad inspector: could not export to " + path + ": " + e.Message);
            return false;
        }
    }

    // The file's own shape: keys are the camel-cased member names (one spelled out), in declaration order.
    // Enumerations go in as their names and times rounded to the millisecond, as the pages show them.

    internal sealed record Document(
        double TakenAt, bool MediationLayerPresent, bool MediationLayerStarted, PlacementsPage Placements, RequestsPage Requests,
        NetworksPage Networks, PrivacyPage Privacy, ConfigurationPage Configuration, HouseAdsPage HouseAds, AnalyticsPage Analytics);

    internal sealed record PlacementsPage(Source ScreensFrom, List<Screen> Screens, Source SequencesFrom, List<Sequence> Sequences);
    /// <summary>
    /// AppliedAt is left out of the file when null, whereas the other records' null members, such
    /// as TurnIndex, are written as null.
    /// </summary>
    internal sealed record Source([property: JsonPropertyName("source")] string From, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] double? AppliedAt);
    internal sealed record Screen(string Placement, string Type, bool Use);
    internal sealed record Sequence(string Kind, string Placement, string Iteration, IReadOnlyList<string> Entries, int? TurnIndex);

    /// <summary>
    /// NewestFirst is only a name here: the mapping keeps the snapshot's order and does not sort,
    /// so the snapshot has to supply the list newest first.
    /// </summary>
    internal sealed record RequestsPage(int MadeThisRun, int Kept, List<Request> NewestFirst);
    internal sealed record Request(
        int Number, double Time, string Kind, string Placement, bool Forced, string? Iteration, IReadOnlyList<string> Sequence,
        int StartIndex, List<Try> Tried, string? ShownBy, double? SecondsToScreen, string? NothingShownBecause);
    internal sealed record Try(string Network, bool Ready, string? LoadRequested, string Result, string? LastError);

    internal sealed record NetworksPage(string Profile, string Platform, bool TestAds, List<Adapter> Adapters);
    internal sealed record Adapter(
        string Network, bool HasAdapter, bool Started, bool Initialised, bool WithoutIdentifiers, string? StartError,
        IReadOnlyList<string> Serves, string ConsentPassed, List<Identifier> Identifiers, List<AdObject> AdObjects,
        Note? LastLoadAsked, Note? LastError, Profile Profile);
    internal sealed record Identifier(string Name, string Value, bool Test);
    internal sealed record AdObject(string Kind, string Unit, string State, bool OnScreen);
    internal sealed record Note(double Time, string Text);
    internal sealed record Profile(bool Listed, double FillRate, double LatencyMinSeconds, double LatencyMaxSeconds, string Faults);

    /// <summary>
    /// An explicit property name bypasses the camel-case policy, so this key keeps its capital C
    /// while its neighbours, such as consentMeaning, start in lower case.
    /// </summary>
    internal sealed record PrivacyPage(
        string Region, string RegionCheck, [property: JsonPropertyName("ConsentGiven")] int ConsentGiven, string ConsentMeaning,
        bool PersonalisedAds, bool ConsentAssumedForRun);
    internal sealed record ConfigurationPage(string Server, string RegionService, int ProjectId, List<Fetch> Requests, List<Switch> Switches);
    internal sealed record Fetch(double Time, string Request, string Address, string Status, bool Applied, string Note);
    internal sealed record Switch(string Name, string Value, string From);

    internal sealed record HouseAdsPage(bool InBuild, bool Ready, string Server, List<HouseTitle> Titles, List<HouseCreative> Creatives, List<HouseSelection> Selection);
    internal sealed record HouseTitle(int Project, int PromoTexts);
    internal sealed record HouseCreative(int Index, string Name, int Project, string Kind, string File, long? Bytes, string State);
    internal sealed record HouseSelection(string Kind, int Index, string? Name);

    internal sealed record AnalyticsPage(bool Running, long EventsThisRun, List<AnalyticsEvent> NewestFirst);
    /// <summary>
    /// Time is round-trip ("O") date text here, not the rounded number of seconds that requests,
    /// fetches and notes carry.
    /// </summary>
    internal sealed record AnalyticsEvent(string Time, string Category, string Event, double? Value, bool Accepted, string Reason);

    [JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(Document))]
    internal sealed partial class ExportJson : JsonSerializerContext;

    /// <summary>
    /// Arguments are matched to the records by position, and many neighbours share a type. Swapping
    /// two strings or two booleans still compiles but files the values under the wrong keys, so
    /// keep this order in step with the declarations.
    /// </summary>
    static Document DocumentOf(LMInspectorSnapshot s) => new(
        Round(s.TakenAt), s.CoreExists, s.CoreInitialised,
        new PlacementsPage(
            SourceOf(s.PlacementsFromServer),
            s.KitPlacements.Select(p => new Screen(p.Name.ToString(), p.Type.ToString(), p.Use)).ToList(),
            SourceOf(s.SequencesFromServer),
            s.Sequences.Select(r => new Sequence(r.Kind.ToString(), r.Placement.ToString(), r.Iteration.ToString(), r.Entries, r.TurnIndex)).ToList()),
        new RequestsPage(s.RequestCount, Lumora.RequestsKept, s.Requests.Select(RequestOf).ToList()),
        new NetworksPage(s.ProfileSource, s.Platform.ToString(), s.TestAds, s.Networks.Select(AdapterOf).ToList()),
        new PrivacyPage(s.Region, s.RegionNote, s.ConsentGiven, LMInspectorSnapshot.ConsentMeaning(s.ConsentGiven), s.PersonalisedAds, s.ConsentAssumed),
        new ConfigurationPage(s.ConfigServer, s.RegionService, s.ProjectId,
            s.Fetches.Select(f => new Fetch(Round(f.RealTime), f.Kind.ToString(), f.Address, f.Status.ToString(), f.Applied, f.Note)).ToList(),
            s.Switches.Select(sw => new Switch(sw.Name, sw.Value, sw.FromServer ? "server" : "built-in")).ToList()),
        new HouseAdsPage(s.HouseAdsInBuild, s.HouseAdsFetched, s.HouseAdsServer,
            s.HouseTitles.Select(t => new HouseTitle(t.Project, t.PromoTexts)).ToList(),
            s.HouseCreatives.Select(c => new HouseCreative(c.Index, c.Name, c.Project, c.Kind, c.FileLink, c.Bytes, c.State)).ToList(),
            s.HouseSelections.Select(sel => new HouseSelection(sel.Kind, sel.Index, sel.Name)).ToList()),
        new AnalyticsPage(s.AnalyticsRunning, s.AnalyticsTotal,
            s.Analytics.Select(e => new AnalyticsEvent(e.Time.ToString("O", CultureInfo.InvariantCulture), e.Category.ToString(), e.EventId, e.Value, e.Accepted, e.Reason)).ToList()));

    /// <summary>
    /// Without a fetch entry the result is just source "built-in"; an entry with RealTime 12.34567
    /// gives source "server" and appliedAt 12.346.
    /// </summary>
    static Source SourceOf(ConfigFetchEntry? fromServer) =>
        new(fromServer == null ? "built-in" : "server", fromServer is { } e ? Round(e.RealTime) : null);

    /// <summary>
    /// A missing SecondsToScreen stays null instead of becoming 0, which would read as an ad that
    /// appeared at once.
    /// </summary>
    static Request RequestOf(LMRequest r) => new(
        r.Number, Round(r.RealTime), r.Kind.ToString(), r.Placement.ToString(), r.Forced, r.Iteration?.ToString(), r.Sequence, r.StartIndex,
        r.Attempts.Select(a => new Try(a.Network, a.Ready, a.LoadRequested, a.Result.ToString(), a.LastError)).ToList(),
        r.ShownBy, r.SecondsToScreen is { } t ? Round(t) : null, r.NothingShownReason);

    /// <summary>
    /// The profile figures are written even when InProfile is false, so a reader should check
    /// listed before relying on them. Fill rate and latencies are not rounded.
    /// </summary>
    static Adapter AdapterOf(LMInspectorSnapshot.NetworkRow n) => new(
        n.Name, n.HasAdapter, n.Started, n.Initialised, n.WithoutIds, n.StartError, n.Serves, n.Consent,
        n.Identifiers.Select(i => new Identifier(i.Name, i.Value, i.IsTest)).ToList(),
        n.Ads.Select(a => new AdObject(a.Kind, a.UnitId, a.State, a.OnScreen)).ToList(),
        NoteOf(n.LastLoad), NoteOf(n.LastError),
        new Profile(n.InProfile, n.Profile.FillRate, n.Profile.LatencyMinSeconds, n.Profile.LatencyMaxSeconds, LMInspectorPages.Faults(n.Profile.Faults)));

    static Note? NoteOf(Packages.AdNetworks.Sandbox.SandboxNote? note) => note is { } n ? new Note(Round(n.Time), n.Text) : null;

    /// <summary>
    /// Midpoints go to the even digit, so 0.0625 becomes 0.062. NaN and infinity pass through
    /// unchanged and then fail in ToJson.
    /// </summary>
    static double Round(double v) => Math.Round(v, 3);
}
