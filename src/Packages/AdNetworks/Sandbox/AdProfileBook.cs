/*
 * Turns profile text into an immutable lookup from network to behaviour, which the sandbox
 * consults at each load and full-screen show. LoadFile checks size and encoding, then Parse walks
 * the JSON and hands each network's object to ReadProfile, which passes nested objects to
 * ReadOutcome and ReadFaults. These readers share one convention: null or false means refusal,
 * with the reason in error, and the first refusal ends the parse, so a half-read book is never
 * returned. Loading does not install a book; a caller does that by assigning Active, the one piece
 * of static state here.
 */
using System.Text;
using System.Text.Json;
using Kestra.Json;
using Kestra.Platform;

namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// The behaviour profile of all nine networks, read from a JSON file (the default ships as content;
/// <c>--ad-profile FILE</c> replaces it). The file is outside input: it is parsed strictly (known keys
/// only, each once, with the right type and range; network names exactly as the enumeration writes
/// them), capped in size, and a refused file is logged with its reason and changes nothing.
/// A network that the file leaves out never fills.
/// </summary>
public sealed class AdProfileBook
{
    /// <summary>Profiles are a few kilobytes; anything bigger is not one.</summary>
    public const int MaxBytes = 64 * 1024;
    public const int MaxLoadErrorLength = 200;

    /// <summary>
    /// Replacing the book affects loads and shows that start afterwards; a load already queued or
    /// an ad already on screen keeps the profile it began with.
    /// </summary>
    static AdProfileBook? _active;
    /// <summary>
    /// Not changed after construction, so a book can be shared and With can leave the book it is
    /// called on as it was.
    /// </summary>
    readonly Dictionary<AdNetwork, AdProfile> _profiles;

    /// <summary>
    /// Takes over the dictionary without copying it, so a caller must pass one that nobody else
    /// will modify.
    /// </summary>
    AdProfileBook(Dictionary<AdNetwork, AdProfile> profiles, string source)
    {
        _profiles = profiles;
        Source = source;
    }

    /// <summary>Where the profile came from (a path, or a note for built ones).</summary>
    public string Source { get; }

    /// <summary>The profile every sandbox uses; until one is set, every network fills at once.</summary>
    public static AdProfileBook Active
    {
        // The fallback takes AdProfile's own defaults: every load fills, after a latency of 1
        // second. It is built on first read and then kept.
        get => _active ??= Uniform(new AdProfile(), "built-in");
        // Rejecting null here keeps the getter from silently falling back to the built-in book
        // after an assignment.
        set => _active = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// A network that is not listed gets a fill rate of 0. The sandbox fills a load when its draw
    /// in [0, 1) is below the rate, so such a load never fills.
    /// </summary>
    public AdProfile For(AdNetwork network) => _profiles.TryGetValue(network, out var p) ? p : AdProfile.NoFill;

    /// <summary>
    /// Tells a network that was left out from one listed with a FillRate of 0; For alone gives no
    /// fill for both.
    /// </summary>
    public bool Lists(AdNetwork network) => _profiles.ContainsKey(network);

    /// <summary>The same profile for every network (tests and fallbacks).</summary>
    public static AdProfileBook Uniform(AdProfile profile, string source = "uniform")
    {
        var d = new Dictionary<AdNetwork, AdProfile>();
        // All entries share one profile object, which works because its properties can only be set
        // at initialisation.
        foreach (var n in Enum.GetValues<AdNetwork>()) d[n] = profile;
        return new AdProfileBook(d, source);
    }

    /// <summary>
    /// Copies the caller's dictionary, so later changes to it do not reach the book.
    /// </summary>
    public static AdProfileBook Of(IReadOnlyDictionary<AdNetwork, AdProfile> profiles, string source = "built")
        => new(new Dictionary<AdNetwork, AdProfile>(profiles), source);

    /// <summary>A copy with one network's profile replaced.</summary>
    public AdProfileBook With(AdNetwork network, AdProfile profile)
    {
        var d = new Dictionary<AdNetwork, AdProfile>(_profiles) { [network] = profile };
        return new AdProfileBook(d, Source);
    }

    /// <summary>Reads and checks a profile file; null (with the reason logged) when it is refused.</summary>
    public static AdProfileBook? LoadFile(string path)
    {
        // The other overload has already logged refused content and leaves unreadable null for it,
        // so logging just the unreadable case gives one log entry per failure.
        var book = LoadFile(path, out string? unreadable);
        if (unreadable != null) Refuse(path, unreadable);
        return book;
    }

    /// <summary>
    /// Reads and checks a profile file. A file that is missing or cannot be read answers null with the
    /// reason in <paramref name="unreadable"/> (not logged: the caller decides what it means); one whose
    /// content is refused answers null with the reason logged.
    /// </summary>
    public static AdProfileBook? LoadFile(string path, out string? unreadable)
    {
        unreadable = null;
        string full;
        string text;
        try
        {
            full = Path.GetFullPath(path);
            var info = new FileInfo(full);
            if (!info.Exists) { unreadable = "no such file"; return null; }
            // Checked before reading so that a huge file is not pulled into memory. This counts as
            // refused content, not as unreadable, so it is logged here.
            if (info.Length > MaxBytes) { Refuse(path, "larger than " + MaxBytes + " bytes"); return null; }
            var bytes = File.ReadAllBytes(full);
            // The file may have grown between the length check and the read, so the bytes actually
            // read are measured again.
            if (bytes.Length > MaxBytes) { Refuse(path, "larger than " + MaxBytes + " bytes"); return null; }
            // The second argument makes invalid UTF-8 throw instead of turning into replacement
            // characters, which could otherwise slip into a text such as LoadError.
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            // DecoderFallbackException derives from ArgumentException, so this handler must stay
            // ahead of the next one; otherwise bad encoding would be reported as an unreadable
            // file and not logged here.
            Refuse(path, e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            unreadable = e.Message;
            return null;
        }
        var book = Parse(text, full, out var error);
        if (book == null) Refuse(full, error!);
        return book;
    }

    static void Refuse(string path, string reason) => Log.Error("Ad profile " + path + " refused: " + reason);

    /// <summary>Parses profile text; null with <paramref name="error"/> set when anything in it is wrong.</summary>
    public static AdProfileBook? Parse(string text, string source, out string? error)
    {
        error = null;
        if (text == null) { error = "no text"; return null; }
        // Repeated here because Parse is public and can be given text that never went through
        // LoadFile.
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes) { error = "larger than " + MaxBytes + " bytes"; return null; }
        try
        {
            // A valid profile nests four levels deep (top level, Networks, one network, its Faults
            // or LatencySeconds), so 8 leaves room while bounding the nesting. The document is
            // disposed on return, so the book keeps plain numbers and strings, no JSON elements.
            using var doc = JsonText.Parse(text, maxDepth: 8);
            var profiles = new Dictionary<AdNetwork, AdProfile>();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the top level must be an object"; return null; }
            JsonElement? networks = null;
            foreach (var prop in Properties(root, "the top level", ref error, "Networks"))
                networks = prop.Value;
            // Properties returns the keys read so far when it meets a bad one, so error must be
            // tested after the loop. Without this, {"Networks": {}, "X": 1} would yield a book
            // despite the unknown key.
            if (error != null) return null;
            // Also catches a missing "Networks", which leaves the variable null. An empty object
            // is accepted and gives a book in which no network fills.
            if (networks is not { ValueKind: JsonValueKind.Object } nets) { error = "\"Networks\" must be an object of network profiles"; return null; }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in nets.EnumerateObject())
            {
                if (!seen.Add(prop.Name)) { error = "network " + prop.Name + " is given twice"; return null; }
                if (!TryNetwork(prop.Name, out var network)) { error = "unknown network \"" + prop.Name + "\""; return null; }
                var profile = ReadProfile(prop.Value, prop.Name, out error);
                if (profile == null) return null;
                profiles[network] = profile;
            }
            return new AdProfileBook(profiles, source);
        }
        catch (JsonFormatException e)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
    }

