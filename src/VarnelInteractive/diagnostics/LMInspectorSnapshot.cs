/*
 * Gathers the state that the inspector reports into one object. Take is the entry point: it reads
 * the live mediation layer, the ad sandbox, the settings, the fetch log and the analytics service
 * in a single pass, and its helpers flatten them into small records. The properties can only be
 * set inside this class, while the object is being built. Without a live mediation layer, the
 * values that depend on it fall back to empty lists, false or a "not started" text, while
 * settings, profile and fetch log are still read. Optional sources must therefore be read with a
 * null check and a fallback.
 */
using Kestra.Core;
using Kestra.Platform;
using Packages.AdNetworks.Sandbox;
using Packages.GameAnalytics;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Everything the inspector shows, copied at one moment from the layers' read-only views: the pages draw
/// from it and the export writes it, so the two cannot disagree. Taking one costs a few lists; it is only
/// taken while the inspector is open, on a page refresh or an export.
/// </summary>
internal sealed class LMInspectorSnapshot
{
    public sealed record KitPlacement(PlacementNames Name, PlacementTypes Type, bool Use);
    /// <summary>
    /// TurnIndex is null when no record exists for the placement, which includes having no
    /// mediation layer; the page prints that case differently from a stored 0.
    /// </summary>
    public sealed record SequenceRow(AdTypes Kind, PlacementNames Placement, IterationTypes Iteration, IReadOnlyList<string> Entries, int? TurnIndex);
    public sealed record Identifier(string Name, string Value, bool IsTest);
    /// <summary>
    /// State holds the sandbox's own state name, which the networks page compares as text when it
    /// picks wording and colour.
    /// </summary>
    public sealed record AdObject(string Kind, string UnitId, string State, bool OnScreen, double LoadedAt);
    /// <summary>
    /// Started is what the mediation layer reports, while Initialised is worked out in NetworkOf
    /// from several conditions, so Started can be true with Initialised false. Profile always has a
    /// value; read InProfile before trusting its figures.
    /// </summary>
    public sealed record NetworkRow(
        LMNetwork Network, string Name, bool HasAdapter, bool Started, string? StartError, bool WithoutIds, bool Initialised,
        IReadOnlyList<Identifier> Identifiers, string Consent, IReadOnlyList<AdObject> Ads,
        SandboxNote? LastLoad, SandboxNote? LastError, bool InProfile, AdProfile Profile, IReadOnlyList<string> Serves);
    public sealed record Switch(string Name, string Value, bool FromServer);
    public sealed record HouseTitle(int Project, int PromoTexts);
    /// <summary>
    /// Bytes is null unless the file exists and its size could be read; State then says why.
    /// </summary>
    public sealed record HouseCreative(int Index, string Name, int Project, string Kind, string FileLink, long? Bytes, string State);
    /// <summary>
    /// Index is kept as the engine holds it, even when it is negative or past the end of the
    /// creatives. Name is null in those cases.
    /// </summary>
    public sealed record HouseSelection(string Kind, int Index, string? Name);
    public sealed record AnalyticsRow(DateTime Time, EventCategory Category, string EventId, double? Value, bool Accepted, string Reason);

    /// <summary>
    /// Seconds since the start by the world's clock, or 0 when there is no current world.
    /// </summary>
    public double TakenAt { get; private init; }
    public bool CoreExists { get; private init; }
    /// <summary>
    /// Can be false while CoreExists is true: the object is in the scene but has not started yet.
    /// </summary>
    public bool CoreInitialised { get; private init; }

    // Placements
    public IReadOnlyList<KitPlacement> KitPlacements { get; private init; } = Array.Empty<KitPlacement>();
    /// <summary>
    /// Null means that no server answer has been applied, so the built-in placements are in force.
    /// </summary>
    public ConfigFetchEntry? PlacementsFromServer { get; private init; }
    public IReadOnlyList<SequenceRow> Sequences { get; private init; } = Array.Empty<SequenceRow>();
    public ConfigFetchEntry? SequencesFromServer { get; private init; }

    // Requests, newest first
    public IReadOnlyList<LMRequest> Requests { get; private init; } = Array.Empty<LMRequest>();
    /// <summary>
    /// Counts the whole run, so it can be larger than the number of requests listed.
    /// </summary>
    public int RequestCount { get; private init; }

