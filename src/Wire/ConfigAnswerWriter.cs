using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Shared;

/// <summary>
/// The server's side of the answers: the texts it sends for the project, list, promoted-titles and
/// region requests, in the form the game's readers (ConfigAnswers) take.
/// </summary>
public static class ConfigAnswerWriter
{
    /// <summary>The project record; an interval the project does not set is left out (the reader then keeps the title's own).</summary>
    public static string WriteProject(ORVVariables record)
    {
        string text = WireJson.Write(record);
        // The writer gives every field; the optional last one goes when it has no value.
        return record.FullScreenAdInterval == null ? text.Replace(",\"FullScreenAdInterval\":null", "", StringComparison.Ordinal) : text;
    }

    /// <summary>A list answer: the rows wrapped in {"Data":[...]}.</summary>
    public static string WriteList<T>(IEnumerable<T> rows) => WireJson.Write(new ListOnTheWire<T> { Data = rows.ToArray() });

    /// <summary>The promoted-titles answer: line 1 the titles under the key "Id", line 2 their sentences.</summary>
    public static string WriteCrossPromoProjects(IEnumerable<int> titles, IEnumerable<PromoText> texts)
    {
        string first = WriteList(titles.Select(t => new TitleOnTheWire { Id = t }));
        return first + "\n" + WriteList(texts);
    }

    /// <summary>The region answer: whether the request comes from the European Economic Area (or cannot be placed).</summary>
    public static string WriteRegion(bool inEEAOrUnknown) => WireJson.Write(new RegionOnTheWire { is_request_in_eea_or_unknown = inEEAOrUnknown });

    // The list wrapper: the record readers take one record at the top level.
    sealed class ListOnTheWire<T>
    {
        public T[]? Data;
    }

    // The server's key for a title in line 1; the reader turns "Id" into "Project" before parsing.
    sealed class TitleOnTheWire
    {
        public int Id;
    }

    sealed class RegionOnTheWire
    {
        public bool is_request_in_eea_or_unknown;
    }
}
