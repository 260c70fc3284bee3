/*
 * Checks how ORVSettings answers with no asset, with an asset set in code and with one read from
 * JSON under the content root. The static getters work on one held instance, so each test sets up
 * its KitScope and its settings or file before the first getter call. An asset that cannot be read
 * counts as a missing one: the defaults apply to every value and a single warning gives the
 * reason. The tests need no scene world, hence withWorld: false.
 */
using Kestra.Platform;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Kit;

public class ORVSettingsTests
{
    [Fact]
    public void Without_an_asset_the_defaults_apply()
    {
        using var kit = new KitScope(withWorld: false);
        Assert.Equal(0.01f, ORVSettings.GetPauseTimeScale());
        Assert.Equal(1f, ORVSettings.GetDefaultTimeScale());
        Assert.Equal(3, ORVSettings.GetTotalPlayers());
        // With no asset the address is this placeholder text, not null, so a caller cannot detect
        // the case with a null check.
        Assert.Equal("Not Fetched", ORVSettings.GetRateUsURL());
        Assert.True(ORVSettings.EnableFadeTransition());
        Assert.Null(ORVSettings.GetPlacementByName(PlacementNames.MainMenu));
    }

    /// <summary>
    /// The three outside stores each pick their own pair of fields. KestraStore answers with a
    /// fixed rating text whatever the fields hold, and has no more-games address. The cast 42
    /// matches no platform and gives null for both instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, "rate-g", "more-g")]
    [InlineData(Platforms.Apple, "rate-a", "more-a")]
    [InlineData(Platforms.Amazon, "rate-z", "more-z")]
    [InlineData(Platforms.KestraStore, "KSD RateUs", null)]
    [InlineData((Platforms)42, null, null)]
    public void Store_addresses_follow_the_platform(Platforms platform, string? rate, string? more)
    {
        using var kit = new KitScope(withWorld: false);
        kit.Settings(s =>
        {
            s.Platform = platform;
            (s.RateUs_Google, s.RateUs_Apple, s.RateUs_Amazon) = ("rate-g", "rate-a", "rate-z");
            (s.MoreGames_Google, s.MoreGames_Apple, s.MoreGames_Amazon) = ("more-g", "more-a", "more-z");
        });
        Assert.Equal(rate, ORVSettings.GetRateUsURL());
        Assert.Equal(more, ORVSettings.GetMoreGamesURL());
    }

    [Fact]
    public void Placement_lookup_takes_the_first_of_a_name_and_an_override_replaces_the_list()
    {
        using var kit = new KitScope(withWorld: false);
        // Kept in a variable so the lookup can be compared by reference: the third entry has the
        // same name but another type, and only Assert.Same tells for sure which of the two came
        // back.
        var first = new AdPlacements(true, PlacementNames.PauseScreen, PlacementTypes.Network);
        kit.Settings(s => s.AdPlacement = new List<AdPlacements>
        {
            new(true, PlacementNames.MainMenu, PlacementTypes.Both),
            first,
            new(false, PlacementNames.PauseScreen, PlacementTypes.CrossPromo),
        });
        Assert.Same(first, ORVSettings.GetPlacementByName(PlacementNames.PauseScreen));
        Assert.Null(ORVSettings.GetPlacementByName(PlacementNames.GamePlayVideo));

        // The override replaces the list and does not merge with it: after an empty one even
        // MainMenu, which was set above, is no longer found.
        ORVSettings.OverridePlacements(new List<AdPlacements>());
        Assert.Null(ORVSettings.GetPlacementByName(PlacementNames.PauseScreen));
        Assert.Null(ORVSettings.GetPlacementByName(PlacementNames.MainMenu));
    }

