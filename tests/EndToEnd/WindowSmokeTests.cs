using System.Diagnostics;
using System.Text;
using Kestra.Imaging;

namespace EndToEnd;

/// <summary>The demo scene in a real window on a virtual screen: it opens, draws and saves a picture of itself.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("window-smoke");

    [XvfbFact]
    public void The_demo_draws_a_real_picture_in_a_window()
    {
        string shot = Path.Combine(_dir, "demo.png");
        var (exit, output) = RunUnderXvfb("--scene", "Demo", "--frames", "120", "--screenshot", shot, "--strict",
            "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(exit == 0, "exit " + exit + "\n" + output);
        Assert.Contains("Window opened", output);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
        // The window run left what it compiled on its way to the first frame for the next start; the native
        // game compiled nothing (its server child still does).
        Assert.True(File.Exists(Path.Combine(Cache, "window-start.jitprofile")) != GameProcess.NativeGame,
            (GameProcess.NativeGame ? "a start-up profile from the native game" : "no start-up profile in the cache folder") + "\n" + output);
        Assert.True(File.Exists(Path.Combine(Cache, "config-server-start.jitprofile")), "no start-up profile of the server's process\n" + output);

        var picture = Texture.FromPng(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        Assert.Equal((1280, 720), (picture!.Width, picture.Height));
        var colours = new HashSet<int>();
        for (int i = 0; i < picture.Pixels.Length; i += 4 * 97)
            colours.Add(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]);
        Assert.True(colours.Count > 16, "the screenshot is (nearly) one colour: " + colours.Count + " colours");

        // The right way up: sky above, grass below.
        var sky = picture.GetPixel(picture.Width / 2, 4);
        var grass = picture.GetPixel(picture.Width / 2, picture.Height * 3 / 4);
        Assert.True(sky.B > sky.G && sky.B > sky.R, "expected sky at the top, got " + sky);
        Assert.True(grass.G > grass.R && grass.G > grass.B, "expected grass below, got " + grass);
    }

    [XvfbFact]
    public void The_ad_demo_shows_a_banner_strip_and_then_a_full_screen_test_ad()
    {
        string profile = Path.Combine(_dir, "profile.json");
        // Filling each request and capping the latency at 0.3 s makes the script's timing
        // dependable: the interstitial is asked for at 1.6 s and photographed at 2.8 s, and its
        // close delay of 0.5 s is over before the click at 3.0 s.
        File.WriteAllText(profile, "{ \"Networks\": { \"AdMob\": { \"FillRate\": 1, \"LatencySeconds\": [0.2, 0.3], \"AdLengthSeconds\": 3, \"CloseDelaySeconds\": 0.5 } } }");
        string banner = Path.Combine(_dir, "banner.png"), full = Path.Combine(_dir, "interstitial.png"), after = Path.Combine(_dir, "after.png");
        string script = Path.Combine(_dir, "ads.txt");
        File.WriteAllText(script, string.Join("\n",
            "0.3 wait-log AdDemo ready 5",
            "0.5 click ShowBanner",
            "1.5 screenshot " + banner,
            "1.6 click ShowInterstitial",
            "2.8 screenshot " + full,
            "3.0 click AdClose",
            "3.3 expect AdMob interstitial closed",
            "3.6 screenshot " + after,
            "3.8 quit"));
        var (exit, output) = RunUnderXvfb("--scene", "AdDemo", "--ad-profile", profile, "--script", script, "--strict", "--seed", "5",
            "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, "exit " + exit + "\n" + output);

        var b = Texture.FromPng(File.ReadAllBytes(banner))!;
        var strip = b.GetPixel(b.Width / 2 - 100, b.Height - 12);
        Assert.True(strip.B > strip.G && strip.G > strip.R, "expected the blue banner strip at the bottom, got " + strip);
        var corner = b.GetPixel(20, b.Height - 12);
        Assert.True(corner.G > corner.B, "the strip is only as wide as set; beside it the scene shows, got " + corner);

        var f = Texture.FromPng(File.ReadAllBytes(full))!;
        // Two opposite corners and a point left of the centre must all be blue, which a strip or a
        // small box could not achieve.
        foreach (var (x, y) in new[] { (20, 20), (f.Width - 20, f.Height - 20), (f.Width / 2 - 200, f.Height / 2) })
        {
            var px = f.GetPixel(x, y);
            Assert.True(px.B > px.G && px.B > px.R, "the interstitial covers the window; at " + x + "," + y + " got " + px);
        }
        var a = Texture.FromPng(File.ReadAllBytes(after))!;
        var back = a.GetPixel(a.Width / 2, a.Height / 4);
        Assert.True(back.G > back.B, "after the close the scene shows again, got " + back);
    }

    // Window size, then points on the banner strip, the house icon and the house video that neither
    // dialogue's card covers, and a point on each card (settings, consent) with nothing drawn on it.
    static readonly (int W, int H, (int X, int Y)[] Views, (int X, int Y) Settings, (int X, int Y) Consent)[] Layouts =
    {
        (1280, 720, new[] { (640, 8), (45, 120), (1200, 300) }, (400, 430), (640, 500)),
        (720, 1280, new[] { (360, 8), (45, 120), (360, 1160) }, (210, 680), (360, 850)),
    };

    [XvfbFact]
    public void The_settings_pop_up_and_the_reopened_consent_dialogue_dim_the_banner_and_house_views_and_take_their_presses()
    {
        foreach (var layout in Layouts)
        {
            string tag = layout.W + "x" + layout.H;
            string dir = Path.Combine(_dir, tag);
            Directory.CreateDirectory(dir);
            string menu = Path.Combine(dir, "menu.png"), settings = Path.Combine(dir, "settings.png"), consent = Path.Combine(dir, "consent.png");
            string script = Path.Combine(dir, "dialogues.txt");
            // The first menu after the splash shows no full-screen ad; the embedded server's house ads are
            // ready by the time it opens in real time, and the banner loads within a second. Only the
            // steps that aim at the views under an open dialogue may fail, so the run is not strict.
            File.WriteAllText(script, string.Join("\n",
                "0.5 wait-log Scene loaded: GamePlay 30",
                "1.0 wait-log VarnelAds [VIDEO] : Displayed 30",
                "1.5 wait-log (BANNER) Showing 30",
                // Well after the waits end (about 4 s in), so that the steps keep their spacing.
                "9.0 screenshot " + menu,
                "9.2 click OpenSettingsScreen",
                "9.8 click AdClick",
                "9.9 click DownloadBtn",
                "10.0 screenshot " + settings,
                "10.2 click CloseSettingsScreen",
                "10.5 click PrivacyDialogue",
                "11.1 click AdClick",
                "11.2 click DownloadBtn",
                "11.3 screenshot " + consent,
                "11.5 click CloseButton",
                "12.0 quit"));
            var (exit, output) = RunUnderXvfb("--size", tag, "--ad-profile", GameProcess.FullFillProfile(dir), "--script", script,
                "--seed", "3", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(exit == 0, tag + ": exit " + exit + "\n" + output);
            string log = File.ReadAllText(Path.Combine(dir, "data", "Player.log"));
            // Under each dialogue neither the banner nor a house view can be pressed; the dialogue's own buttons can.
            Assert.True(4 == log.Split('\n').Count(l => l.Contains("click: no button or toggle named", StringComparison.Ordinal)), tag + "\n" + log);
            foreach (var name in new[] { "AdClick", "DownloadBtn" })
                Assert.Equal(2, log.Split('\n').Count(l => l.Contains("named '" + name + "'", StringComparison.Ordinal)));

            var before = Texture.FromPng(File.ReadAllBytes(menu))!;
            Assert.Equal((layout.W, layout.H), (before.Width, before.Height));
            foreach (var (shot, card) in new[] { (settings, layout.Settings), (consent, layout.Consent) })
            {
                var after = Texture.FromPng(File.ReadAllBytes(shot))!;
                string where = tag + " " + Path.GetFileName(shot);
                // The card itself is drawn (bright parchment), so it is the dialogue, not a fade, that dims.
                var face = after.GetPixel(card.X, card.Y);
                Assert.True(face.R > 0.86f && face.G > 0.84f && face.B > 0.78f, where + ": expected the dialogue's card at " + card + ", got " + face);
                foreach (var (x, y) in layout.Views)
                {
                    var lit = before.GetPixel(x, y);
                    var dim = after.GetPixel(x, y);
                    Assert.True(lit.R + lit.G + lit.B > 0.6f, where + ": nothing bright at " + (x, y) + " on the menu to dim, got " + lit);
                    Assert.True(dim.R + dim.G + dim.B < (lit.R + lit.G + lit.B) * 0.6f,
                        where + ": the view at " + (x, y) + " is not dimmed by the dialogue: " + lit + " then " + dim);
                }
            }
        }
    }

    [XvfbFact]
    public void An_offline_window_run_keeps_a_start_up_profile_of_its_own()
    {
        var (exit, output) = RunUnderXvfb("--scene", "Demo", "--frames", "30", "--offline", "--strict", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(exit == 0, "exit " + exit + "\n" + output);
        // What an online start compiles (requests, the server's process) stays out of an offline start; the
        // native game compiles nothing and starts no server offline, so it leaves no profile at all.
        Assert.Equal(GameProcess.NativeGame ? [] : new[] { "window-start-offline.jitprofile" },
            Directory.GetFiles(Cache, "*.jitprofile").Select(Path.GetFileName));
    }

    string Cache => Path.Combine(_dir, "cache", "Varnel Interactive", "Sheep Herd");

    (int Exit, string Output) RunUnderXvfb(params string[] gameArgs) => WindowRun.UnderXvfb(Path.Combine(_dir, "cache"), gameArgs);

    public void Dispose()
    {
        // A folder that is still in use is left behind instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
