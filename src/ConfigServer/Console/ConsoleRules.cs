using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace ConfigServer.AdminConsole;

/// <summary>
/// What the game's readers accept, checked before a change is saved: a value the game would refuse
/// (and so throw away the whole answer it is in) is refused here with the reason. The shared names
/// come from the protocol's assembly; the mediation layer's names (iteration types, networks per kind)
/// are listed here, and a test holds them to the game's enumerations.
/// </summary>
public static class ConsoleRules
{
    public static readonly IReadOnlyList<string> IterationTypes = ["Sequential", "RoundRobin"];

    /// <summary>The networks each kind of sequence may name, by its ad type value.</summary>
    public static readonly IReadOnlyDictionary<int, IReadOnlyList<string>> Networks = new Dictionary<int, IReadOnlyList<string>>
    {
        [(int)AdTypes.BANNER] = ["NONE", "ADMOBBANNER", "APPLOVINBANNER", "FACEBOOKBANNER", "INMOBIBANNER", "IRONSOURCEBANNER", "KESTRAADSBANNER"],
        [(int)AdTypes.INTERSTITIAL] = ["NONE", "ADMOBSTATICNTERSTITIAL", "ADCOLONYVIDEOINTERSTITIAL", "APPLOVINVIDEOINTERSTITIAL", "FACEBOOKINTERSTITIAL",
            "INMOBIINTERSTITIAL", "IRONSOURCEINTERSTITIAL", "LEADBOLTSTATICNTERSTITIAL", "KESTRAADSVIDEOINTERSTITIAL", "VUNGLEVIDEOINTERSTITIAL"],
        [(int)AdTypes.REWARDED] = ["NONE", "ADMOBREWARDEDVIDEO", "ADCOLONYREWARDEDVIDEO", "APPLOVINREWARDEDVIDEO", "FACEBOOKREWARDEDVIDEO",
            "INMOBIREWARDEDVIDEO", "IRONSOURCEREWARDEDVIDEO", "LEADBOLTREWARDEDVIDEO", "KESTRAADSREWARDEDVIDEO", "VUNGLEREWARDEDVIDEO"],
        [(int)AdTypes.NATIVE] = ["NONE", "FACEBOOKNATIVEAD"],
    };

    /// <summary>Networks one sequence keeps in the game; it drops the rest.</summary>
    public const int MaxNetworks = 20;

    /// <summary>A body holding one of these (any case) is taken by the game as the server's refusal.</summary>
    public static readonly IReadOnlyList<string> ErrorWords = ["failed", "sorry", "invalid", "mismatch"];

    public const int MaxSentenceLength = 300;
    public const int MaxUrlLength = 512;

    public static string? CheckRecord(PlatformSwitches r)
    {
        if (!EnumNames.IsDefined<CampaignType>(r.CampaignType)) return "CampaignType " + r.CampaignType + " is not a campaign";
        if (!EnumNames.IsDefined<CampaignType>(r.CampaignOverride)) return "CampaignOverride " + r.CampaignOverride + " is not a campaign";
        if (r.FullScreenAdInterval < 0) return "FullScreenAdInterval " + r.FullScreenAdInterval + " is not a number of seconds";
        return CheckStoreUrl(r.StoreUrl);
    }

    static string? CheckStoreUrl(string url)
    {
        if (url.Length > MaxUrlLength || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return "The store address must be an http or https address of at most " + MaxUrlLength + " characters";
        // It travels in the creative-list answer, which the game throws away when it holds an error word.
        return ErrorWordIn(url, "The store address");
    }

    public static string? CheckPlacements(IReadOnlyList<PlacementRow> rows)
    {
        if (rows.Count == 0) return "A title needs at least one placement: the game takes an empty list as no answer";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (!EnumNames.TryParse(row.Placement, out PlacementNames _)) return Unknown("Placement", row.Placement);
            if (!EnumNames.TryParse(row.PlacementType, out PlacementTypes _)) return Unknown("PlacementType", row.PlacementType);
            if (!seen.Add(row.Placement)) return "The placement " + row.Placement + " is listed twice";
        }
        return null;
    }

    public static string? CheckSequence(SequenceRows s)
    {
        if (!EnumNames.TryParse(s.Placement, out PlacementNames _)) return Unknown("Placement", s.Placement);
        if (!IterationTypes.Contains(s.IterationType, StringComparer.Ordinal)) return Unknown("IterationType", s.IterationType);
        if (!Networks.TryGetValue(s.Adtype, out var names)) return "Adtype " + s.Adtype + " is not a kind of sequence (2 interstitial, 3 native, 5 banner, 6 rewarded video)";
        if (s.Networks.Count == 0) return "A sequence needs at least one network";
        if (s.Networks.Count > MaxNetworks) return "A sequence keeps at most " + MaxNetworks + " networks in the game";
        foreach (string network in s.Networks)
            if (!names.Contains(network, StringComparer.Ordinal)) return Unknown("Network", network) + " for a " + (AdTypes)s.Adtype + " sequence";
        return null;
    }

    public static string? CheckSentence(string sentence)
    {
        if (string.IsNullOrWhiteSpace(sentence)) return "A sentence must not be empty";
        if (sentence.Length > MaxSentenceLength) return "A sentence has at most " + MaxSentenceLength + " characters";
        if (sentence.Any(char.IsControl)) return "A sentence must be one line of text";
        return ErrorWordIn(sentence, "A sentence");
    }

    static string? ErrorWordIn(string text, string what)
    {
        foreach (string word in ErrorWords)
            if (text.Contains(word, StringComparison.OrdinalIgnoreCase))
                return what + " must not contain the word \"" + word + "\": the game takes any answer holding it for a refusal";
        return null;
    }

    static string Unknown(string key, string? name) => "\"" + key + "\" is not a name the game knows: \"" + name + "\"";
}