    // Networks
    public IReadOnlyList<NetworkRow> Networks { get; private init; } = Array.Empty<NetworkRow>();
    public string ProfileSource { get; private init; } = "";
    public bool TestAds { get; private init; }
    public Platforms Platform { get; private init; }

    // Privacy and configuration
    public string Region { get; private init; } = "";
    public string RegionNote { get; private init; } = "";
    /// <summary>
    /// The stored number, or -1 when nothing is stored. That keeps "never stored" apart from 0,
    /// which means refused.
    /// </summary>
    public int ConsentGiven { get; private init; }
    /// <summary>What the networks are told this run, and whether that is consent assumed outside the EEA (never stored).</summary>
    public bool PersonalisedAds { get; private init; }
    public bool ConsentAssumed { get; private init; }
    public string ConfigServer { get; private init; } = "";
    public string RegionService { get; private init; } = "";
    public int ProjectId { get; private init; }
    public IReadOnlyList<Switch> Switches { get; private init; } = Array.Empty<Switch>();
    public IReadOnlyList<ConfigFetchEntry> Fetches { get; private init; } = Array.Empty<ConfigFetchEntry>();

    // House ads
    public bool HouseAdsInBuild { get; private init; }
    public bool HouseAdsFetched { get; private init; }
    public string HouseAdsServer { get; private init; } = "";
    public IReadOnlyList<HouseTitle> HouseTitles { get; private init; } = Array.Empty<HouseTitle>();
    public IReadOnlyList<HouseCreative> HouseCreatives { get; private init; } = Array.Empty<HouseCreative>();
    public IReadOnlyList<HouseSelection> HouseSelections { get; private init; } = Array.Empty<HouseSelection>();

    // Analytics
    public bool AnalyticsRunning { get; private init; }
    /// <summary>
    /// Counts the whole run, whereas Analytics holds only the events the service still keeps.
    /// </summary>
    public long AnalyticsTotal { get; private init; }
    public IReadOnlyList<AnalyticsRow> Analytics { get; private init; } = Array.Empty<AnalyticsRow>();

    /// <summary>
    /// The digits in the texts are written by hand and have to follow the constants if those
    /// change. The last arm covers -1, used when the key is absent, and any unexpected number.
    /// </summary>
    public static string ConsentMeaning(int value) => value switch
    {
        LM_PrivacyConsent.Given => "1 (consent given)",
        LM_PrivacyConsent.Refused => "0 (refused)",
        LM_PrivacyConsent.NotAsked => "2 (not asked yet)",
        _ => "not stored",
    };

