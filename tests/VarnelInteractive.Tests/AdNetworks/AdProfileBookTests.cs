/*
 * Checks how ad network profiles are read from JSON, both from text and from disk. Parse returns a
 * book, or null with a reason in its out parameter; LoadFile returns null for a file it refuses
 * and logs the reason. Neither the shipped default nor the refused files are made active here, and
 * the last test checks that AdProfileBook.Active stays the same object.
 */
using Kestra.Platform;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

public class AdProfileBookTests
{
    /// <summary>
    /// Five steps up lead from the build output (bin, configuration, framework) through the project
    /// and tests folders to the repository root. The file is read from the source tree, so moving
    /// either end breaks this path.
    /// </summary>
    static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "SheepHerd", "Content", "AdNetworks", "DefaultAdProfile.json");

    [Fact]
    public void The_shipped_default_lists_all_nine_networks_and_they_differ()
    {
        var book = AdProfileBook.LoadFile(DefaultFile);
        Assert.NotNull(book);
        // Looping over the enum makes a newly added network fail here until the default file lists
        // it.
        foreach (var n in Enum.GetValues<AdNetwork>())
        {
            // For also answers for a network the book leaves out, with a fill rate of 0, so only
            // Lists shows that the entry is really there.
            Assert.True(book!.Lists(n), n + " missing");
            Assert.InRange(book.For(n).FillRate, 0.5, 1);
            Assert.False(book.For(n).Faults.Any);
        }
        // At least four different fill rates are needed, so a file that repeats one profile for
        // every network fails.
        Assert.True(Enum.GetValues<AdNetwork>().Select(n => book!.For(n).FillRate).Distinct().Count() > 3);
    }

    [Fact]
    public void A_file_reads_every_field_and_a_network_it_leaves_out_never_fills()
    {
        const string text = """
            { "Networks": { "Vungle": { "FillRate": 0.25, "LatencySeconds": [0.5, 3], "AdLengthSeconds": 8, "CloseDelaySeconds": 4,
              "RewardedOutcome": { "Completed": 2, "Skipped": 1, "Failed": 1 },
              "Faults": { "LoadError": "Timeout", "DoubleReward": true, "RewardAfterClose": true, "LateAfterSceneChange": true, "ExpireAfterSeconds": 30 } } } }
            """;
        var book = AdProfileBook.Parse(text, "test", out var error);
        Assert.Null(error);
        var p = book!.For(AdNetwork.Vungle);
        // The whole profile is compared by value, nested faults included, so one field that was
        // misread or left at its default fails the test. The LatencySeconds pair becomes the
        // separate minimum and maximum.
        Assert.Equal(new AdProfile
        {
            FillRate = 0.25,
            LatencyMinSeconds = 0.5,
            LatencyMaxSeconds = 3,
            AdLengthSeconds = 8,
            CloseDelaySeconds = 4,
            CompletedWeight = 2,
            SkippedWeight = 1,
            FailedWeight = 1,
            Faults = new AdFaults { LoadError = "Timeout", DoubleReward = true, RewardAfterClose = true, LateAfterSceneChange = true, ExpireAfterSeconds = 30 },
        }, p);
        Assert.Equal(0, book.For(AdNetwork.AdMob).FillRate);
        // The weights 2, 1 and 1 add up to 4, so Completed covers rolls up to 0.5, Skipped up to
        // 0.75 and Failed the rest. A roll of 0.49 gives 1.96, still inside the first 2.
        Assert.Equal(RewardOutcome.Completed, p.OutcomeFor(0.49));
        Assert.Equal(RewardOutcome.Skipped, p.OutcomeFor(0.6));
        Assert.Equal(RewardOutcome.Failed, p.OutcomeFor(0.9));
    }

    [Theory]
    [InlineData("[]", "top level must be an object")]
    [InlineData("{ \"Networks\": { \"admob\": {} } }", "unknown network \"admob\"")]
    [InlineData("{ \"Networks\": { \"0\": {} } }", "unknown network \"0\"")]
    [InlineData("{ \"Networks\": {}, \"Extra\": 1 }", "unknown key \"Extra\"")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"Fill\": 1 } } }", "unknown key \"Fill\"")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"FillRate\": 1.5 } } }", "AdMob.FillRate must be between 0 and 1")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"FillRate\": \"0.5\" } } }", "AdMob.FillRate must be a number")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"LatencySeconds\": [2, 1] } } }", "max is below min")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"LatencySeconds\": [1] } } }", "must be [min, max]")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"AdLengthSeconds\": 2, \"CloseDelaySeconds\": 3 } } }", "close delay is longer than the ad")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"RewardedOutcome\": { \"Completed\": 0 } } } }", "weights add up to nothing")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"Faults\": { \"DoubleReward\": 1 } } } }", "must be true or false")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"Faults\": { \"LoadError\": \"\" } } } }", "printable characters")]
    [InlineData("{ \"Networks\": { \"AdMob\": {}, \"AdMob\": {} } }", "given twice")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"FillRate\": 1, \"FillRate\": 0 } } }", "given twice")]
    [InlineData("{ \"Networks\": { ", "not valid JSON")]
    [InlineData("{ \"Networks\": { \"AdMob\\ud800\": {} } }", "not valid JSON: Invalid JSON at line 1, position 23: the escape \\ud800 is half of a character")]
    [InlineData("{ \"Networks\": { \"AdMob\": { \"Faults\": { \"LoadError\": \"\\udc00\" } } } }", "lone surrogate")]
    public void Malformed_profiles_are_refused_with_their_reason(string text, string reason)
    {
        Assert.Null(AdProfileBook.Parse(text, "test", out var error));
        // The expected text is only a fragment, so the message may carry more around it.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_refused_or_oversized_file_is_logged_and_leaves_the_active_profile_alone()
    {
        Log.ToConsole = false;
        // The random name keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "adprofile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var big = Path.Combine(dir, "big.json");
            // This is valid JSON padded with spaces to 15 bytes over the limit, so only its size
            // can be the cause of the refusal.
            File.WriteAllText(big, "{\"Networks\":{}}" + new string(' ', AdProfileBook.MaxBytes));
            var bad = Path.Combine(dir, "bad.json");
            File.WriteAllText(bad, "{ \"Networks\": { \"Nope\": {} } }");
            var before = AdProfileBook.Active;
            Assert.Null(AdProfileBook.LoadFile(big));
            Assert.Null(AdProfileBook.LoadFile(bad));
            // A missing file is refused like the others, with null and a log entry, and does not
            // throw.
            Assert.Null(AdProfileBook.LoadFile(Path.Combine(dir, "missing.json")));
            Assert.Same(before, AdProfileBook.Active);
            // All three loads return null, so the log is what shows that each was refused for its
            // own reason.
            Assert.True(Log.Contains("refused: larger than"));
            Assert.True(Log.Contains("refused: unknown network \"Nope\""));
            Assert.True(Log.Contains("refused: no such file"));
            // Refusing a file must leave it on disk unchanged, so that it can still be corrected
            // by hand.
            Assert.Equal("{ \"Networks\": { \"Nope\": {} } }", File.ReadAllText(bad));
        }
        finally { Directory.Delete(dir, true); }
    }
}