    // Enum.TryParse would take numbers and other casings; the file must name networks exactly.
    static bool TryNetwork(string name, out AdNetwork network)
    {
        foreach (var n in Enum.GetValues<AdNetwork>())
            if (n.ToString() == name) { network = n; return true; }
        // The default value equals AdMob, so the out value means nothing when the answer is false.
        network = default;
        return false;
    }

    /// <summary>
    /// Collects an object's keys, stopping at the first unknown or repeated one. The returned list
    /// is then incomplete, so each caller must check error once it has gone through it. An error
    /// already set is kept.
    /// </summary>
    static List<JsonProperty> Properties(JsonElement obj, string where, ref string? error, params string[] allowed)
    {
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0) { error ??= where + ": unknown key \"" + p.Name + "\""; return list; }
            if (!seen.Add(p.Name)) { error ??= where + ": key \"" + p.Name + "\" is given twice"; return list; }
            list.Add(p);
        }
        return list;
    }

    static AdProfile? ReadProfile(JsonElement e, string name, out string? error)
    {
        error = null;
        if (e.ValueKind != JsonValueKind.Object) { error = name + " must be an object"; return null; }
        // Keys left out keep AdProfile's defaults, so an empty object is a valid profile that
        // always fills, unlike a network left out altogether.
        var p = new AdProfile();
        foreach (var prop in Properties(e, name, ref error, "FillRate", "LatencySeconds", "AdLengthSeconds", "CloseDelaySeconds", "RewardedOutcome", "Faults"))
        {
            string where = name + "." + prop.Name;
            switch (prop.Name)
            {
                case "FillRate":
                    if (!Number(prop.Value, where, 0, 1, ref error, out var fill)) return null;
                    p = p with { FillRate = fill };
                    break;
                case "LatencySeconds":
                    if (prop.Value.ValueKind != JsonValueKind.Array || prop.Value.GetArrayLength() != 2)
                    { error = where + " must be [min, max]"; return null; }
                    if (!Number(prop.Value[0], where + "[0]", 0, 60, ref error, out var lo)) return null;
                    if (!Number(prop.Value[1], where + "[1]", 0, 60, ref error, out var hi)) return null;
                    // Equal bounds are allowed and give a fixed latency. The sandbox computes min
                    // + draw * (max - min): [1, 3] with a draw of 0.25 waits 1.5 seconds.
                    if (hi < lo) { error = where + ": max is below min"; return null; }
                    p = p with { LatencyMinSeconds = lo, LatencyMaxSeconds = hi };
                    break;
                case "AdLengthSeconds":
                    if (!Number(prop.Value, where, 0.5, 120, ref error, out var len)) return null;
                    p = p with { AdLengthSeconds = len };
                    break;
                case "CloseDelaySeconds":
                    if (!Number(prop.Value, where, 0, 120, ref error, out var delay)) return null;
                    p = p with { CloseDelaySeconds = delay };
                    break;
                case "RewardedOutcome":
                    if (!ReadOutcome(prop.Value, where, ref p, ref error)) return null;
                    break;
                case "Faults":
                    var f = ReadFaults(prop.Value, where, ref error);
                    if (f == null) return null;
                    p = p with { Faults = f };
                    break;
            }
        }
        if (error != null) return null;
        // Compared after the loop because the two keys may come in either order, and defaults
        // count too: an AdLengthSeconds of 1 alone is refused, since the default close delay is 2.
        if (p.CloseDelaySeconds > p.AdLengthSeconds) { error = name + ": the close delay is longer than the ad"; return null; }
        return p;
    }

    static bool ReadOutcome(JsonElement e, string where, ref AdProfile p, ref string? error)
    {
        if (e.ValueKind != JsonValueKind.Object) { error = where + " must be an object"; return false; }
        // Once the object is present, an omitted weight is 0, not the profile's default:
        // {"Skipped": 1} makes every rewarded video skipped, although CompletedWeight defaults to
        // 1 when the whole key is absent.
        double completed = 0, skipped = 0, failed = 0;
        foreach (var prop in Properties(e, where, ref error, "Completed", "Skipped", "Failed"))
        {
            if (!Number(prop.Value, where + "." + prop.Name, 0, 1e6, ref error, out var w)) return false;
            if (prop.Name == "Completed") completed = w;
            else if (prop.Name == "Skipped") skipped = w;
            else failed = w;
        }
        if (error != null) return false;
        // Refuses {} and all-zero weights, which OutcomeFor would otherwise treat as always
        // completed.
        if (!(completed + skipped + failed > 0)) { error = where + ": the weights add up to nothing"; return false; }
        p = p with { CompletedWeight = completed, SkippedWeight = skipped, FailedWeight = failed };
        return true;
    }

    static AdFaults? ReadFaults(JsonElement e, string where, ref string? error)
    {
        if (e.ValueKind != JsonValueKind.Object) { error = where + " must be an object"; return null; }
        var f = new AdFaults();
        foreach (var prop in Properties(e, where, ref error, "LoadError", "DoubleReward", "RewardAfterClose", "LateAfterSceneChange", "ExpireAfterSeconds"))
        {
            string w = where + "." + prop.Name;
            var v = prop.Value;
            switch (prop.Name)
            {
                case "LoadError":
                    // An explicit null means the same as leaving the key out: loads follow the
                    // fill rate.
                    if (v.ValueKind == JsonValueKind.Null) { f = f with { LoadError = null }; break; }
                    if (v.ValueKind != JsonValueKind.String) { error = w + " must be a text or null"; return null; }
                    var text = v.GetString()!;
                    // The text goes into log lines and to the game's failure callback, so line
                    // breaks and other control characters are refused. Length counts UTF-16 units.
                    if (text.Length == 0 || text.Length > MaxLoadErrorLength || text.Any(char.IsControl))
                    { error = w + " must be 1 to " + MaxLoadErrorLength + " printable characters"; return null; }
                    f = f with { LoadError = text };
                    break;
                case "ExpireAfterSeconds":
                    if (!Number(v, w, 0, 3600, ref error, out var exp)) return null;
                    f = f with { ExpireAfterSeconds = exp };
                    break;
                // Takes the remaining allowed keys, all of them booleans. A new key added to the
                // list above needs its own case, or it would end up setting LateAfterSceneChange.
                default:
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = w + " must be true or false"; return null; }
                    bool b = v.GetBoolean();
                    f = prop.Name switch
                    {
                        "DoubleReward" => f with { DoubleReward = b },
                        "RewardAfterClose" => f with { RewardAfterClose = b },
                        _ => f with { LateAfterSceneChange = b },
                    };
                    break;
            }
        }
        return error == null ? f : null;
    }

    /// <summary>
    /// Reads a finite number within min and max, both inclusive. On false, error is set and value
    /// must not be used.
    /// </summary>
    static bool Number(JsonElement e, string where, double min, double max, ref string? error, out double value)
    {
        value = 0;
        // The kind is tested first because TryGetDouble throws on anything but a number; the
        // finite test catches literals too large for a double, such as 1e999.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out value) || !double.IsFinite(value))
        { error = where + " must be a number"; return false; }
        if (value < min || value > max)
        {
            error = where + " must be between " + min.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " and " + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return false;
        }
        return true;
    }
}