    /// <summary>
    /// Each call builds a new snapshot from the present state, and nothing is cached between calls.
    /// It works without a mediation layer, a sandbox or an analytics service, because each is
    /// checked for null before use.
    /// </summary>
    public static LMInspectorSnapshot Take()
    {
        // An instance that is set but no longer live counts as absent, so everything below can
        // rely on one null check of core.
        var core = Lumora.Instance != null && Lumora.Instance.IsLive ? Lumora.Instance : null;
        var sandbox = AdSandbox.Existing;
        // Copied from the last entry to the first, because the source list grows at its end and
        // the page shows the newest on top. Having a separate list also keeps later requests out
        // of this snapshot.
        var requests = new List<LMRequest>();
        if (core != null)
            for (int i = core.Requests.Count - 1; i >= 0; i--) requests.Add(core.Requests[i]);

        // Null when any link of the chain is missing. AnalyticsRunning, the total and the event
        // list all follow from this one value, so they agree with each other.
        var analytics = core?._GameAnalytics?.Service;
        var events = new List<AnalyticsRow>();
        if (analytics != null)
            for (int i = analytics.Recent.Count - 1; i >= 0; i--)
            {
                var e = analytics.Recent[i];
                events.Add(new AnalyticsRow(e.Time, e.Category, e.EventId, e.Value, e.Accepted, e.Reason));
            }

        // Null until the consent step exists; the region text then says that it was not checked,
        // so that it does not claim a place inside or outside the EEA.
        var privacy = core?._Privacy;
        // The queries end in ToList so that they run now. Left lazy, they would read the settings
        // and the sandbox again whenever a page was drawn, and the page and the export could
        // differ.
        return new LMInspectorSnapshot
        {
            TakenAt = World.HasCurrent ? World.Current.Clock.RealSinceStart : 0,
            CoreExists = core != null,
            CoreInitialised = core is { IsInitialized: true },
            KitPlacements = ORVSettings.Placements.Where(p => p != null).Select(p => new KitPlacement(p.PlacementName, p.PlacementType, p.Use)).ToList(),
            PlacementsFromServer = ConfigFetchLog.LastApplied(ConfigRequestKind.Placements),
            Sequences = SequencesOf(core),
            SequencesFromServer = ConfigFetchLog.LastApplied(ConfigRequestKind.NetworkData),
            Requests = requests,
            RequestCount = core?.RequestCount ?? 0,
            Networks = LMNetworkTable.Rows.Select(r => NetworkOf(core, sandbox, r)).ToList(),
            ProfileSource = AdProfileBook.Active.Source,
            TestAds = SharedUtils.TestAds,
            Platform = SharedUtils.GetCurrentPlatform(),
            Region = privacy == null ? "not checked (the consent step has not started)" : privacy.Region + (privacy.TreatedAsEEA ? " (treated as inside the EEA)" : " (outside the EEA)"),
            RegionNote = privacy?.RegionNote ?? "not asked yet",
            ConsentGiven = StoredSettings.Has(LM_PrivacyConsent.ConsentKey) ? StoredSettings.GetInt(LM_PrivacyConsent.ConsentKey, -1) : -1,
            PersonalisedAds = SharedUtils.GDPRConsent(),
            ConsentAssumed = SharedUtils.ConsentAssumedForRun,
            ConfigServer = ServiceAddresses.GetConfigServer(),
            RegionService = ServiceAddresses.GetRegionServiceURL(),
            ProjectId = ORVSettings.GetProjectID(),
            Switches = SwitchesNow(),
            Fetches = ConfigFetchLog.Entries.ToList(),
            HouseAdsInBuild = core?.HouseAds != null,
            HouseAdsFetched = core?._VarnelAds?.FetchCompleted ?? false,
            HouseAdsServer = VarnelAds.VarnelAds.ServerAddress,
            HouseTitles = core?._VarnelAds?.crossPromoData.Select(d => new HouseTitle(d.Project, d.PromoMessage.Count)).ToList() ?? new List<HouseTitle>(),
            HouseCreatives = Creatives(core?._VarnelAds),
            HouseSelections = Selections(core?._VarnelAds),
            AnalyticsRunning = analytics != null,
            AnalyticsTotal = analytics?.Recent.Total ?? 0,
            Analytics = events,
        };
    }

    /// <summary>
    /// Makes one row per entry of crossPromoURLs, in the same order and with none skipped. Index
    /// must stay the position in that list, because the selections refer to creatives by the same
    /// number.
    /// </summary>
    static List<HouseCreative> Creatives(VarnelAds.VarnelAds? engine)
    {
        var list = new List<HouseCreative>();
        if (engine == null) return list;
        for (int i = 0; i < engine.crossPromoURLs.Count; i++)
        {
            var row = engine.crossPromoURLs[i];
            long? bytes = null;
            string state;
            // A null path means that the project and file link gave no acceptable location in the
            // data folder; the reason goes into the row and the disk is not touched.
            string? path = VarnelAds.CreativePaths.TryResolve(engine.DataFolder, row.Project, row.FileLink, out string why);
            if (path == null) state = "refused: " + why;
            else if (File.Exists(path))
            {
                // The file can vanish or become unreadable between the existence check and this
                // read. The failure then becomes the row's state and bytes stays null, so one bad
                // file does not stop the snapshot.
                try { bytes = new FileInfo(path).Length; state = "downloaded"; }
                catch (IOException e) { state = "unreadable: " + e.Message; }
            }
            else state = engine.FetchCompleted ? "not downloaded (its download failed)" : "waiting for its download";
            // AdType is a raw number from the row. It is shown by name when AdTypes defines it and
            // as the plain number otherwise, so an unknown kind stays visible.
            list.Add(new HouseCreative(i, row.Name ?? "", row.Project, Enum.IsDefined(typeof(AdTypes), row.AdType) ? ((AdTypes)row.AdType).ToString() : row.AdType.ToString(System.Globalization.CultureInfo.InvariantCulture),
                row.FileLink ?? "", bytes, state));
        }
        return list;
    }

