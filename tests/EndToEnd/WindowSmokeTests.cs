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

    static (int Exit, string Output) RunUnderXvfb(params string[] gameArgs)
    {
        var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.Environment.Remove("SHEEPHERD_DATA_DIR");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xvfb-run");
        var text = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the windowed demo did not finish within two minutes\n" + text);
        }
        p.WaitForExit();
        return (p.ExitCode, text.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
