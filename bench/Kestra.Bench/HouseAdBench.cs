using BenchmarkDotNet.Attributes;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Platform;
using SheepHerd.Templates;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace Kestra.Bench;

/// <summary>
/// 1,000 show-and-destroy cycles of one house-ad kind per operation, a frame after each show and each
/// destroy, with the game's templates and creatives of real size (512 x 512 icons, 1920 x 1080
/// pictures, a short GIF). Memory must stay flat: the managed heap after the operation is reported as
/// "HeapAfter" in the log line the setup and clean-up print; allocations per operation are the
/// pictures decoded anew on every show, as the engine keeps no cache.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class HouseAdBench
{
    const int Cycles = 1000;
    static readonly float[] ClipFrameSeconds = { 0.1f, 0.1f };
    World _world = null!;
    VarnelAds _engine = null!;
    string _data = "";

    [Params(AdTypes.ICON, AdTypes.BANNER, AdTypes.INTERSTITIAL, AdTypes.NATIVE, AdTypes.VIDEO)]
    public AdTypes Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "house-ad-bench-" + Environment.ProcessId);
        AppInfo.DataFolder = _data;
        Write("1/icon.png", Texture.Solid(512, 512, new Rgba(0.3f, 0.7f, 0.4f)).ToPng());
        Write("1/big.png", Texture.Solid(1920, 1080, new Rgba(0.2f, 0.5f, 0.8f)).ToPng());
        Write("1/clip.gif", GifEncoder.Encode(new[] { Texture.Solid(480, 270, Rgba.White), Texture.Solid(480, 270, Rgba.Black) }, ClipFrameSeconds));
        _world = new World().MakeCurrent();
        HouseAdTemplates.Register();
        _engine = new SceneObject("Lumora").Add<VarnelAds>();
        _engine.CacheAdPrefabs();
        _engine.crossPromoData.Add(new CrossPromoData(1) { PromoMessage = { "A sentence." } });
        _engine.crossPromoURLs.AddRange(new[]
        {
            new CrossPromoURL { Name = "One", Project = 1, AdType = 1, FileLink = "1/icon.png", DownloadLink = "https://example.com/1" },
            new CrossPromoURL { Name = "One", Project = 1, AdType = 2, FileLink = "1/big.png", DownloadLink = "https://example.com/1" },
            new CrossPromoURL { Name = "One", Project = 1, AdType = 4, FileLink = "1/clip.gif", DownloadLink = "https://example.com/1" },
        });
    }

    void Write(string link, byte[] bytes)
    {
        string path = Path.Combine(_data, link);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Benchmark]
    public void ShowAndDestroy()
    {
        for (int i = 0; i < Cycles; i++)
        {
            switch (Kind)
            {
                case AdTypes.ICON: _engine.ShowIcon(); break;
                case AdTypes.BANNER: _engine.ShowBanner(); break;
                case AdTypes.INTERSTITIAL: _engine.ShowInterstitial(); break;
                case AdTypes.NATIVE: _engine.ShowNativeAd(); break;
                case AdTypes.VIDEO: _engine.ShowVideo(); break;
            }
            _world.RunFrame(1.0 / 60.0);
            _engine.DestroyAd(Kind);
            _world.RunFrame(1.0 / 60.0);
        }
    }

    [IterationCleanup]
    public void AfterIteration()
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine("HeapAfter " + Kind + " " + (heap / 1024) + " KB, live objects " + _world.Objects.Count);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Shutdown();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
