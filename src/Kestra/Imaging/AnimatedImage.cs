using StbImageSharp;

namespace Kestra.Imaging;

/// <summary>
/// The frames of an animated GIF, each a full RGBA32 picture of the same size with its display time.
/// Decoding never throws: a broken file answers null and the reason.
/// </summary>
public sealed class AnimatedImage
{
    /// <summary>Viewers show GIFs with a zero or tiny delay at this pace; so do we.</summary>
    public const float DefaultFrameSeconds = 0.1f;

    /// <summary>Decoded frames are kept in memory whole; this caps what one file may cost.</summary>
    public const long MaxDecodedBytes = 512L * 1024 * 1024;

    AnimatedImage(int width, int height, List<byte[]> frames, List<float> delays)
    {
        Width = width;
        Height = height;
        Frames = frames;
        FrameSeconds = delays;
        float total = 0;
        foreach (var d in delays) total += d;
        Length = total;
    }

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<byte[]> Frames { get; }
    public IReadOnlyList<float> FrameSeconds { get; }

    /// <summary>Seconds for one pass through all frames.</summary>
    public float Length { get; }

    public int FrameCount => Frames.Count;

    public static AnimatedImage? FromGif(byte[]? data) => FromGif(data, out _);

    public static AnimatedImage? FromGif(byte[]? data, out string error)
    {
        if (data == null || data.Length == 0) { error = "no data"; return null; }
        if (ImageDecoder.Sniff(data) != ImageFormat.Gif) { error = "not a GIF"; return null; }
        try
        {
            var frames = new List<byte[]>();
            var delays = new List<float>();
            int w = 0, h = 0;
            long bytes = 0;
            using var ms = new MemoryStream(data, false);
            foreach (var f in ImageResult.AnimatedGifFramesFromStream(ms, ColorComponents.RedGreenBlueAlpha))
            {
                if (f.Data == null || f.Width <= 0 || f.Height <= 0) { error = "frame without pixels"; return null; }
                if (frames.Count == 0)
                {
                    if ((long)f.Width * f.Height > ImageDecoder.MaxPixels) { error = "unsupported size " + f.Width + "x" + f.Height; return null; }
                    w = f.Width; h = f.Height;
                }
                else if (f.Width != w || f.Height != h) { error = "frames differ in size"; return null; }
                int len = w * h * 4;
                if (f.Data.Length < len) { error = "short frame"; return null; }
                bytes += len;
                if (bytes > MaxDecodedBytes) { error = "animation too large to hold in memory"; return null; }
                // The decoder reuses its buffer between frames.
                frames.Add(f.Data.AsSpan(0, len).ToArray());
                float s = f.DelayInMs / 1000f;
                delays.Add(s < 0.02f ? DefaultFrameSeconds : s);
            }
            if (frames.Count == 0) { error = "no frames"; return null; }
            error = "";
            return new AnimatedImage(w, h, frames, delays);
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }
}