    /// <summary>
    /// Reports the engine's current position for each kind, in a fixed order. Without an engine the
    /// list is empty, as opposed to five rows saying that nothing was shown.
    /// </summary>
    static List<HouseSelection> Selections(VarnelAds.VarnelAds? engine)
    {
        var list = new List<HouseSelection>();
        if (engine == null) return list;
        // The range check keeps a negative or outdated index from throwing. With 3 creatives,
        // index 2 gets a name, while -1 and 3 get null; the index itself is recorded unchanged.
        void Add(string kind, int index) =>
            list.Add(new HouseSelection(kind, index, index >= 0 && index < engine.crossPromoURLs.Count ? engine.crossPromoURLs[index].Name : null));
        Add("ICON", engine.currentIcon);
        Add("BANNER", engine.currentBanner);
        Add("INTERSTITIAL", engine.currentInterstitial);
        Add("NATIVE", engine.currentNative);
        Add("VIDEO", engine.currentVideo);
        return list;
    }

    /// <summary>
    /// Flattens the four kinds of sequence into one list. Each kind has its own settings list and
    /// its own turn records, so the pairs must stay matched: banner sequences with BannerData, and
    /// so on. Unset lists count as empty and null entries are skipped.
    /// </summary>
    static List<SequenceRow> SequencesOf(Lumora? core)
    {
        var rows = new List<SequenceRow>();
        foreach (var s in LMSettings.GetBannerAdSequences() ?? new())
            if (s != null) rows.Add(Row(AdTypes.BANNER, s.PlacementName, s.IterationType, s.NetworkList, core?.BannerData));
        foreach (var s in LMSettings.GetInterstitialAdSequences() ?? new())
            if (s != null) rows.Add(Row(AdTypes.INTERSTITIAL, s.PlacementName, s.IterationType, s.NetworkList, core?.InterstitialData));
        foreach (var s in LMSettings.GetRewardedAdSequences() ?? new())
            if (s != null) rows.Add(Row(AdTypes.REWARDED, s.PlacementName, s.IterationType, s.NetworkList, core?.RewardedVideoData));
        foreach (var s in LMSettings.GetNativeAdAdSequences() ?? new())
            if (s != null) rows.Add(Row(AdTypes.NATIVE, s.PlacementName, s.IterationType, s.NetworkList, core?.NativeAdData));
        return rows;
    }

    /// <summary>
    /// Generic over the entry type so that sequences whose network lists use different enums can
    /// share it; entries are kept as names. Null records, as when there is no mediation layer,
    /// leave the turn null.
    /// </summary>
    static SequenceRow Row<TEntry>(AdTypes kind, PlacementNames placement, IterationTypes iteration, List<TEntry>? entries, List<Lumora.PlacementData>? records)
        where TEntry : struct, Enum
    {
        // The walk turns the last record of a placement, so that is the one shown.
        int? turn = null;
        // The loop runs on after a match instead of stopping: with two records for the placement
        // holding 1 and then 2, the row gets 2.
        if (records != null)
            foreach (var r in records)
                if (r.PlacementName == placement) turn = r.TurnIndex;
        // A missing entry list becomes an empty one, which the page reports as "nothing is tried".
        return new SequenceRow(kind, placement, iteration, (entries ?? new()).ConvertAll(e => e.ToString()), turn);
    }

