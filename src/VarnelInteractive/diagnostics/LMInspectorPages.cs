/*
 * Builds the rows of one inspector page from a snapshot. Lines chooses a builder by page, and that
 * builder appends finished strings to the one list it is handed, top row first. The class holds no
 * state of its own, so rows from different calls do not affect each other. The helpers at the end
 * shape the text: C wraps it in a colour tag, Esc takes angle brackets out of outside text, Pad
 * sets columns, and Secs, Num and Pct format numbers. Esc has to run before C, because running it
 * on finished markup would turn the tags themselves into plain brackets.
 */
using System.Globalization;
using System.Text;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The text of each inspector page, one marked-up line per row, from a snapshot. Words that matter for
/// "why did nothing show" are coloured: red where nothing showed or something failed, green where an ad
/// showed, yellow for test identifiers and forced requests.
/// </summary>
internal static class LMInspectorPages
{
    /// <summary>
    /// C puts these strings straight into its opening tag, so each must be a colour value that the
    /// markup accepts.
    /// </summary>
    public const string Bad = "#ff7070";
    public const string Good = "#7fe07f";
    public const string Note = "#ffd84a";
    /// <summary>
    /// For asides that explain a row, such as sources, counts and times, rather than report a
    /// result.
    /// </summary>
    public const string Dim = "#a8b0bc";
    public const string Head = "#8fc8ff";

    /// <summary>
    /// The last arm takes every value not listed above it, as the default case in Lines does, so a
    /// new page needs an arm in both or it appears as Analytics.
    /// </summary>
    public static string Title(LMInspectorPage page) => page switch
    {
        LMInspectorPage.Placements => "Placements",
        LMInspectorPage.Requests => "Requests",
        LMInspectorPage.Networks => "Networks",
        LMInspectorPage.Privacy => "Privacy and configuration",
        LMInspectorPage.HouseAds => "House ads",
        _ => "Analytics",
    };

    public static List<string> Lines(LMInspectorSnapshot s, LMInspectorPage page)
    {
        var lines = new List<string>();
        // Privacy is exempt because its rows come largely from stored settings and the fetch log,
        // which can be read without the mediation layer. The other pages would show empty lists
        // that look like findings, so they get this single row instead.
        if (!s.CoreExists && page != LMInspectorPage.Privacy)
        {
            lines.Add(C(Bad, "The mediation layer (the object \"Lumora\") is not in this scene: no ad can show."));
            return lines;
        }
        switch (page)
        {
            case LMInspectorPage.Placements: Placements(s, lines); break;
            case LMInspectorPage.Requests: Requests(s, lines); break;
            case LMInspectorPage.Networks: Networks(s, lines); break;
            case LMInspectorPage.Privacy: Privacy(s, lines); break;
            case LMInspectorPage.HouseAds: HouseAds(s, lines); break;
            default: Analytics(s, lines); break;
        }
        return lines;
    }

    // ------------------------------------------------------------------ placements

    static void Placements(LMInspectorSnapshot s, List<string> lines)
    {
        // Only a warning: the rows below still follow, since placements and sequences are read
        // from the settings and do not depend on the layer having started.
        if (!s.CoreInitialised) lines.Add(C(Bad, "The mediation layer has not started yet (it starts once the consent step is settled): every show is turned away."));
        lines.Add(C(Head, "Screen placements (kit settings)") + "  " + C(Dim, "from " + Source(s.PlacementsFromServer)));
        if (s.KitPlacements.Count == 0) lines.Add(C(Bad, "  none: every screen reports its placement as not defined"));
        foreach (var p in s.KitPlacements)
            lines.Add("  " + Pad(p.Name.ToString(), 26) + Pad(p.Type.ToString(), 12) + (p.Use ? C(Good, "Use on") : C(Bad, "Use off: this placement shows nothing")));
        lines.Add("");
        lines.Add(C(Head, "Network sequences (mediation settings)") + "  " + C(Dim, "from " + Source(s.SequencesFromServer)));
        // The kinds are a fixed list, not taken from the rows, so a kind with no sequence still
        // gets its heading and the red note.
        foreach (var kind in new[] { AdTypes.BANNER, AdTypes.INTERSTITIAL, AdTypes.REWARDED, AdTypes.NATIVE })
        {
            var rows = s.Sequences.Where(r => r.Kind == kind).ToList();
            lines.Add("  " + C(Head, kind.ToString()) + (rows.Count == 0 ? C(Bad, "  no sequences: every " + kind + " request shows nothing") : ""));
            foreach (var r in rows)
            {
                // A sequential placement shows no turn. For the others a null TurnIndex means no
                // record was found for the placement, which is printed as 0 with that remark; a
                // record holding 2 gives "next turn starts at 2".
                string turn = r.Iteration == IterationTypes.Sequential ? "" : "  next turn starts at " + (r.TurnIndex?.ToString(CultureInfo.InvariantCulture) ?? "0 (no record)");
                // Entries keep the order of the settings list, so the row reads from left to right
                // as that list does.
                string entries = r.Entries.Count == 0 ? C(Bad, "empty: nothing is tried") : string.Join(" > ", r.Entries);
                lines.Add("    " + Pad(r.Placement.ToString(), 24) + Pad(r.Iteration.ToString(), 12) + entries + C(Dim, turn));
            }
        }
    }

