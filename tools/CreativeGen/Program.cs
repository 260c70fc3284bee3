/*
 * Renders each title's still pictures and animation, and writes them to a folder named after its
 * project number. Main settles the target folder, then Icon, Picture and Video each build a fresh
 * Painter and call the title's Backdrop before its Hero, because later shapes cover earlier ones.
 * Write stores the resulting bytes, or removes the file when the title's flag is off.
 */
using Kestra.Core;
using Kestra.Imaging;

namespace CreativeGen;

/// <summary>
/// Draws the house-ad creatives of our promoted titles into the configuration server's ads folder, one
/// folder per project number: "icon.png" (512 x 512), "interstitial.png" (1920 x 1080) and "video.gif"
/// (a short loop) where the title ships one. Same code, same files.
/// </summary>
public static class Program
{
    public const int IconSize = 512;
    public const int PictureWidth = 1920, PictureHeight = 1080;
    /// <summary>
    /// Same 16:9 shape as the large picture, so the single scale k = 480 / 1920 = 0.25 fits both
    /// width and height.
    /// </summary>
    public const int VideoWidth = 480, VideoHeight = 270, VideoFrames = 8;
    public const float VideoFrameSeconds = 0.12f;

    /// <summary>
    /// Project numbers must differ, since titles sharing one would overwrite each other's files.
    /// </summary>
    static readonly PromotedTitle[] Titles =
    {
        new SheepHerdArt(), new RockHopArt(), new MeadowMatchArt(), new FenceBuilderArt(), new WoolRushArt(),
    };

    public static int Main(string[] args)
    {
        // An explicit argument wins; the search upwards runs only without one, and exit code 2
        // reports that it found nothing.
        string? folder = args.Length > 0 ? args[0] : DefaultFolder();
        if (folder == null)
        {
            Console.Error.WriteLine("Give the ads folder: dotnet run --project tools/CreativeGen -- FOLDER");
            return 2;
        }
        foreach (var title in Titles)
        {
            string dir = Path.Combine(folder, title.Project.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            Write(dir, "icon.png", title.HasIcon ? Icon(title).ToPng() : null);
            Write(dir, "interstitial.png", title.HasInterstitial ? Picture(title).ToPng() : null);
            Write(dir, "video.gif", title.HasVideo ? Video(title) : null);
        }
        return 0;
    }

    static void Write(string dir, string name, byte[]? bytes)
    {
        string path = Path.Combine(dir, name);
        if (bytes == null)
        {
            // A title that does not ship this creative must not keep an old one.
            if (File.Exists(path)) File.Delete(path);
            return;
        }
        File.WriteAllBytes(path, bytes);
        Console.WriteLine(path + "  " + (bytes.Length / 1024) + " KB");
    }

    internal static Texture Icon(PromotedTitle title)
    {
        var p = new Painter(IconSize, IconSize);
        // Scaling by height, 512 / 1080 or about 0.47, makes the square show only the leftmost
        // 1080 units of the scene. The cast prevents integer division, which would give 0.
        float k = IconSize / (float)PictureHeight;
        title.Backdrop(p, k, 0f);
        p.Glow(IconSize / 2f, IconSize / 2f, IconSize * 0.55f, new Rgba(1, 1, 1, 0.35f));
        title.Hero(p, IconSize / 2f, IconSize * 0.5f, IconSize * 0.62f, 0f);
        return p.ToTexture();
    }

    internal static Texture Picture(PromotedTitle title)
    {
        var p = new Painter(PictureWidth, PictureHeight);
        title.Backdrop(p, 1f, 0f);
        title.Hero(p, 480, 600, 520, 0f);
        // Long names get smaller cells, so the lettering grid stays within 1100 pixels; short ones
        // stop at 34.
        float cell = MathF.Min(34f, 1100f / PixelFont.Width(title.Name));
        p.Title(title.Name, 1220, 300, cell, title.TitleFace, title.TitleOutline);
        p.RoundRect(1020, 860, 400, 110, 55, title.TitleOutline);
        p.Title("PLAY", 1220, 915, 11f, Rgba.White, title.TitleOutline);
        return p.ToTexture();
    }

    internal static byte[] Video(PromotedTitle title)
    {
        var frames = new List<Texture>();
        var delays = new List<float>();
        float k = VideoWidth / (float)PictureWidth;
        for (int f = 0; f < VideoFrames; f++)
        {
            // Sampling mid-frame gives 0.0625 to 0.9375 and never 0, which a backdrop may treat as
            // a still picture, as FenceBuilderArt does.
            float t = (f + 0.5f) / VideoFrames;
            // Six levels a channel keep every frame inside one exact 216-colour palette.
            var p = new Painter(VideoWidth, VideoHeight) { Levels = 6 };
            title.Backdrop(p, k, t);
            title.Hero(p, VideoWidth * 0.3f, VideoHeight * 0.58f, VideoHeight * 0.5f, t);
            float cell = MathF.Min(9f, 260f / PixelFont.Width(title.Name));
            p.Title(title.Name, VideoWidth * 0.68f, VideoHeight * 0.22f, cell, title.TitleFace, title.TitleOutline);
            frames.Add(p.ToTexture());
            delays.Add(VideoFrameSeconds);
        }
        return GifEncoder.Encode(frames, delays);
    }

    static string? DefaultFolder()
    {
        // Climbs from the working directory to the first folder holding the solution file. The ads
        // folder need not exist yet, as Main creates it.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SheepHerd.slnx")))
                return Path.Combine(dir.FullName, "src", "ConfigServer", "Seed", "ads");
        return null;
    }
}
