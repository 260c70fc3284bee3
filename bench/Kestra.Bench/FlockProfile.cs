using System.Diagnostics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;

namespace Kestra.Bench;

/// <summary>
/// `flock-profile [counts...] [--rounds R] [--seconds S] [--verbose] [--digest] [--memory] [--no-empty] [--cpu]`: the flock step's cost per
/// sheep-frame at each count, measured the way the flock benchmark measures it (the same field, the
/// empty world's cost taken off) after the code has been through tiered compilation. Each round
/// measures every count in turn for S seconds of wall time, in blocks of 60 frames; a count's figure is
/// the median block over all rounds (with its quartiles), so that a noisy neighbour on a shared machine shows up as spread
/// rather than as a different answer. --verbose prints every block with the physics state next to it;
/// --digest prints, instead of timings, a digest of each flock's state after ten seconds; --memory prints
/// the managed heap each flock holds once settled, per sheep (the empty world's heap taken off); --no-empty
/// leaves the empty world out (for a profiler that should see the flock only); --cpu times each block by
/// the main thread's processor time instead of the wall clock, which on a crowded machine leaves out the
/// time other processes held the core (cache misses they cause still count).
/// </summary>
public static class FlockProfile
{
    static readonly int[] DefaultCounts = { 50, 500, 2000, 5000, 10000, 20000 };
    static bool _cpu;

    public static void Run(string[] args)
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = Path.Combine(Path.GetTempPath(), "flock-profile-" + Environment.ProcessId);
        Directory.CreateDirectory(AppInfo.DataFolder);
        int rounds = 3;
        double seconds = 2;
        bool verbose = false, digest = false, memory = false, withEmpty = true;
        var counts = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i]);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--verbose") verbose = true;
            else if (args[i] == "--digest") digest = true;
            else if (args[i] == "--memory") memory = true;
            else if (args[i] == "--no-empty") withEmpty = false;
            else if (args[i] == "--cpu") _cpu = true;
            else counts.Add(int.Parse(args[i]));
        }
        if (counts.Count == 0) counts.AddRange(DefaultCounts);
        if (digest)
        {
            foreach (int n in counts) Console.WriteLine($"{n,5} sheep after 600 frames: {Digest(n)}");
            return;
        }

        if (memory)
        {
            long empty0 = HeapOf(0);
            Console.WriteLine($"empty world: {empty0 / 1024.0:F0} KiB");
            foreach (int n in counts)
            {
                long heap = HeapOf(n);
                Console.WriteLine($"{n,5} sheep: {heap / 1048576.0:F1} MiB, {(heap - empty0) / (double)n:F0} B per sheep");
            }
            return;
        }
        FlockField.WarmUp();
        var measured = withEmpty ? counts.Prepend(0).ToList() : counts;
        var blocks = new Dictionary<int, List<double>>();
        foreach (int n in measured) blocks[n] = new List<double>();
        for (int r = 0; r < rounds; r++)
            foreach (int n in measured)
                blocks[n].AddRange(Measure(n, seconds, verbose));

        double empty = withEmpty ? Percentile(blocks[0], 0.5) : 0;
        Console.WriteLine($"empty world: {empty * 1000:F4} ms/frame");
        foreach (int n in counts)
        {
            var b = blocks[n];
            double PerSheep(double q) => (Percentile(b, q) - empty) / n * 1e6;
            Console.WriteLine($"{n,5} sheep: {Percentile(b, 0.5) * 1000,8:F3} ms/frame, {PerSheep(0.5):F3} us per sheep-frame"
                + $" (quartiles {PerSheep(0.25):F3} / {PerSheep(0.75):F3}, blocks {PerSheep(0):F3} .. {PerSheep(1):F3}; {b.Count * 60} frames)");
        }
    }

    static List<double> Measure(int count, double seconds, bool verbose)
    {
        var world = FlockField.Build(count);
        var physics = PhysicsWorld.Of(world);
        var result = new List<double>();
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (total.Elapsed.TotalSeconds < seconds || result.Count < 5)
        {
            double cpu = _cpu ? ThreadSeconds() : 0;
            sw.Restart();
            for (int f = 0; f < 60; f++) world.RunFrame(FlockField.FrameStep);
            sw.Stop();
            double frame = (_cpu ? ThreadSeconds() - cpu : sw.Elapsed.TotalSeconds) / 60;
            result.Add(frame);
            if (verbose)
                Console.WriteLine($"  {count,5} {frame * 1000,8:F3} ms/frame  awake {physics.AwakeBodyCount,5}  contacts {physics.ContactCount,5}");
        }
        world.Shutdown();
        return result;
    }

    /// <summary>The managed heap live with a settled field of <paramref name="count"/> sheep (0: the field without a flock).</summary>
    static long HeapOf(int count)
    {
        var world = FlockField.Build(count);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(world);
        world.Shutdown();
        world = null;
        GC.Collect();
        return heap;
    }

    /// <summary>Where every sheep stands, faces and goes after ten seconds: two builds that step the flock alike print the same.</summary>
    static string Digest(int count)
    {
        var world = FlockField.Build(count);
        for (int f = 0; f < 600; f++) world.RunFrame(FlockField.FrameStep);
        var text = new System.Text.StringBuilder();
        foreach (var o in SceneObject.FindAllWithTag(VarnelInteractive.Orvane.GamePlay.GameTags.Sheep))
        {
            var t = o.Transform;
            var v = o.Get<RigidBody>()!.Velocity;
            text.Append(t.Position).Append(t.Rotation).Append(v).Append(';');
        }
        world.Shutdown();
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor time of the calling thread (Linux), to the nanosecond.</summary>
    static double ThreadSeconds()
    {
        const int ThreadCpuClock = 3;
        if (ClockGetTime(ThreadCpuClock, out var t) != 0) throw new InvalidOperationException("no thread clock");
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    static double Percentile(List<double> values, double q)
    {
        var v = values.OrderBy(x => x).ToList();
        return v[(int)Math.Round(q * (v.Count - 1))];
    }
}