    [Fact]
    public void Shared_identity_maps_the_engine_store_to_Google()
    {
        using var kit = new KitScope(withWorld: false);
        kit.Settings(s =>
        {
            s.ProjectID = 12;
            s.UserSignature = "sig";
            s.EnableLogs = true;
            s.EnableTestAds = true;
            s.Brand = Brands.Quellan;
            s.Platform = Platforms.KestraStore;
            s.Category = ProjectCategory.Casual;
        });
        ORVSettings.OverrideSharedData();
        // Only the platform changes on the way: KestraStore arrives in SharedUtils as Google,
        // while the other six values are copied as they are. The settings keep KestraStore, as the
        // last assertion shows, so the two sources can disagree about the platform.
        Assert.Equal((12, "sig", true, true, Brands.Quellan, Platforms.Google, ProjectCategory.Casual),
            (SharedUtils.ProjectID, SharedUtils.Signature, SharedUtils.EnableLogs, SharedUtils.TestAds,
             SharedUtils.Brand, SharedUtils.Platform, SharedUtils.Category));
        Assert.Equal(Platforms.KestraStore, ORVSettings.GetPlatform());
    }

    [Fact]
    public void The_asset_is_read_from_its_json_file_and_a_broken_one_gives_the_defaults()
    {
        using var kit = new KitScope(withWorld: false);
        // The file name is built from the same ResourcePath the settings are loaded by, so the
        // test follows if that path changes.
        string file = Path.Combine(Kestra.Resources.ResourceRegistry.ContentRoot, "Resources", ORVSettings.ResourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "ProjectID": 31, "Platform": "Amazon", "PauseTimeScale": 0.05,
              "AdPlacement": [ { "Use": true, "PlacementName": "LoadingScreen", "PlacementType": "CrossPromo" } ] }
            """);
        Assert.Equal(31, ORVSettings.GetProjectID());
        Assert.Equal(Platforms.Amazon, ORVSettings.GetPlatform());
        Assert.Equal(0.05f, ORVSettings.GetPauseTimeScale());
        Assert.Equal(PlacementTypes.CrossPromo, ORVSettings.GetPlacementByName(PlacementNames.LoadingScreen)!.PlacementType);

        // The registry and the held instance are both dropped before the second read; otherwise a
        // getter could go on answering 31 from the first file.
        Kestra.Resources.ResourceRegistry.Clear();
        ORVSettings.ForgetInstance();
        File.WriteAllText(file, "{ \"ProjectID\": ");
        Assert.Equal(0, ORVSettings.GetProjectID());
        Assert.Equal(3, ORVSettings.GetTotalPlayers());
        // Two getters were called on the broken file, yet there is one warning: the failed read is
        // not repeated for each getter.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Each row breaks one value and leaves the others usable. The reason names a wrong type by its
    /// path, such as AdPlacement[0].Use with a zero-based index. For a bad escape it gives a
    /// position counted from 1: in the third row the opening quote of the platform is character 32,
    /// Amaz fills 33 to 36, and the backslash is 37.
    /// </summary>
    [Theory]
    [InlineData("{ \"ProjectID\": \"31\", \"Platform\": \"Amazon\" }", "Invalid value at ProjectID: expected a whole number")]
    [InlineData("{ \"ProjectID\": 31, \"AdPlacement\": [ { \"Use\": 1, \"PlacementName\": \"LoadingScreen\" } ] }", "Invalid value at AdPlacement[0].Use: expected true or false, found 1")]
    [InlineData("{ \"ProjectID\": 31, \"Platform\": \"Amaz\\udc00on\" }", "Invalid JSON at line 1, position 37: the escape \\udc00")]
    public void An_asset_with_a_value_it_cannot_use_is_not_read_at_all_and_the_warning_says_where(string json, string reason)
    {
        using var kit = new KitScope(withWorld: false);
        string file = Path.Combine(Kestra.Resources.ResourceRegistry.ContentRoot, "Resources", ORVSettings.ResourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);

        // Half an asset would mix the author's values with defaults nobody chose.
        Assert.Equal((0, Platforms.Google), (ORVSettings.GetProjectID(), ORVSettings.GetPlatform()));
        // Single also proves that calling two getters gives one warning. In the second and third
        // rows ProjectID is a valid 31 and is still given up for the default 0.
        var warning = Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains("'" + ORVSettings.ResourcePath + "' could not be read: " + reason, warning);
    }
}
