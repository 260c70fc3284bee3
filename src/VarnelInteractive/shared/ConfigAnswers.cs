using Kestra.Json;
using Kestra.Net;
using VarnelInteractive.Orvane;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Shared;

/// <summary>
/// Reading and writing the configuration server's answers. A reader takes the transport's outcome,
/// runs the request's answer-error test and then reads the body strictly: a name that is not a
/// member of its enumeration, a value of the wrong type, a list that is missing or has an unreadable
/// row, or a promoted-titles answer without its second line makes the whole answer unusable, so
/// nothing of it is applied.
/// The server writes its answers with the same records through the writers here.
/// </summary>
public static class ConfigAnswers
{
    // Ad types whose rows the start-up fetch turns into sequences; other rows are skipped unread.
    static readonly int[] SequenceAdTypes = { (int)AdTypes.INTERSTITIAL, (int)AdTypes.NATIVE, (int)AdTypes.BANNER, (int)AdTypes.REWARDED };

    // ---- reading ----

    public static ServerAnswer<ORVVariables> ReadProject(WebRequest request) => ReadProject(request.Error, request.Text);

    /// <summary>Request 1: one project record; unknown keys are ignored, absent keys keep their defaults.</summary>
    public static ServerAnswer<ORVVariables> ReadProject(string? transportError, string? body)
    {
        if (Precheck<ORVVariables>(ConfigRequestKind.Project, transportError, body) is { } failed) return failed;
        if (!JsonRecord.TryRead(body!, RecordReading.Strict, out ORVVariables? record, out string error) || record == null)
            return Unusable<ORVVariables>(error);
        if (!EnumNames.IsDefined<CampaignType>(record.CampaignType))
            return Unusable<ORVVariables>("CampaignType " + record.CampaignType + " is not a campaign");
        if (!EnumNames.IsDefined<CampaignType>(record.CampaignOverride))
            return Unusable<ORVVariables>("CampaignOverride " + record.CampaignOverride + " is not a campaign");
        if (record.FullScreenAdInterval < 0)
            return Unusable<ORVVariables>("FullScreenAdInterval " + record.FullScreenAdInterval + " is not a number of seconds");
        return ServerAnswer<ORVVariables>.Usable(record);
    }

    public static ServerAnswer<List<AdPlacements>> ReadPlacements(WebRequest request) => ReadPlacements(request.Error, request.Text);

    /// <summary>Request 2: the placement list, already turned into the kit's placements (non-zero "Use" is on).</summary>
    public static ServerAnswer<List<AdPlacements>> ReadPlacements(string? transportError, string? body)
    {
        if (Precheck<List<AdPlacements>>(ConfigRequestKind.Placements, transportError, body) is { } failed) return failed;
        if (!TryReadRows(body!, out AdPlacementsServer[] rows, out string reason)) return Unusable<List<AdPlacements>>(reason);
        if (rows.Length == 0) return Unusable<List<AdPlacements>>("the answer has no rows");
        var placements = new List<AdPlacements>(rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (!EnumNames.TryParse(row.Placement, out PlacementNames name))
                return Unusable<List<AdPlacements>>(UnknownName("Placement", row.Placement, i));
            if (!EnumNames.TryParse(row.PlacementType, out PlacementTypes type))
                return Unusable<List<AdPlacements>>(UnknownName("PlacementType", row.PlacementType, i));
            placements.Add(new AdPlacements(row.Use != 0, name, type));
        }
        return ServerAnswer<List<AdPlacements>>.Usable(placements);
    }

    public static ServerAnswer<NetworkServerDataFetch[]> ReadNetworkData(WebRequest request) => ReadNetworkData(request.Error, request.Text);

    /// <summary>
    /// Request 3: the network rows in the order received. The placement of every row that forms a
    /// sequence is checked here; its iteration type and network are names of the mediation layer,
    /// which the grouping into sequences parses just as strictly.
    /// </summary>
    public static ServerAnswer<NetworkServerDataFetch[]> ReadNetworkData(string? transportError, string? body)
    {
        if (Precheck<NetworkServerDataFetch[]>(ConfigRequestKind.NetworkData, transportError, body) is { } failed) return failed;
        if (!TryReadRows(body!, out NetworkServerDataFetch[] rows, out string reason)) return Unusable<NetworkServerDataFetch[]>(reason);
        if (rows.Length == 0) return Unusable<NetworkServerDataFetch[]>("the answer has no rows");
        for (int i = 0; i < rows.Length; i++)
        {
            if (Array.IndexOf(SequenceAdTypes, rows[i].Adtype) < 0) continue;
            if (!EnumNames.TryParse(rows[i].Placement, out PlacementNames _))
                return Unusable<NetworkServerDataFetch[]>(UnknownName("Placement", rows[i].Placement, i));
        }
        return ServerAnswer<NetworkServerDataFetch[]>.Usable(rows);
    }

