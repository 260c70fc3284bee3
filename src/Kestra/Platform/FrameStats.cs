/*
 * Turns frame durations into a one-line summary of percentiles and memory peaks. Record feeds both
 * a growing list, which Percentile sorts a copy of, and a 240-slot ring for recent frames. Nothing
 * locks this state, so calls must not overlap.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kestra.Platform;

/// <summary>Frame times of the run, for the overlay and the --stats report.</summary>
public sealed class FrameStats
{
    readonly List<float> _all = new(1 << 16);
    readonly float[] _recent = new float[240];
    /// <summary>
    /// Slot the next frame overwrites; once the ring has wrapped it holds the oldest sample.
    /// </summary>
    int _recentNext;
    long _peakManaged;

    /// <summary>Last frames in milliseconds, oldest first (the overlay's graph).</summary>
    public float[] Recent => _recent;
    public int RecentNext => _recentNext;
    public int Count => _all.Count;
    public float LastMs { get; private set; }

    public void Record(double seconds)
    {
        float ms = (float)(seconds * 1000.0);
        LastMs = ms;
        if (_all.Count < 10_000_000) _all.Add(ms);
        _recent[_recentNext] = ms;
        _recentNext = (_recentNext + 1) % _recent.Length;
        if ((_all.Count & 63) == 0) _peakManaged = Math.Max(_peakManaged, GC.GetTotalMemory(false));
    }

    public float Percentile(double p)
    {
        if (_all.Count == 0) return 0;
        var sorted = _all.ToArray();
        Array.Sort(sorted);
        // Nearest rank: 5 frames at p 50 give ceil(2.5) - 1 = index 2; the clamp turns p 0's -1
        // into 0.
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    public string Report()
    {
        // Samples once more, since Record looks only when the list's length is a multiple of 64.
        _peakManaged = Math.Max(_peakManaged, GC.GetTotalMemory(false));
        long peakWs = Process.GetCurrentProcess().PeakWorkingSet64;
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "frames {0}  frame ms p50 {1:0.000}  p95 {2:0.000}  p99 {3:0.000}  peak memory {4:0.0} MiB (managed heap peak {5:0.0} MiB)",
            _all.Count, Percentile(50), Percentile(95), Percentile(99), peakWs / 1048576.0, _peakManaged / 1048576.0);
    }
}
