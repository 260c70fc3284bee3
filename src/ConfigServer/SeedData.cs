using System.Text.Json;
using System.Text.Json.Serialization;

namespace ConfigServer;

/// <summary>
/// The seed file that fills an empty database: the projects with their signature hashes, their
/// per-platform records (switches, placements, network sequences, which titles they promote),
/// their promotional sentences and creative files. Read strictly: an unknown key or a wrong type
/// stops the server instead of seeding half a database.
/// </summary>
internal sealed class SeedData
{
    public List<Project> Projects { get; set; } = new();

    public static SeedData Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException("The seed file " + path + " cannot be read: " + e.Message, e);
        }
        try
        {
            return JsonSerializer.Deserialize<SeedData>(text, Options) ?? throw new InvalidOperationException("The seed file " + path + " is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException("The seed file " + path + " is not valid: " + e.Message, e);
        }
    }

    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    internal sealed class Project
    {
        public int Id { get; set; }
        public string Name { get; set; } = "";
        public string Brand { get; set; } = "";
        public string Category { get; set; } = "";
        /// <summary>Hex of the salt; the signature itself is never in the seed.</summary>
        public string SignatureSalt { get; set; } = "";
        public string SignatureHash { get; set; } = "";
        public List<PlatformRecord> Platforms { get; set; } = new();
        public List<string> PromoMessages { get; set; } = new();
        public List<Creative> Creatives { get; set; } = new();
    }

    internal sealed class PlatformRecord
    {
        public string Platform { get; set; } = "";
        /// <summary>The title's store page on this platform, opened when a player taps its house ad.</summary>
        public string StoreUrl { get; set; } = "";
        public bool TestAds { get; set; }
        public bool ShowAds { get; set; } = true;
        public bool ShowCrossPromo { get; set; }
        public bool EnableLog { get; set; }
        public int CampaignType { get; set; }
        public int CampaignOverride { get; set; }
        /// <summary>Least seconds between two full-screen ads; unset leaves the title's own setting.</summary>
        public int? FullScreenAdInterval { get; set; }
        public List<Placement> Placements { get; set; } = new();
        public List<NetworkSequence> NetworkSequences { get; set; } = new();
        /// <summary>Project numbers of the titles this one promotes, in order.</summary>
        public List<int> Promotes { get; set; } = new();
    }

    internal sealed class Placement
    {
        [JsonPropertyName("Placement")]
        public string Name { get; set; } = "";
        public string PlacementType { get; set; } = "";
        public int Use { get; set; } = 1;
    }

    internal sealed class NetworkSequence
    {
        public string Placement { get; set; } = "";
        public string IterationType { get; set; } = "";
        /// <summary>2 interstitial, 3 native, 5 banner, 6 rewarded video.</summary>
        public int Adtype { get; set; }
        public List<string> Networks { get; set; } = new();
    }

    internal sealed class Creative
    {
        /// <summary>1 icon, 2 interstitial image, 4 video.</summary>
        public int AdType { get; set; }
        public string FileLink { get; set; } = "";
    }
}
