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

    [Fact]
    public void The_report_counts_collections_and_allocations_of_the_measured_frames_only()
    {
        var stats = new FrameStats { KeepsAll = true };
        stats.Record(0.01);
        // Before the reset: neither the garbage nor the collection is the measured frames'.
        GC.KeepAlive(new byte[8 << 20]);
        GC.Collect();
        stats.Reset();
        var kept = new List<byte[]>();
        for (int i = 0; i < 10; i++)
        {
            stats.Record(0.01);
            kept.Add(new byte[10_000]);
        }
        GC.Collect();

        var report = stats.Report();

        Assert.Contains("collections 1 ", report);
        var allocated = System.Text.RegularExpressions.Regex.Match(report, @"allocated (\d+) B/frame");
        Assert.True(allocated.Success, report);
        // 10 x 10 kB over 10 frames; not the 8 MiB from before the reset.
        Assert.InRange(int.Parse(allocated.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 10_000, 100_000);
        GC.KeepAlive(kept);
    }
}