    public static ServerAnswer<CrossPromoAnswer> ReadCrossPromoProjects(WebRequest request) => ReadCrossPromoProjects(request.Error, request.Text);

    /// <summary>
    /// Request 4: two lines, the titles (whose key the server writes as "Id") and their sentences;
    /// or the server's word that there is nothing to promote.
    /// </summary>
    public static ServerAnswer<CrossPromoAnswer> ReadCrossPromoProjects(string? transportError, string? body)
    {
        if (Precheck<CrossPromoAnswer>(ConfigRequestKind.CrossPromoProjects, transportError, body) is { } failed) return failed;
        if (body!.Contains(ConfigProtocol.NoPromoMessage, StringComparison.Ordinal))
            return ServerAnswer<CrossPromoAnswer>.Failed(AnswerStatus.NothingToPromote, ConfigProtocol.NoPromoMessage);
        string[] lines = body.Split('\n');
        string first = lines[0].TrimEnd('\r').Replace("Id", "Project", StringComparison.Ordinal);
        string second = lines.Length > 1 ? lines[1].TrimEnd('\r') : "";
        if (string.IsNullOrWhiteSpace(second)) return Unusable<CrossPromoAnswer>("the answer has no second line");
        if (!TryReadRows(first, out CrossPromoId[] titles, out string reason)) return Unusable<CrossPromoAnswer>("line 1: " + reason);
        if (!TryReadRows(second, out PromoText[] texts, out reason)) return Unusable<CrossPromoAnswer>("line 2: " + reason);
        return ServerAnswer<CrossPromoAnswer>.Usable(new CrossPromoAnswer(titles, texts));
    }

    public static ServerAnswer<CrossPromoURL[]> ReadCrossPromoFiles(WebRequest request) => ReadCrossPromoFiles(request.Error, request.Text);

    /// <summary>Request 5: the creative files of the promoted titles; an empty list is a valid answer.</summary>
    public static ServerAnswer<CrossPromoURL[]> ReadCrossPromoFiles(string? transportError, string? body)
    {
        if (Precheck<CrossPromoURL[]>(ConfigRequestKind.CrossPromoFiles, transportError, body) is { } failed) return failed;
        if (!TryReadRows(body!, out CrossPromoURL[] rows, out string reason)) return Unusable<CrossPromoURL[]>(reason);
        return ServerAnswer<CrossPromoURL[]>.Usable(rows);
    }

    // ---- writing (the server's side, written down in the protocol's assembly) ----

    /// <summary>The project record; an interval the project does not set is left out (the reader then keeps the title's own).</summary>
    public static string WriteProject(ORVVariables record) => ConfigAnswerWriter.WriteProject(record);

    /// <summary>A list answer: the rows wrapped in {"Data":[...]}.</summary>
    public static string WriteList<T>(IEnumerable<T> rows) => ConfigAnswerWriter.WriteList(rows);

    /// <summary>The promoted-titles answer: line 1 the titles under the key "Id", line 2 their sentences.</summary>
    public static string WriteCrossPromoProjects(IEnumerable<int> titles, IEnumerable<PromoText> texts) =>
        ConfigAnswerWriter.WriteCrossPromoProjects(titles, texts);

    // ---- helpers ----

    static ServerAnswer<T>? Precheck<T>(ConfigRequestKind kind, string? transportError, string? body) where T : class
    {
        if (transportError != null) return ServerAnswer<T>.Failed(AnswerStatus.TransportError, transportError);
        if (ConfigProtocol.HasErrorWords(kind, body)) return ServerAnswer<T>.Failed(AnswerStatus.ErrorWords, "");
        if (string.IsNullOrWhiteSpace(body)) return Unusable<T>("the answer is empty");
        return null;
    }

    static bool TryReadRows<T>(string text, out T[] rows, out string reason) where T : class
    {
        rows = [];
        if (!JsonRecord.TryRead(text, RecordReading.Strict, out JsonHelper.Wrapper<T>? wrapper, out reason)) return false;
        // "Data" is unset when the key is missing or null; a row the reader could not convert already failed the read.
        if (wrapper?.Data == null)
        {
            reason = "the answer has no readable \"Data\" list";
            return false;
        }
        for (int i = 0; i < wrapper.Data.Length; i++)
        {
            if (wrapper.Data[i] != null) continue;
            reason = "row " + (i + 1) + " is empty";
            return false;
        }
        rows = wrapper.Data;
        reason = "";
        return true;
    }

    static string UnknownName(string key, string? name, int row) =>
        "\"" + key + "\" of row " + (row + 1) + " is " + (name == null ? "missing" : "not a known name: \"" + Kestra.Platform.LogText.Outside(name) + "\"");

    static ServerAnswer<T> Unusable<T>(string reason) where T : class => ServerAnswer<T>.Failed(AnswerStatus.Unusable, reason);
}
