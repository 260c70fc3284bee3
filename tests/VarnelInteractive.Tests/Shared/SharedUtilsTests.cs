/*
 * Exercises the SharedUtils helpers for spotting error answers, writing logs, deciding consent,
 * opening store pages and looking up the sync record. They work on static settings, stored values
 * and a file on disk, so the outcome depends on what was set beforehand. Tests that touch logs,
 * platform or the save file hold a KitScope; the consent test clears its own state.
 */
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

public class SharedUtilsTests
{
    /// <summary>
    /// The search runs over the raw text, so "Invalid" in a project name counts as an error, while
    /// null and empty text do not. Only "Request FAILED" separates the variants: HasError_ORV
    /// passes over it when told to ignore, and the other two calls report it.
    /// </summary>
    [Theory]
    // text, HasError_ORV(ignore: true), HasError_ORV(ignore: false), HasError_LM
    [InlineData("Request FAILED", false, true, true)]
    [InlineData("Signature MisMatch", true, true, true)]
    [InlineData("Sorry, no project", true, true, true)]
    [InlineData("{\"ProjectName\":\"Invalid Invaders\"}", true, true, true)]
    [InlineData("{\"ProjectName\":\"Sheep Herd\"}", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData(null, false, false, false)]
    public void Answer_error_test(string? answer, bool orvIgnoring, bool orvStrict, bool lm)
    {
        Assert.Equal(orvIgnoring, SharedUtils.HasError_ORV(answer, true));
        Assert.Equal(orvStrict, SharedUtils.HasError_ORV(answer, false));
        Assert.Equal(lm, SharedUtils.HasError_LM(answer));
    }

    public static TheoryData<Action<string>, string> Helpers => new()
    {
        { SharedUtils.ShowMessage_ORV, "Orvane: " },
        { SharedUtils.ShowWarning_ORV, "Orvane: " },
        { SharedUtils.ShowError_ORV, "Orvane: " },
        { SharedUtils.ShowMessage_LM, "Lumora: " },
        { SharedUtils.ShowWarning_LM, "Lumora: " },
        { SharedUtils.ShowError_LM, "Lumora: " },
    };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Message_helpers_write_one_prefixed_info_line_only_while_logs_are_on(Action<string> helper, string prefix)
    {
        using var kit = new KitScope(withWorld: false);
        // Logging is still off here, so this call must leave no trace, not even one that appears
        // once logs are turned on.
        helper("quiet");
        Assert.Empty(Log.Captured);

        SharedUtils.EnableLogs = true;
        helper("loud");
        var line = Assert.Single(Log.Captured);
        // The level is Info for the warning and error helpers too, so a filter on level cannot
        // tell them apart; the prefix only separates Orvane from Lumora.
        Assert.Equal((LogLevel.Info, prefix + "loud"), line);
    }

    /// <summary>
    /// A stored 1 is a yes and a stored 0 a no, whatever is assumed; the assumption decides only
    /// when the value is missing or 2. So 0 with consent assumed still gives false.
    /// </summary>
    [Theory]
    // stored, consent assumed for the run (outside the EEA), what the networks are told
    [InlineData(null, false, false)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(null, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    public void Consent_counts_an_explicit_yes_or_not_asked_where_nobody_needs_to_ask(int? stored, bool assumed, bool expected)
    {
        // Makes the null rows mean a missing key; a value left in the store would otherwise decide
        // the result.
        StoredSettings.Delete("ConsentGiven");
        if (stored != null) StoredSettings.SetInt("ConsentGiven", stored.Value);
        SharedUtils.ConsentAssumedForRun = assumed;
        try
        {
            Assert.Equal(expected, SharedUtils.GDPRConsent());
        }
        finally
        {
            // Both the flag and the stored value outlive the test, so they are reset even when the
            // assertion throws.
            SharedUtils.ConsentAssumedForRun = false;
            StoredSettings.Delete("ConsentGiven");
        }
    }

    /// <summary>
    /// The id is escaped before it enters the address: "a&amp;b=c d" becomes a%26b%3Dc%20d and so
    /// remains a single query value. KestraStore expects null, meaning that no page is opened.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, "com.varnel.sheep", "https://play.google.com/store/apps/details?id=com.varnel.sheep")]
    [InlineData(Platforms.Apple, "123456", "itms-apps://itunes.apple.com/app/id123456")]
    [InlineData(Platforms.Amazon, "com.varnel.sheep", "https://www.amazon.com/gp/mas/dl/android?p=com.varnel.sheep")]
    [InlineData(Platforms.Google, "a&b=c d", "https://play.google.com/store/apps/details?id=a%26b%3Dc%20d")]
    [InlineData(Platforms.KestraStore, "com.varnel.sheep", null)]
    public void Open_app_URL_opens_the_store_page_of_the_platform(Platforms platform, string id, string? expected)
    {
        using var kit = new KitScope(withWorld: false);
        SharedUtils.Platform = platform;
        SharedUtils.OpenAppURL(id);
        if (expected == null) Assert.Empty(AppInfo.OpenedUrls);
        else Assert.Equal(expected, Assert.Single(AppInfo.OpenedUrls));
    }

    [Fact]
    public void Sync_record_is_looked_up_by_exact_type_and_platform()
    {
        using var kit = new KitScope(withWorld: false);
        // No record has been written yet; the lookup then answers false and does not throw.
        Assert.Null(SharedUtils.GetMeta());
        Assert.False(SharedUtils.IsSynced(SharedUtils.SyncTypes.Project, "Google", false));

        var meta = new ProjectMeta(7, "1.0",
            new List<ProjectComplete> { new("Google", "Project", false) },
            new List<AdComplete> { new("Apple", "Interstitial", true) });
        // WriteAllText does not create folders, so the folder must exist first; CreateDirectory
        // does nothing if it already does.
        Directory.CreateDirectory(Path.GetDirectoryName(SharedUtils.GetSavePath())!);
        File.WriteAllText(SharedUtils.GetSavePath(), Kestra.Json.JsonRecord.Write(meta));

        Assert.True(SharedUtils.IsSynced(SharedUtils.SyncTypes.Project, "Google", false)); // the entry's own flag is not consulted
        Assert.False(SharedUtils.IsSynced(SharedUtils.SyncTypes.Project, "google", false));
        // The last argument takes part in the match: the project entry found with false is not
        // found with true, while the Interstitial entry from the ad list is.
        Assert.False(SharedUtils.IsSynced(SharedUtils.SyncTypes.Project, "Google", true));
        Assert.True(SharedUtils.IsSynced(SharedUtils.SyncTypes.Interstitial, "Apple", true));

        // Replacing the file changes the next answer, which shows that the lookup reads it again
        // and does not rely on an earlier result.
        File.WriteAllText(SharedUtils.GetSavePath(), "{ not json");
        Assert.False(SharedUtils.IsSynced(SharedUtils.SyncTypes.Project, "Google", false));
        // The count spans the whole test, so the damaged record gave the one warning and the
        // earlier lookups, including the one without a file, gave none.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }
}
