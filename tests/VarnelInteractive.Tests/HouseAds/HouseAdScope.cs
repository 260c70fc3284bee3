using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using Kestra.Video;
using VarnelInteractive.Tests.Mediation;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>
/// The house ads as the game starts them: a kit with project 101 and logs on, the mediation core
/// (on fake networks) whose start-up (InitializeLM) adds the engine and calls <see cref="VarnelAds.VarnelAds.VarnelAdsInit"/>,
/// small view templates under the engine's resource paths, and <see cref="HouseAdServer"/> as the
/// configuration server. The test sets the server's answers before <see cref="Start"/>.
/// </summary>
internal sealed class HouseAdScope : IDisposable
{
    MediationScope? _mediation;
    readonly KitScope _kit = new();

    public HouseAdScope()
    {
        Server = new HouseAdServer();
    }

    public HouseAdServer Server { get; }
    public KitScope Kit => _kit;
    public string DataDir => _kit.DataDir;
    public Lumora.Lumora Core => _mediation!.Core;
    public VarnelAds.VarnelAds Engine => Core._VarnelAds!;

    public static List<string> Lines => MediationScope.Lines;

    /// <summary>Starts the mediation layer, and with it the house-ad engine's fetch.</summary>
    public HouseAdScope Start(string? serverAddress = null, int project = 101)
    {
        VarnelAds.VarnelAds.ServerAddress = serverAddress ?? Server.BaseUrl;
        _mediation = new MediationScope(kit: s => { s.ProjectID = project; s.UserSignature = "sig"; }, within: _kit, initialize: false);
        TestTemplates.Register();
        // The core's own start-up (the consent step before it is not what these tests are about).
        _mediation.Core.InitializeLM();
        return this;
    }

    /// <summary>A second run of the game on the same data folder.</summary>
    public HouseAdScope Restart()
    {
        _mediation?.Dispose();
        _kit.Restart();
        return Start();
    }

    /// <summary>Runs frames (letting real time pass for the transport) until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            _kit.Frames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs until the engine is ready, or until <paramref name="requests"/> requests were answered and a little after.</summary>
    public void Settle(int requests)
    {
        RunUntil(() => Engine.FetchCompleted || Server.Received.Count >= requests);
        RunUntil(() => Engine.FetchCompleted, 0.3);
    }

    public string PathIn(string relative) => Path.Combine(DataDir, relative);

    /// <summary>A small real PNG of one colour.</summary>
    public static byte[] Png(int size = 8) => Texture.Solid(size, size, new Rgba(0.2f, 0.6f, 0.3f)).ToPng();

    public static byte[] Gif() => GifEncoder.Encode(new[] { Texture.Solid(4, 4, Rgba.White), Texture.Solid(4, 4, Rgba.Black) }, new[] { 0.1f, 0.1f });

    /// <summary>Puts a creative on disk as an earlier run would have left it, in a marked project folder.</summary>
    public void OnDisk(string link, byte[] bytes)
    {
        string path = PathIn(link);
        CreativePaths.EnsureProjectFolder(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        _mediation?.Dispose();
        _kit.Dispose();
        Server.Dispose();
        VarnelAds.VarnelAds.ServerAddress = "";
        VarnelAds.VarnelAds.Limits = HouseAdLimits.Default;
        MainThread.Pump();
    }
}
