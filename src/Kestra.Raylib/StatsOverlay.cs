/*
 * Draws a translucent panel with one line of numbers above a bar graph of frame times in
 * milliseconds. Draw returns at once while Visible is false; otherwise it walks the ring of
 * samples in FrameStats twice, backwards from RecentNext for the average and forwards from it for
 * the bars. The text is built in a reused character buffer and encoded through the caller's
 * Utf8Scratch.
 */
using System.Numerics;
using Kestra.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestra.Raylib;

/// <summary>The F3 overlay: frames per second and a graph of the last frame times.</summary>
internal sealed unsafe class StatsOverlay
{
    const int GraphHeight = 70;
    const float GraphMaxMs = 50f;
    /// <summary>
    /// The fixed wording takes 36 characters, leaving 60 for the five numbers; Append throws if its
    /// piece does not fit.
    /// </summary>
    readonly char[] _line = new char[96];

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, Font font, Utf8Scratch text, int drawCalls, int culled, int meshes)
    {
        if (!Visible) return;
        var recent = stats.Recent;
        int n = recent.Length;
        const int x0 = 10, y0 = 10;
        const int w = 520;
        Raylib_cs.Raylib.DrawRectangle(x0, y0, w, GraphHeight + 56, new RlColor(0, 0, 0, 200));

        // Average of the last 30 frames for a steady number.
        float sum = 0; int count = 0;
        for (int i = 1; i <= 30 && i <= stats.Count; i++)
        {
            // Adding n keeps the index from going negative: with RecentNext 0 and n 240, i = 1
            // reads slot 239.
            sum += recent[(stats.RecentNext - i + n) % n];
            count++;
        }
        float avg = count > 0 ? sum / count : 0;
        // Taken from the mean time, so frames of 10 and 30 ms average 20 ms and show 50.
        float fps = avg > 0 ? 1000f / avg : 0;

        var span = _line.AsSpan();
        int len = 0;
        Append(span, ref len, "FPS ");
        fps.TryFormat(span[len..], out int wr, "0", System.Globalization.CultureInfo.InvariantCulture); len += wr;
        Append(span, ref len, "   ");
        avg.TryFormat(span[len..], out wr, "0.00", System.Globalization.CultureInfo.InvariantCulture); len += wr;
        Append(span, ref len, " ms  draws ");
        drawCalls.TryFormat(span[len..], out wr, provider: System.Globalization.CultureInfo.InvariantCulture); len += wr;
        Append(span, ref len, "  culled ");
        culled.TryFormat(span[len..], out wr, provider: System.Globalization.CultureInfo.InvariantCulture); len += wr;
        Append(span, ref len, "  meshes ");
        meshes.TryFormat(span[len..], out wr, provider: System.Globalization.CultureInfo.InvariantCulture); len += wr;
        Raylib_cs.Raylib.DrawTextEx(font, text.Encode(span[..len]), new Vector2(x0 + 10, y0 + 8), 20, 1, RlColor.White);

        int gy = y0 + 40 + GraphHeight;
        for (int i = 0; i < n; i++)
        {
            float ms = recent[(stats.RecentNext + i) % n];
            // 25 ms gives a bar of 35 pixels; 50 ms and above fill all 70.
            int h = (int)(Math.Clamp(ms / GraphMaxMs, 0f, 1f) * GraphHeight);
            var c = ms > 33.4f ? new RlColor(230, 70, 60, 255) : ms > 16.8f ? new RlColor(240, 200, 60, 255) : new RlColor(90, 210, 110, 255);
            if (h > 0) Raylib_cs.Raylib.DrawRectangle(x0 + 10 + i, gy - h, 1, h, c);
        }
        // The 16.7 ms mark sits 23 pixels above the base, on the same scale as the bars.
        int line60 = gy - (int)(16.7f / GraphMaxMs * GraphHeight);
        Raylib_cs.Raylib.DrawRectangle(x0 + 10, line60, n, 1, new RlColor(255, 255, 255, 120));
    }

    static void Append(Span<char> span, ref int len, string s)
    {
        s.AsSpan().CopyTo(span[len..]);
        len += s.Length;
    }
}
