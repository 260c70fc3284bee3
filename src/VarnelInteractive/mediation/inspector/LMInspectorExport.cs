/*
 * Turns an inspector snapshot into indented JSON text and, on request, puts that text in a file.
 * ToJson opens the root object and passes a single writer through six section methods in a fixed
 * order, which is also the order of the keys in the output; WriteFile calls ToJson and hands the
 * finished text to the atomic file writer. The sections share nothing but the writer and the
 * snapshot. Each must therefore close every object and array it opens, or the following section
 * would land inside it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Writes a snapshot as one JSON document, page by page, so that a bug report can carry what the
/// inspector showed. The signature and secret keys are never read into a snapshot, so they cannot be in it.
/// </summary>
internal static class LMInspectorExport
{
    public static string ToJson(LMInspectorSnapshot s)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block has to end before the stream is read:
        // disposing the writer flushes the last bytes. Reading the stream inside the block could
        // give truncated JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("takenAt", Round(s.TakenAt));
            w.WriteBoolean("mediationLayerPresent", s.CoreExists);
            w.WriteBoolean("mediationLayerStarted", s.CoreInitialised);
            Placements(w, s);
            Requests(w, s);
            Networks(w, s);
            Privacy(w, s);
            HouseAds(w, s);
            Analytics(w, s);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the snapshot to the file (atomically); false, with the reason logged, when it cannot.</summary>
    public static bool WriteFile(LMInspectorSnapshot s, string path)
    {
        // The try covers path handling, building the JSON and the write itself. ArgumentException
        // takes in an empty path as well as a number JSON cannot hold, such as NaN; exceptions
        // outside the four filtered types still reach the caller.
        try
        {
            // Resolving to a full path first lets a bare name such as "report.json" yield the
            // current directory instead of an empty string. The result is null only when the path
            // is a root, and then there is no directory to create.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            // The JSON text is complete before the file writer is called, so a failure while
            // building it leaves an existing file at this path untouched.
            AtomicFile.WriteAllText(path, ToJson(s));
            Log.Info("Ad inspector: exported to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Ad inspector: could not export to " + path + ": " + e.Message);
            return false;
        }
    }

    static void Placements(Utf8JsonWriter w, LMInspectorSnapshot s)
    {
        w.WriteStartObject("placements");
        Source(w, "screensFrom", s.PlacementsFromServer);
        w.WriteStartArray("screens");
        foreach (var p in s.KitPlacements)
        {
            w.WriteStartObject();
            w.WriteString("placement", p.Name.ToString());
            w.WriteString("type", p.Type.ToString());
            w.WriteBoolean("use", p.Use);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Source(w, "sequencesFrom", s.SequencesFromServer);
        w.WriteStartArray("sequences");
        foreach (var r in s.Sequences)
        {
            w.WriteStartObject();
            w.WriteString("kind", r.Kind.ToString());
            w.WriteString("placement", r.Placement.ToString());
            w.WriteString("iteration", r.Iteration.ToString());
            Strings(w, "entries", r.Entries);
            // The key is written even without a turn index, as JSON null, so index 0 stays
            // distinct from "no index".
            if (r.TurnIndex is { } t) w.WriteNumber("turnIndex", t); else w.WriteNull("turnIndex");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Records whether a list came from the server or is built in. Without a server entry the
    /// "appliedAt" key is left out altogether, giving just {"source": "built-in"}, whereas optional
    /// values elsewhere in the export are written as null.
    /// </summary>
    static void Source(Utf8JsonWriter w, string name, ConfigFetchEntry? fromServer)
    {
        w.WriteStartObject(name);
        w.WriteString("source", fromServer == null ? "built-in" : "server");
        if (fromServer is { } e) w.WriteNumber("appliedAt", Round(e.RealTime));
        w.WriteEndObject();
    }

    static void Requests(Utf8JsonWriter w, LMInspectorSnapshot s)
    {
        w.WriteStartObject("requests");
        w.WriteNumber("madeThisRun", s.RequestCount);
        // This number is read from Lumora at export time, not from the snapshot, unlike the count
        // above it.
        w.WriteNumber("kept", Lumora.RequestsKept);
        // Nothing is sorted here: the key's promise holds only if the snapshot already lists its
        // requests from newest to oldest.
        w.WriteStartArray("newestFirst");
        foreach (var r in s.Requests)
        {
            w.WriteStartObject();
            w.WriteNumber("number", r.Number);
            w.WriteNumber("time", Round(r.RealTime));
            w.WriteString("kind", r.Kind.ToString());
            w.WriteString("placement", r.Placement.ToString());
            w.WriteBoolean("forced", r.Forced);
            if (r.Iteration is { } it) w.WriteString("iteration", it.ToString()); else w.WriteNull("iteration");
            Strings(w, "sequence", r.Sequence);
            w.WriteNumber("startIndex", r.StartIndex);
            w.WriteStartArray("tried");
            foreach (var a in r.Attempts)
            {
                w.WriteStartObject();
                w.WriteString("network", a.Network);
                w.WriteBoolean("ready", a.Ready);
                // WriteString would itself turn a null string into JSON null, so this check only
                // spells that out. String fields written without such a check can therefore appear
                // as null too.
                if (a.LoadRequested != null) w.WriteString("loadRequested", a.LoadRequested); else w.WriteNull("loadRequested");
                w.WriteString("result", a.Result.ToString());
                if (a.LastError != null) w.WriteString("lastError", a.LastError); else w.WriteNull("lastError");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // The next three values are written independently of each other; no check here makes a
            // network name and a reason for showing nothing exclude one another.
            if (r.ShownBy != null) w.WriteString("shownBy", r.ShownBy); else w.WriteNull("shownBy");
            if (r.SecondsToScreen is { } t) w.WriteNumber("secondsToScreen", Round(t)); else w.WriteNull("secondsToScreen");
            if (r.NothingShownReason != null) w.WriteString("nothingShownBecause", r.NothingShownReason); else w.WriteNull("nothingShownBecause");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void Networks(Utf8JsonWriter w, LMInspectorSnapshot s)
    {
        w.WriteStartObject("networks");
        // This "profile" is a string naming the source, while each adapter below has a "profile"
        // object of its own. They sit at different depths, so the keys do not clash.
        w.WriteString("profile", s.ProfileSource);
        w.WriteString("platform", s.Platform.ToString());
        w.WriteBoolean("testAds", s.TestAds);
        w.WriteStartArray("adapters");
        foreach (var n in s.Networks)
        {
            w.WriteStartObject();
            w.WriteString("network", n.Name);
            w.WriteBoolean("hasAdapter", n.HasAdapter);
            w.WriteBoolean("started", n.Started);
            w.WriteBoolean("initialised", n.Initialised);
            w.WriteBoolean("withoutIdentifiers", n.WithoutIds);
            if (n.StartError != null) w.WriteString("startError", n.StartError); else w.WriteNull("startError");
            Strings(w, "serves", n.Serves);
            w.WriteString("consentPassed", n.Consent);
            w.WriteStartArray("identifiers");
            // Identifiers are written exactly as the snapshot holds them. A value that must stay
            // out of an export has to be left out when the snapshot is taken.
            foreach (var i in n.Identifiers)
            {
                w.WriteStartObject();
                w.WriteString("name", i.Name);
                w.WriteString("value", i.Value);
                w.WriteBoolean("test", i.IsTest);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("adObjects");
            foreach (var a in n.Ads)
            {
                w.WriteStartObject();
                w.WriteString("kind", a.Kind);
                w.WriteString("unit", a.UnitId);
                w.WriteString("state", a.State);
                w.WriteBoolean("onScreen", a.OnScreen);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Note(w, "lastLoadAsked", n.LastLoad);
            Note(w, "lastError", n.LastError);
            w.WriteStartObject("profile");
            w.WriteBoolean("listed", n.InProfile);
            // The profile figures are written whether or not "listed" is true, and without the
            // three-decimal rounding that times get.
            w.WriteNumber("fillRate", n.Profile.FillRate);
            w.WriteNumber("latencyMinSeconds", n.Profile.LatencyMinSeconds);
            w.WriteNumber("latencyMaxSeconds", n.Profile.LatencyMaxSeconds);
            w.WriteString("faults", LMInspectorPages.Faults(n.Profile.Faults));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes an optional timed message under the given name: JSON null when there is none,
    /// otherwise an object with the rounded time and the text. The key is present in both cases.
    /// </summary>
    static void Note(Utf8JsonWriter w, string name, Packages.AdNetworks.Sandbox.SandboxNote? note)
    {
        if (note is not { } n) { w.WriteNull(name); return; }
        w.WriteStartObject(name);
        w.WriteNumber("time", Round(n.Time));
        w.WriteString("text", n.Text);
        w.WriteEndObject();
    }

    static void Privacy(Utf8JsonWriter w, LMInspectorSnapshot s)
    {
        w.WriteStartObject("privacy");
        w.WriteString("region", s.Region);
        w.WriteString("regionCheck", s.RegionNote);
        // This key starts with a capital, unlike its neighbours, and JSON readers commonly match
        // names by case. The next line derives its wording from the same number, so the two cannot
        // disagree.
        w.WriteNumber("ConsentGiven", s.ConsentGiven);
        w.WriteString("consentMeaning", LMInspectorSnapshot.ConsentMeaning(s.ConsentGiven));
        w.WriteBoolean("personalisedAds", s.PersonalisedAds);
        w.WriteBoolean("consentAssumedForRun", s.ConsentAssumed);
        w.WriteEndObject();

        // The privacy object is closed by now, so this method adds a second object at root level.
        // Its "requests" array holds configuration fetches and is separate from the root
        // "requests" object, which holds ad requests.
        w.WriteStartObject("configuration");
        w.WriteString("server", s.ConfigServer);
        w.WriteString("regionService", s.RegionService);
        w.WriteNumber("projectId", s.ProjectId);
        w.WriteStartArray("requests");
        foreach (var f in s.Fetches)
        {
            w.WriteStartObject();
            w.WriteNumber("time", Round(f.RealTime));
            w.WriteString("request", f.Kind.ToString());
            w.WriteString("address", f.Address);
            w.WriteString("status", f.Status.ToString());
            w.WriteBoolean("applied", f.Applied);
            w.WriteString("note", f.Note);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("switches");
        foreach (var sw in s.Switches)
        {
            w.WriteStartObject();
            w.WriteString("name", sw.Name);
            w.WriteString("value", sw.Value);
            w.WriteString("from", sw.FromServer ? "server" : "built-in");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void HouseAds(Utf8JsonWriter w, LMInspectorSnapshot s)
    {
        w.WriteStartObject("houseAds");
        w.WriteBoolean("inBuild", s.HouseAdsInBuild);
        // The "ready" key carries HouseAdsFetched and is independent of "inBuild".
        w.WriteBoolean("ready", s.HouseAdsFetched);
        w.WriteString("server", s.HouseAdsServer);
        w.WriteStartArray("titles");
        foreach (var t in s.HouseTitles)
        {
            w.WriteStartObject();
            w.WriteNumber("project", t.Project);
            w.WriteNumber("promoTexts", t.PromoTexts);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("creatives");
        foreach (var c in s.HouseCreatives)
        {
            w.WriteStartObject();
            w.WriteNumber("index", c.Index);
            w.WriteString("name", c.Name);
            w.WriteNumber("project", c.Project);
            w.WriteString("kind", c.Kind);
            w.WriteString("file", c.FileLink);
            // A null size is kept apart from a size of 0 bytes.
            if (c.Bytes is { } b) w.WriteNumber("bytes", b); else w.WriteNull("bytes");
            w.WriteString("state", c.State);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("selection");
        foreach (var sel in s.HouseSelections)
        {
            w.WriteStartObject();
            w.WriteString("kind", sel.Kind);
            // The index is written even when the selection has no name, in which case "name" is
            // null.
            w.WriteNumber("index", sel.Index);
            if (sel.Name != null) w.WriteString("name", sel.Name); else w.WriteNull("name");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void Analytics(Utf8JsonWriter w, LMInspectorSnapshot s)
    {
        w.WriteStartObject("analytics");
        w.WriteBoolean("running", s.AnalyticsRunning);
        w.WriteNumber("eventsThisRun", s.AnalyticsTotal);
        w.WriteStartArray("newestFirst");
        foreach (var e in s.Analytics)
        {
            w.WriteStartObject();
            // Unlike the rounded numeric times in the other sections, this is round-trip text, and
            // the invariant culture keeps it the same on every machine. It cannot be compared
            // directly with those numbers.
            w.WriteString("time", e.Time.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("category", e.Category.ToString());
            w.WriteString("event", e.EventId);
            if (e.Value is { } v) w.WriteNumber("value", v); else w.WriteNull("value");
            w.WriteBoolean("accepted", e.Accepted);
            w.WriteString("reason", e.Reason);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the values in the order given, which matters for network sequences; an empty
    /// collection gives []. The collection itself must not be null, as the loop would throw an
    /// exception that WriteFile does not catch.
    /// </summary>
    static void Strings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Keeps three decimals, so 12.34567 becomes 12.346. Exact midpoints go to the even digit:
    /// 1.0625 becomes 1.062. NaN and infinity pass through unchanged and make WriteNumber throw.
    /// </summary>
    static double Round(double v) => Math.Round(v, 3);
}