    /// <summary>
    /// Null means the fetch log holds no applied answer of that kind, so the built-in settings are
    /// in force. The time is that of the applied answer, not of the snapshot.
    /// </summary>
    static string Source(ConfigFetchEntry? fromServer) =>
        fromServer is { } e ? "the server, applied at " + Secs(e.RealTime) : "the built-in settings";

    // ------------------------------------------------------------------ requests

    static void Requests(LMInspectorSnapshot s, List<string> lines)
    {
        // Counted over the listed requests, whereas RequestCount covers the whole run. "2 showed
        // nothing" therefore speaks of the rows below and not of requests that have dropped off
        // the list.
        int nothing = s.Requests.Count(r => r.NothingShown);
        lines.Add(C(Head, s.Requests.Count + " show requests, newest first") + C(Dim, " (" + s.RequestCount + " this run, the last " + Lumora.RequestsKept + " kept); ")
            + (nothing == 0 ? C(Good, "every one showed an ad") : C(Bad, nothing + " showed nothing")));
        if (s.Requests.Count == 0) lines.Add(C(Dim, "  no show request has reached the mediation layer yet"));
        foreach (var r in s.Requests)
        {
            lines.Add("");
            var head = new StringBuilder();
            head.Append('#').Append(r.Number.ToString(CultureInfo.InvariantCulture)).Append("  ").Append(Secs(r.RealTime)).Append("  ")
                .Append(r.Kind).Append(" at ").Append(r.Placement);
            if (r.Forced) head.Append("  ").Append(C(Note, "FORCED from the inspector"));
            // Without an iteration the request has no sequence position to report, so the whole
            // bracket is left out. StartIndex is printed as stored, while the attempts below are
            // numbered from 1.
            if (r.Iteration != null)
                head.Append(C(Dim, "  (" + r.Iteration + ", from entry " + r.StartIndex.ToString(CultureInfo.InvariantCulture) + " of " + r.Sequence.Count.ToString(CultureInfo.InvariantCulture) + ")"));
            lines.Add(head.ToString());
            lines.Add("   " + Outcome(r));
            for (int i = 0; i < r.Attempts.Count; i++)
            {
                var a = r.Attempts[i];
                lines.Add("     " + (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + Pad(a.Network, 28) + Step(a)
                    + (a.LoadRequested != null ? C(Dim, "   asked its SDK for one: " + Esc(a.LoadRequested)) : ""));
                // Printed whatever the result of the attempt, so an entry that did show can still
                // carry the text of an earlier failure. It gets its own row because such messages
                // can be long.
                if (a.LastError != null) lines.Add("          " + C(Bad, "its last failure: " + Esc(a.LastError)));
            }
        }
    }

    /// <summary>
    /// NothingShown is tested first because the rest reads ShownBy as non-null: a request that is
    /// not marked as having shown nothing must name who showed it.
    /// </summary>
    public static string Outcome(LMRequest r)
    {
        if (r.NothingShown) return C(Bad, "NOTHING SHOWN: " + Esc(r.NothingShownReason ?? "no entry showed"));
        // A missing screen time is normal for native and house ads, which the game's own view
        // draws. For any other kind it is reported in red. A rewarded ad with 0.42 reads "on
        // screen 0.42 s after the request".
        string screen = r.SecondsToScreen is { } t ? "on screen " + Secs(t) + " after the request"
            : r.Kind == AdTypes.NATIVE || r.ShownBy == AdsManager.HouseAdShown ? "drawn by the game's own view"
            : C(Bad, "never seen on screen (the network took the show but nothing appeared)");
        return C(Good, "shown by " + Esc(r.ShownBy!)) + "  " + screen;
    }

    /// <summary>
    /// Yellow is kept for ShowRefused, where an ad was ready and only the show call failed; the
    /// other failures are red. The last arm takes every remaining result, so a new LMStepResult
    /// needs its own arm or it reads as an unserved kind.
    /// </summary>
    static string Step(LMAttempt a) => a.Result switch
    {
        LMStepResult.Shown => C(Good, "ready, shown"),
        LMStepResult.ShowRefused => C(Note, "ready, told to show, but its show call answered no"),
        LMStepResult.NotReady => C(Bad, "not ready (no ad loaded)"),
        LMStepResult.NoAdapter => C(Bad, "its adapter is not running"),
        _ => C(Bad, "serves no ad of this kind"),
    };

    // ------------------------------------------------------------------ networks

    static void Networks(LMInspectorSnapshot s, List<string> lines)
    {
        // Only the file name of the profile source is shown, which keeps the row short when the
        // source is a full path.
        lines.Add(C(Head, "Profile in force: ") + Esc(Path.GetFileName(s.ProfileSource)) + C(Dim, "   platform " + s.Platform + ", test ads " + (s.TestAds ? "on" : "off")
            + ", ConsentGiven " + LMInspectorSnapshot.ConsentMeaning(s.ConsentGiven)));
        foreach (var n in s.Networks)
        {
            lines.Add("");
            lines.Add(C(Head, n.Name) + "  " + State(n) + (n.Serves.Count > 0 ? C(Dim, "   serves " + string.Join(", ", n.Serves)) : ""));
            // Consent is handed to an adapter, so the row is left out where there is none. An
            // empty string means nothing has been passed yet.
            if (n.HasAdapter) lines.Add("   consent passed: " + Esc(n.Consent.Length == 0 ? "nothing yet" : n.Consent));
            lines.Add("   profile: " + Profile(n));
            // Three to a line, so that long unit names stay on screen.
            for (int i = 0; i < n.Identifiers.Count; i += 3)
                lines.Add((i == 0 ? "   ids in use: " : "                 ") + string.Join(", ", n.Identifiers.Skip(i).Take(3)
                    .Select(d => d.Name + "=" + (d.Value.Length == 0 ? C(Dim, "(empty)") : Esc(d.Value)) + (d.IsTest ? C(Note, " [TEST]") : ""))));
            // The loop above adds no row for an empty list, so this one says so. Networks without
            // an adapter are skipped because State has already given the reason.
            if (n.HasAdapter && n.Identifiers.Count == 0) lines.Add("   ids in use: " + C(Bad, "none"));
            // Red only once the network is initialised; before that, having no ad objects is
            // expected.
            if (n.Ads.Count == 0) lines.Add("   ad objects: " + C(n.Initialised ? Bad : Dim, "none"));
            foreach (var a in n.Ads)
                lines.Add("   ad object: " + Pad(a.Kind, 14) + Pad(AdState(a), 22) + C(Dim, Esc(a.UnitId)));
            if (n.LastLoad is { } l) lines.Add("   last load asked: " + Esc(l.Text) + C(Dim, " at " + Secs(l.Time)));
            lines.Add("   last error: " + (n.LastError is { } e ? C(Bad, Esc(e.Text)) + C(Dim, " at " + Secs(e.Time)) : C(Dim, "none")));
        }
    }

    /// <summary>
    /// The order goes from the most basic cause to the least. Initialised is already false in the
    /// first three cases, so testing it first would hide the reason. "not initialised" is left for
    /// an adapter that has no start error and is not marked as lacking ids, yet has not started or
    /// has no identifiers in use.
    /// </summary>
    static string State(LMInspectorSnapshot.NetworkRow n)
    {
        if (!n.HasAdapter) return C(Bad, "no adapter (the mediation layer has not started it)");
        if (n.StartError != null) return C(Bad, "failed to start: " + Esc(n.StartError));
        if (n.WithoutIds) return C(Bad, "no identifiers for this platform: it serves nothing");
        return n.Initialised ? C(Good, "initialised") : C(Bad, "not initialised");
    }

    /// <summary>
    /// Matches the sandbox's state names exactly, capitals included. Any other name falls to the
    /// last arm and is shown lower-cased in red, so a renamed state would look like a failure.
    /// </summary>
    static string AdState(LMInspectorSnapshot.AdObject a) => a.State switch
    {
        "Loaded" => C(Good, a.OnScreen ? "loaded, on screen" : "loaded"),
        "Showing" => C(Good, "showing"),
        "Loading" => C(Note, "loading"),
        _ => C(Bad, a.State.ToLowerInvariant()),
    };

    /// <summary>
    /// InProfile is checked first because the row carries a Profile value even for an unlisted
    /// network, and its figures would pass for configured ones.
    /// </summary>
    static string Profile(LMInspectorSnapshot.NetworkRow n)
    {
        if (!n.InProfile) return C(Bad, "not in the profile: every load answers no fill");
        var p = n.Profile;
        var text = "fill " + Pct(p.FillRate) + ", load " + Num(p.LatencyMinSeconds) + "-" + Num(p.LatencyMaxSeconds) + " s, ad " + Num(p.AdLengthSeconds)
            + " s, close after " + Num(p.CloseDelaySeconds) + " s";
        var faults = Faults(p.Faults);
        // A fill rate of zero or less turns all the figures red, since no load can then be filled.
        // Faults returns an empty string when none is set, and then nothing is appended.
        return (p.FillRate <= 0 ? C(Bad, text) : text) + (faults.Length > 0 ? "  " + C(Bad, "faults: " + faults) : "");
    }

    /// <summary>
    /// Lists only the faults that are switched on, joined by commas. An expiry of zero or less
    /// counts as no expiry. With DoubleReward set and an expiry of 30 the result is "reports
    /// rewards twice, ads expire after 30 s".
    /// </summary>
    public static string Faults(AdFaults f)
    {
        var list = new List<string>();
        if (f.LoadError != null) list.Add("every load fails (\"" + Esc(f.LoadError) + "\")");
        if (f.DoubleReward) list.Add("reports rewards twice");
        if (f.RewardAfterClose) list.Add("rewards after close");
        if (f.LateAfterSceneChange) list.Add("answers late after a scene change");
        if (f.ExpireAfterSeconds > 0) list.Add("ads expire after " + Num(f.ExpireAfterSeconds) + " s");
        return string.Join(", ", list);
    }

    // ------------------------------------------------------------------ privacy and configuration

    static void Privacy(LMInspectorSnapshot s, List<string> lines)
    {
        lines.Add(C(Head, "Privacy"));
        lines.Add("  region: " + Esc(s.Region) + C(Dim, "  (" + Esc(s.RegionNote) + ")"));
        // Green is for consent given alone; refused, not asked and not stored are all yellow, as
        // none of them is an error.
        lines.Add("  stored \"ConsentGiven\": " + (s.ConsentGiven == LM_PrivacyConsent.Given ? C(Good, LMInspectorSnapshot.ConsentMeaning(s.ConsentGiven))
            : C(Note, LMInspectorSnapshot.ConsentMeaning(s.ConsentGiven))) + C(Dim, "   the networks start once it is settled; 0 means non-personalised ads"));
        // This can say yes while the row above says "not asked yet"; the dim remark explains the
        // difference when consent is assumed for the run.
        lines.Add("  personalised ads this run: " + (s.PersonalisedAds ? "yes" : "no")
            + (s.ConsentAssumed ? C(Dim, "   outside the EEA \"not asked yet\" counts as given for the run, and is not stored") : ""));
        lines.Add("  mediation layer: " + (s.CoreInitialised ? C(Good, "started") : C(Bad, "not started: no network ad can show yet")));
        lines.Add("");
        lines.Add(C(Head, "Configuration server"));
        lines.Add("  address: " + (s.ConfigServer.Length == 0 ? C(Bad, "none") : Esc(s.ConfigServer)) + C(Dim, "   region service: " + Esc(s.RegionService)));
        lines.Add("  project: " + s.ProjectId.ToString(CultureInfo.InvariantCulture) + (s.ProjectId == -1 ? C(Bad, "  (no project number: nothing is fetched)") : ""));
        if (s.Fetches.Count == 0) lines.Add(C(Dim, "  no request has been answered yet (offline, or still waiting)"));
        // An answer that was not applied shows its status in place of "applied", and the note
        // follows in either case.
        foreach (var f in s.Fetches)
            lines.Add("  " + Secs(f.RealTime) + "  " + Pad(f.Kind.ToString(), 13) + (f.Applied ? C(Good, "applied") : C(Bad, f.Status.ToString())) + "  " + C(Dim, Esc(f.Note)));
        lines.Add("");
        lines.Add(C(Head, "Project switches in force"));
        foreach (var w in s.Switches)
            lines.Add("  " + Pad(w.Name, 24) + Pad(w.Value, 22) + C(Dim, w.FromServer ? "from the server's project record" : "built-in"));
    }

    // ------------------------------------------------------------------ house ads

    static void HouseAds(LMInspectorSnapshot s, List<string> lines)
    {
        // Returns early because, without the engine, the lists below would be empty and their red
        // rows would blame the server for missing titles and creatives.
        if (!s.HouseAdsInBuild)
        {
            lines.Add(C(Note, "House ads: not in this build (the mediation layer has not started the house-ad engine)."));
            lines.Add(C(Dim, "Without it a house-ad placement falls back to its network interstitial, and a mixed placement's house-ad turn does too."));
            return;
        }
        lines.Add(C(Head, "House-ad engine: ") + (s.HouseAdsFetched ? C(Good, "ready") : C(Bad, "not ready: every house-ad show answers \"not fetched\" and falls back to a network ad"))
            + C(Dim, "   server: " + (s.HouseAdsServer.Length == 0 ? "none (house ads are off for this run)" : Esc(s.HouseAdsServer))));
        lines.Add("");
        lines.Add(C(Head, "Promoted titles"));
        if (s.HouseTitles.Count == 0) lines.Add(C(Bad, "  none (the server promotes nothing, or has not answered)"));
        foreach (var t in s.HouseTitles)
            lines.Add("  project " + t.Project.ToString(CultureInfo.InvariantCulture) + C(Dim, "   " + t.PromoTexts + " promotional texts"));
        lines.Add("");
        lines.Add(C(Head, "Creatives"));
        if (s.HouseCreatives.Count == 0) lines.Add(C(Bad, "  none eligible (a title needs an icon and an interstitial image)"));
        // Bytes has a value only when the file was found and measured, so it picks the colour. The
        // state is then the fixed word "downloaded" and needs no Esc; the other states can carry
        // outside text such as an exception message.
        foreach (var c in s.HouseCreatives)
            lines.Add("  " + Pad(c.Index.ToString(CultureInfo.InvariantCulture), 4) + Pad(Esc(c.Name), 18) + Pad(c.Kind, 14) + Pad(Esc(c.FileLink), 34)
                + (c.Bytes is { } b ? C(Good, c.State + ", " + b.ToString(CultureInfo.InvariantCulture) + " bytes") : C(Bad, Esc(c.State))));
        lines.Add("");
        lines.Add(C(Head, "Current selection per kind") + C(Dim, "  (the creative the next show of that kind moves on from)"));
        // A negative index means nothing has been shown. An index past the end of the creatives
        // has no name, so 7 would print as "#7 " with nothing after it.
        foreach (var sel in s.HouseSelections)
            lines.Add("  " + Pad(sel.Kind, 14) + (sel.Index < 0 ? C(Dim, "none shown yet") : "#" + sel.Index.ToString(CultureInfo.InvariantCulture) + " " + Esc(sel.Name ?? "")));
    }

    // ------------------------------------------------------------------ analytics

    static void Analytics(LMInspectorSnapshot s, List<string> lines)
    {
        // Stops here because without the service the snapshot has no events, and a count of zero
        // would read as if none had been sent.
        if (!s.AnalyticsRunning)
        {
            lines.Add(C(Bad, "The analytics service is not running: events are only logged."));
            return;
        }
        lines.Add(C(Head, s.Analytics.Count + " latest events, newest first") + C(Dim, " (" + s.AnalyticsTotal + " this run)"));
        // The id and its value share one padded column, for example "level_end = 3.5", so the
        // verdicts line up until that text reaches 44 characters. The reason is printed only for
        // refused events.
        foreach (var e in s.Analytics)
            lines.Add("  " + e.Time.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "  " + Pad(e.Category.ToString(), 11)
                + Pad(Esc(e.EventId) + (e.Value is { } v ? " = " + Num(v) : ""), 44)
                + (e.Accepted ? C(Good, "accepted") : C(Bad, "refused: " + Esc(e.Reason))));
    }

    // ------------------------------------------------------------------ helpers

    static string C(string colour, string text) => "<color=" + colour + ">" + text + "</color>";

    /// <summary>Outside text must not open markup of its own.</summary>
    public static string Esc(string text) => text.Replace('<', '(').Replace('>', ')');

    /// <summary>
    /// Text that fills or exceeds the width still gets one space, so neighbouring columns never
    /// touch: at width 4, "abc" becomes "abc " and "abcd" becomes "abcd ". Nothing is cut. Tags
    /// count towards the length like any other characters.
    /// </summary>
    static string Pad(string text, int width) => text.Length >= width ? text + " " : text.PadRight(width);

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the device's language. Two decimals
    /// are always written, so 12.3 gives "12.30 s".
    /// </summary>
    public static string Secs(double t) => t.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Drops trailing zeros, unlike Secs: 2.50 gives "2.5" and 3 gives "3".
    /// </summary>
    static string Num(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.125 gives "12.5%".
    /// </summary>
    static string Pct(double v) => (v * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
