using Kestra.Json;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Shared;

/// <summary>
/// The bytes of every file the kit writes, and the save file's digest, as an earlier build of the JSON
/// writer made them (the files in StoredFiles/, taken from real sessions and from the shipped settings
/// assets). A player's save must still verify after an update, so read and written again each file must
/// come out byte for byte the same.
/// </summary>
public sealed class StoredFileBytesTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Shared", "StoredFiles");

    // Environment variable: a folder to write the expected files into from this build instead of comparing.
    const string CaptureVariable = "STORED_FILES_CAPTURE";

    /// <summary>File the test reads, record type it is read as, file it must write, indented or one line.</summary>
    public static TheoryData<string, string, string, bool> Files => new()
    {
        // Files sessions left in the data folder: read and written again, each must be unchanged.
        { "SavedGame.json", "VarnelInteractive.Orvane.SaveData, VarnelInteractive", "SavedGame.json", true },
        { "SavedGame.lost.json", "VarnelInteractive.Orvane.SaveData, VarnelInteractive", "SavedGame.lost.json", true },
        { "settings.json", "Kestra.Platform.StoredSettings+SettingsFile, Kestra", "settings.json", false },
        { "LocalNotifications.json", "Packages.NativeServices.NotificationScheduleFile, Packages", "LocalNotifications.json", true },
        { "analytics-sent.json", "Packages.GameAnalytics.SentPosition, Packages", "analytics-sent.json", false },
        { "varnelads-downloads.json", "VarnelInteractive.VarnelAds.DownloadRecord, VarnelInteractive", "varnelads-downloads.json", false },
        // The shipped settings assets as authored, written out: every member of the largest records, in order.
        { "ORVSettings.authored.json", "VarnelInteractive.Orvane.ORVSettings, VarnelInteractive", "ORVSettings.written.json", true },
        { "LMSettings.authored.json", "VarnelInteractive.Lumora.LMSettings, VarnelInteractive", "LMSettings.written.json", true },
        { "ServiceAddresses.authored.json", "VarnelInteractive.Shared.ServiceAddresses, VarnelInteractive", "ServiceAddresses.written.json", true },
        { "AnalyticsKeys.authored.json", "Packages.GameAnalytics.AnalyticsKeys, Packages", "AnalyticsKeys.written.json", true },
        { "GameServicesSettings.authored.json", "Packages.NativeServices.GameServicesSettings, Packages", "GameServicesSettings.written.json", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_stored_file_read_and_written_again_keeps_its_bytes(string input, string typeName, string expected, bool indented)
    {
        Type type = Type.GetType(typeName, throwOnError: true)!;
        object record = JsonRecord.Read(File.ReadAllText(Path.Combine(Folder, input)), type, RecordReading.Strict)!;
        Matches(expected, JsonRecord.Write(record, indented));
    }

    [Fact]
    public void Analytics_journal_lines_read_and_written_again_keep_their_bytes()
    {
        var lines = File.ReadAllLines(Path.Combine(Folder, "analytics.jsonl"));
        Assert.NotEmpty(lines);
        string written = string.Concat(lines.Select(l => JsonRecord.Write(JsonRecord.Read<global::Packages.GameAnalytics.JournalLine>(l, RecordReading.Strict), indented: false) + "\n"));
        Matches("analytics.jsonl", written);
    }

    [Fact]
    public void A_save_with_characters_keeps_its_text_and_its_digest()
    {
        using var kit = new KitScope(withWorld: false);
        SaveData.Instance = new SaveData(7, 3, 1234, [new PlayerData(true), new PlayerData(false), new PlayerData(true)], 5, 2)
        {
            MusicVolume = 0.35f,
            SFXVolume = 0.1f,
        };
        ORV_SaveSystem.SaveProgress();
        Matches("SavedGame.characters.json", File.ReadAllText(kit.SavePath));
        Matches("SavedGame.characters.canonical.json", ORV_SaveSystem.SaveObjectJSON());
    }

    static void Matches(string expected, string written)
    {
        if (Environment.GetEnvironmentVariable(CaptureVariable) is { Length: > 0 } capture)
        {
            File.WriteAllText(Path.Combine(capture, expected), written);
            return;
        }
        // Bytes, not text: a line end or a BOM changes the digest as much as a digit does.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, expected)), System.Text.Encoding.UTF8.GetBytes(written));
    }
}
