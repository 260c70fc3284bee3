/*
 * Checks that the analytics template in the built content yields a working service with the
 * authored keys. The constructor sets the process-wide log, data folder and resource registry for
 * this test; the test then reads the key file directly, creates the service from its template
 * inside a current world, and compares the two before recording an event.
 */
using Kestra.Core;
using Kestra.Json;
using Kestra.Platform;
using Kestra.Resources;
using Packages.GameAnalytics;
using SheepHerd;

namespace EndToEnd;

/// <summary>The analytics service as the game's content builds it.</summary>
public sealed class AnalyticsContentTests : IDisposable
{
    readonly string _data = GameProcess.TempFolder("analytics");

    public AnalyticsContentTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        AppInfo.DataFolder = _data;
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    }

    [Fact]
    public void The_template_carries_the_authored_keys_and_starts_a_session()
    {
        var authored = JsonRecord.Read<AnalyticsKeys>(File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "GameAnalytics", "AnalyticsKeys.json")));
        Assert.True(authored.IsComplete);

        var world = new World().MakeCurrent();
        try
        {
            GameContent.Register();
            var template = ResourceRegistry.LoadTemplate(AnalyticsService.TemplatePath);
            Assert.NotNull(template);
            var service = SceneObject.Create(template).Get<AnalyticsService>()!;

            Assert.Equal(authored.GameKey, service.Keys!.GameKey);
            Assert.Equal(authored.SecretKey, service.Keys.SecretKey);
            Assert.True(service.StartSession());
            Assert.True(service.RecordProgress(ProgressStatus.Complete, "3"));
            // Starting the session and recording one completion must leave exactly one line
            // between them.
            Assert.Single(File.ReadAllLines(Path.Combine(_data, AnalyticsService.FileName)));
            // The constructor emptied the capture, so this searches what was logged since then for
            // the secret key.
            Assert.DoesNotContain(Log.Captured, l => l.Text.Contains(authored.SecretKey, StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so the world is shut down either way.
            world.Shutdown();
        }
    }

    public void Dispose()
    {
        ResourceRegistry.Clear();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
