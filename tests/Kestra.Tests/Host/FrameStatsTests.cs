using Kestra.Input;
using Kestra.Platform;

namespace Kestra.Tests.Host;

/// <summary>A run keeps one figure per frame only when it is to report them: a long run would hold them all to its end.</summary>
public class FrameStatsTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 600)]
    public void A_headless_run_keeps_every_frame_time_only_with_stats(bool stats, int kept)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestra-stats-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        try
        {
            var args = new List<string> { "--headless", "--frames", "600", "--data-dir", dir, "--seed", "3" };
            if (stats) args.Add("--stats");
            int code = GameHost.Run(args.ToArray(), (world, _) =>
            {
                world.Scenes.Register("Empty", () => { });
                return "Empty";
            });

            Assert.Equal(0, code);
            Assert.Equal(kept, GameHost.Stats.Count);
        }
        finally
        {
            MainThread.Clear();
            AppInfo.ResetQuit();
            InputState.Reset();
            StoredSettings.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
