/*
 * Turns the command line into one record of settings. Parse starts from the defaults and walks the
 * arguments once, replacing the record by a changed copy for each option it knows, so the last of
 * a repeated option wins. The first bad value ends the walk with null and an error text; no partly
 * filled record comes out. Arguments it does not know are collected in order and attached at the
 * end.
 */
using System.Globalization;

namespace Kestra.Platform;

/// <summary>Command-line options of the host.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Parse refuses negative counts, so after parsing -1 can only mean that --frames was not
    /// given; 0 is a valid count.
    /// </summary>
    public long Frames { get; init; } = -1;
    public double FrameStep { get; init; } = 1.0 / 60.0;
    /// <summary>
    /// Null keeps "no seed given" apart from a given seed of 0.
    /// </summary>
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public bool Strict { get; init; }
    public string? ScriptPath { get; init; }
    public string? Scene { get; init; }
    public bool Stats { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Frame cap of the window in frames a second; 0 draws as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Options the engine does not know; the game reads its own from here.</summary>
    public IReadOnlyList<string> Extra { get; init; } = Array.Empty<string>();

    public const string Usage =
        "options: --headless  --frames N  --frame-step SECONDS  --seed N  --data-dir DIR  --strict\n" +
        "         --script FILE  --scene NAME  --stats  --screenshot PATH  --size WxH  --fullscreen  --fps N";

    /// <summary>Parses the arguments; answers null with an error text on a bad option.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        var extra = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so a value taken here is not read again as an
            // option. At the end of the arguments it answers null, which the number parsers and
            // the blank checks below refuse; a missing value thus gets the same error as a
            // malformed one.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--strict": o = o with { Strict = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames needs a whole number of frames"; return null; }
                    o = o with { Frames = f }; break;
                case "--frame-step":
                    // The invariant culture makes the point the decimal separator on each machine:
                    // 0.02 reads the same everywhere. 0 is refused, 1 is accepted.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || s > 1) { error = "--frame-step needs seconds between 0 and 1"; return null; }
                    o = o with { FrameStep = s }; break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 0 || fps > 1000) { error = "--fps needs frames a second from 0 (uncapped) to 1000"; return null; }
                    o = o with { TargetFps = fps }; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs an integer"; return null; }
                    o = o with { Seed = seed }; break;
                case "--data-dir":
                    { var d = Next(); if (string.IsNullOrWhiteSpace(d)) { error = "--data-dir needs a folder"; return null; } o = o with { DataDir = d }; }
                    break;
                // The braces give each case its own scope: sections of a switch share one, and p
                // is declared again under --screenshot.
                case "--script":
                    { var p = Next(); if (string.IsNullOrWhiteSpace(p)) { error = "--script needs a file"; return null; } o = o with { ScriptPath = p }; }
                    break;
                case "--scene":
                    { var n = Next(); if (string.IsNullOrWhiteSpace(n)) { error = "--scene needs a scene name"; return null; } o = o with { Scene = n }; }
                    break;
                case "--screenshot":
                    { var p = Next(); if (string.IsNullOrWhiteSpace(p)) { error = "--screenshot needs a file"; return null; } o = o with { Screenshot = p }; }
                    break;
                case "--size":
                    {
                        // "1280x720" splits into two parts. A missing value becomes "", which
                        // splits into one part and is refused, as is "1280X720", since only a
                        // lowercase x separates. The smallest size accepted is 160x120.
                        var v = Next() ?? "";
                        var parts = v.Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 160 || h < 120)
                        { error = "--size needs WIDTHxHEIGHT"; return null; }
                        o = o with { Width = w, Height = h };
                    }
                    break;
                default:
                    // Each unknown argument is its own entry, so "--mode online" adds two.
                    extra.Add(a); break;
            }
        }
        return o with { Extra = extra };
    }
}
