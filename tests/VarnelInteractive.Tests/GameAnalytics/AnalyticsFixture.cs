/*
 * Creates analytics services for the tests and reads back the journal they write. The caller must
 * have a KitScope open first, since the service's object and data folder belong to it.
 */
using Kestra.Core;
using Packages.GameAnalytics;

namespace VarnelInteractive.Tests.GameAnalytics;

/// <summary>A service on its own object in a kit scope (private data folder, headless world).</summary>
internal static class AnalyticsFixture
{
    public const string GameKey = "test-game-key-0123456789";
    public const string SecretKey = "test-secret-key-do-not-leak-42";

    /// <summary>
    /// Leaves the session unstarted, so a test can change the keys or record too early.
    /// </summary>
    public static AnalyticsService Service(AnalyticsKeys? keys = null)
    {
        var service = new SceneObject("GameAnalytics").Add<AnalyticsService>();
        service.Keys = keys ?? new AnalyticsKeys { GameKey = GameKey, SecretKey = SecretKey };
        return service;
    }

    public static AnalyticsService Started()
    {
        var service = Service();
        Assert.True(service.StartSession());
        return service;
    }

    /// <summary>
    /// A file that was never created reads as no lines, so tests can assert emptiness without
    /// checking for it.
    /// </summary>
    public static string[] Lines(KitScope kit)
    {
        string path = Path.Combine(kit.DataDir, AnalyticsService.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