    /// <summary>
    /// Joins three sources for one network: the adapter and its start result from the mediation
    /// layer, ads and notes from the sandbox, and the active profile. Each can be missing on its
    /// own, and the row is still made so that the network stays listed.
    /// </summary>
    static NetworkRow NetworkOf(Lumora? core, AdSandbox? sandbox, LMNetworkRow row)
    {
        var network = row.Network;
        var adapter = core?.AdapterOf(network);
        // Without a mediation layer there is no start result, so the network counts as not started
        // and without an error.
        var (started, error) = core?.StartOf(network) ?? (false, null);
        // Null both when there is no adapter and when the adapter is not an LM_NetworkAdapter.
        // Identifiers and passed consent are then reported as empty.
        var shaped = adapter as LM_NetworkAdapter;
        var ids = Identifiers(shaped?.IdentifiersInUse);
        // A network without an SDK stand-in has no ads, notes or profile of the sandbox's.
        var sdk = row.Sdk;
        // An empty list can thus mean no SDK, no sandbox or no ads; the row does not tell these
        // apart.
        var ads = sdk == null ? new List<AdObject>()
            : sandbox?.AdsOf(sdk.Value).Select(a => new AdObject(a.Kind.ToString(), a.UnitId, a.State, a.Visible, a.LoadedAt)).ToList() ?? new List<AdObject>();
        // Taken from the interfaces that the adapter implements. It tells what the adapter can
        // serve, not whether an ad or a sequence for that kind exists.
        var serves = new List<string>();
        if (adapter is IBanner) serves.Add("BANNER");
        if (adapter is IInterstitial) serves.Add("INTERSTITIAL");
        if (adapter is IRewardedVideo) serves.Add("REWARDED");
        if (adapter is INativeAd) serves.Add("NATIVE");
        // Initialised needs an adapter that started without an error. An LM_NetworkAdapter must
        // also not be marked as lacking ids and must have identifiers in use: one that started but
        // whose IdentifiersInUse is still null gives Started true and Initialised false. Other
        // adapters skip those two tests.
        return new NetworkRow(network, row.Name, adapter != null, started, error, shaped?.IsWithoutIds ?? false,
            adapter != null && started && error == null && !(shaped?.IsWithoutIds ?? false) && (shaped == null || shaped.IdentifiersInUse != null),
            ids, shaped?.ConsentPassed ?? "", ads, sdk == null ? null : sandbox?.LastLoadAsk(sdk.Value), sdk == null ? null : sandbox?.LastError(sdk.Value),
            sdk != null && AdProfileBook.Active.Lists(sdk.Value), sdk == null ? AdProfile.NoFill : AdProfileBook.Active.For(sdk.Value), serves);
    }

    /// <summary>The text members of an identifier record; anything named as a secret or signature stays out.</summary>
    static List<Identifier> Identifiers(object? record)
    {
        var list = new List<Identifier>();
        // Null is normal here: the adapter is missing, is of another type or has no identifiers
        // yet.
        if (record == null) return list;
        // Identifier records are JSON records: their members are known without reflection.
        foreach (var (name, type, stored) in Kestra.Json.JsonRecord.Members(record))
        {
            // Members that are not strings are left out along with the secret ones. The name is
            // tested before the value is read, so a filtered value never enters the snapshot.
            if (type != typeof(string) || IsSecretName(name)) continue;
            // A null member is kept as an empty string, so the page shows it as "(empty)" and the
            // gap can be seen.
            string value = (string?)stored ?? "";
            list.Add(new Identifier(name, value, IsTestId(value)));
        }
        return list;
    }

    /// <summary>
    /// Looks for either word anywhere in the name, whatever the case, so "AppSecret" and
    /// "signatureKey" both match. A new member that has to stay out of the inspector needs one of
    /// these words in its name, or another test here.
    /// </summary>
    internal static bool IsSecretName(string name) =>
        name.Contains("secret", StringComparison.OrdinalIgnoreCase) || name.Contains("signature", StringComparison.OrdinalIgnoreCase);

    // The networks' public test identifiers all start so.
    static bool IsTestId(string value) => value.StartsWith("test-", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Pairs each switch with where its value came from. The interval is recognised by its literal
    /// name, so renaming that switch in the settings means changing the text here too, or it would
    /// take the shared flag.
    /// </summary>
    static List<Switch> SwitchesNow()
    {
        // One flag serves all the other switches, because they arrive together in the project
        // record: once such a record has been applied, they all count as coming from the server.
        bool server = ConfigFetchLog.LastApplied(ConfigRequestKind.Project) != null;
        // The interval is optional in the record: it came from the server only when the record had it.
        return ORVSettings.Switches()
            .Select(sw => new Switch(sw.Name, sw.Value, sw.Name == "FullScreenAdInterval" ? ORVSettings.FullScreenAdIntervalFromServer : server))
            .ToList();
    }
}
