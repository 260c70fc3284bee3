using Kestra.Platform;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Kit;

/// <summary>
/// A known record, the exact text its digest covers and that digest (worked out by a separate SHA-256
/// tool, not by the code under test). Save files already on players' disks carry digests of this text,
/// so any change to its layout would reset their progress.
/// </summary>
public class SaveDigestTests
{
    const string Canonical =
        "{\n" +
        "  \"MusicVolume\": 1,\n" +
        "  \"SFXVolume\": 1,\n" +
        "  \"Level\": 3,\n" +
        "  \"SubLevel\": 2,\n" +
        "  \"Coins\": 125,\n" +
        "  \"PlayersData\": [\n" +
        "    {\n" +
        "      \"isUnlocked\": true\n" +
        "    },\n" +
        "    {\n" +
        "      \"isUnlocked\": false\n" +
        "    }\n" +
        "  ],\n" +
        "  \"VarnelAdsCounter\": 4,\n" +
        "  \"VarnelAdsConditionalCounter\": 1,\n" +
        "  \"hashOfSaveData\": \"\"\n" +
        "}";

    const string Digest = "0212cc8625d736341e4ca30044618e28d390cacea13d6aa5175218bc7ac83685";

    /// <summary>The same progress with volumes the player set, which the digest leaves out.</summary>
    static SaveData Progress() => new(3, 2, 125, new List<PlayerData> { new(true), new(false) }, 4, 1) { MusicVolume = 0.5f, SFXVolume = 0.25f };

    [Fact]
    public void The_digest_covers_the_canonical_text_exactly()
    {
        using var kit = new KitScope(withWorld: false);
        SaveData.Instance = Progress();

        Assert.Equal(Canonical, ORV_SaveSystem.SaveObjectJSON());
        Assert.Equal(Digest, ORV_SaveSystem.HashGenerator(Canonical));

        ORV_SaveSystem.SaveProgress();
        string file = File.ReadAllText(kit.SavePath);
        Assert.Equal(Canonical
            .Replace("\"MusicVolume\": 1", "\"MusicVolume\": 0.5")
            .Replace("\"SFXVolume\": 1", "\"SFXVolume\": 0.25")
            .Replace("\"hashOfSaveData\": \"\"", "\"hashOfSaveData\": \"" + Digest + "\""), file);
    }

    [Fact]
    public void A_file_written_elsewhere_with_the_known_digest_keeps_its_progress()
    {
        using var kit = new KitScope(withWorld: false);
        File.WriteAllText(kit.SavePath,
            "{\"MusicVolume\":0.5,\"SFXVolume\":0.25,\"Level\":3,\"SubLevel\":2,\"Coins\":125," +
            "\"PlayersData\":[{\"isUnlocked\":true},{\"isUnlocked\":false}],\"VarnelAdsCounter\":4," +
            "\"VarnelAdsConditionalCounter\":1,\"hashOfSaveData\":\"" + Digest + "\"}");

        SaveData.Instance = new SaveData();
        ORV_SaveSystem.LoadProgress();

        var d = SaveData.Instance!;
        Assert.Equal((3, 2, 125, 4, 1, 0.5f), (d.Level, d.SubLevel, d.Coins, d.VarnelAdsCounter, d.VarnelAdsConditionalCounter, d.MusicVolume));
        Assert.Equal(new[] { true, false }, d.PlayersData.Select(p => p.isUnlocked));
        Assert.False(Log.Contains("Save file modification detected"));
    }
}
