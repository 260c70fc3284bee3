using System.Diagnostics;
using System.Globalization;

namespace Kestra.Platform;

/// <summary>Frame times of the run, for the overlay and the --stats report.</summary>
public sealed class FrameStats
{
    // Every frame's time, only while they are to be reported: a long run without --stats would
    // otherwise hold one figure per frame for good.
    readonly List<float> _all = new();
    readonly float[] _recent = new float[240];
    int _recentNext;
    long _frames;
    long _peakManaged;
    TimeSpan _cpuAtStart;
    bool _cpuStarted;
    // Collections and allocations since the measured frames began: a collection is a slow frame the
    // frame times alone do not explain.
    int _gcAtStart;
    long _allocatedAtStart;

    /// <summary>Last frames in milliseconds, oldest first (the overlay's graph).</summary>
    public float[] Recent => _recent;
    public int RecentNext => _recentNext;
    public int Count => _all.Count;

    /// <summary>Whether every frame's time is kept for <see cref="Percentile"/> and <see cref="Report"/> (the host sets it from --stats).</summary>
    public bool KeepsAll { get; set; }
    public float LastMs { get; private set; }

    /// <summary>Milliseconds from the start of the process to the end of its first frame (-1 before it).</summary>
    public double FirstFrameMs { get; private set; } = -1;

    public void Record(double seconds)
    {
        if (!_cpuStarted)
        {
            // CPU is counted from the first frame recorded, so start-up work stays out of the per-frame figure.
            _cpuStarted = true;
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _gcAtStart = GC.CollectionCount(0);
            _allocatedAtStart = GC.GetTotalAllocatedBytes();
        }
        float ms = (float)(seconds * 1000.0);
        LastMs = ms;
        if (KeepsAll && _all.Count < 10_000_000) _all.Add(ms);
        _recent[_recentNext] = ms;
        _recentNext = (_recentNext + 1) % _recent.Length;
        if ((++_frames & 63) == 0) _peakManaged = Math.Max(_peakManaged, GC.GetTotalMemory(false));
    }

    /// <summary>Marks the end of the first frame; later calls change nothing.</summary>
    public void MarkFirstFrame()
    {
        if (FirstFrameMs >= 0) return;
        try { FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (InvalidOperationException) { FirstFrameMs = 0; }
    }

    /// <summary>Forgets the frames so far, so that a measurement covers only what follows (the first-frame time stays).</summary>
    public void Reset()
    {
        _all.Clear();
        Array.Clear(_recent);
        _recentNext = 0;
        _cpuStarted = false;
    }

    /// <summary>Forgets everything, first frame included (a new run in the same process).</summary>
    public void Clear()
    {
        Reset();
        FirstFrameMs = -1;
        _peakManaged = 0;
        LastMs = 0;
    }

    public float Percentile(double p)
    {
        if (_all.Count == 0) return 0;
        var sorted = _all.ToArray();
        Array.Sort(sorted);
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    /// <summary>CPU time of the whole process (every thread) per frame recorded since the last reset, in milliseconds.</summary>
    public double CpuMsPerFrame()
    {
        if (!_cpuStarted || _all.Count == 0) return 0;
        return (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / _all.Count;
    }

    public string Report()
    {
        _peakManaged = Math.Max(_peakManaged, GC.GetTotalMemory(false));
        long peakWs = Process.GetCurrentProcess().PeakWorkingSet64;
        var ci = CultureInfo.InvariantCulture;
        int collections = _cpuStarted ? GC.CollectionCount(0) - _gcAtStart : 0;
        double allocated = _cpuStarted && _all.Count > 0 ? (GC.GetTotalAllocatedBytes() - _allocatedAtStart) / (double)_all.Count : 0;
        return string.Format(ci, "frames {0}  frame ms p50 {1:0.000}  p95 {2:0.000}  p99 {3:0.000}  cpu ms/frame {4:0.00}  first frame {5:0.0} ms  peak memory {6:0.0} MiB (managed heap peak {7:0.0} MiB)  collections {8}  allocated {9:0} B/frame",
            _all.Count, Percentile(50), Percentile(95), Percentile(99), CpuMsPerFrame(), FirstFrameMs, peakWs / 1048576.0, _peakManaged / 1048576.0, collections, allocated);
    }
}
