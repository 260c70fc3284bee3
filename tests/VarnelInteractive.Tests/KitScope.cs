using Kestra.Platform;
using Kestra.Resources;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests;

/// <summary>
/// One test's view of the kit: a private data folder, an empty content folder (so no settings asset
/// unless the test registers one) and every kit singleton forgotten, as in a fresh process.
/// Optionally a headless world to run frames in.
/// </summary>
public sealed class KitScope : IDisposable
{
    TestWorld? _world;
    readonly string _contentRoot = ResourceRegistry.ContentRoot;

    public KitScope(bool withWorld = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "kit-tests-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        AppInfo.DataFolder = DataDir;
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(Root, "app", "Content");
        AppInfo.OpenedUrls.Clear();
        ForgetKit();
        Log.ToConsole = false;
        Log.ClearCapture();
        if (withWorld) _world = new TestWorld();
    }

    public string Root { get; }
    public string DataDir { get; }
    public string SavePath => Path.Combine(DataDir, "SavedGame.json");

    public TestWorld World => _world ?? throw new InvalidOperationException("this scope has no world");

    public void Frames(int n) => World.Frames(n);
    public void Seconds(double s) => World.Seconds(s);

    /// <summary>Makes a settings asset the one the kit finds on first use.</summary>
    public ORVSettings Settings(Action<ORVSettings> edit)
    {
        var s = new ORVSettings();
        edit(s);
        ResourceRegistry.RegisterAsset(ORVSettings.ResourcePath, s);
        ORVSettings.ForgetInstance();
        return s;
    }

    public static void ForgetKit()
    {
        SharedUtils.ResetIdentity();
        ConfigFetchLog.Clear();
        ORVSettings.ForgetInstance();
        SaveData.Instance = null;
        GameManager.ForgetInstance();
        FadeSystem.ForgetInstance();
        ORV_SFXController.ForgetInstance();
        ORV_InterfaceController.ForgetInstance();
        Lumora.Lumora.ForgetInstance();
        Lumora.LMSettings.ForgetInstance();
        ServiceAddresses.ForgetInstance();
    }

    /// <summary>A new process on the same data folder: the world and every kit singleton start afresh.</summary>
    public void Restart()
    {
        _world?.Dispose();
        ForgetKit();
        Log.ClearCapture();
        _world = new TestWorld();
    }

    public void Dispose()
    {
        _world?.Dispose();
        ForgetKit();
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = _contentRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
