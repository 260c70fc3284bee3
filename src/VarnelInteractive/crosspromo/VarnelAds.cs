using System.Collections;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Resources;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.VarnelAds;

/// <summary>
/// The house-ad engine, a component on the mediation layer's object. At start it asks the configuration
/// server which titles this project promotes and with which sentences, then which creative files they
/// have; keeps the titles that have both an icon and an interstitial picture, removes the folders of
/// titles it no longer promotes, downloads the missing files one at a time into the persistent data
/// folder and is then ready. Each show call takes the next creative of its kind in turn and creates the
/// matching view from its template. The pictures are decoded once, on a worker, before the engine is
/// ready, and kept: a show decodes nothing. What the server can make it keep is capped (<see cref="Limits"/>).
/// </summary>
public sealed class VarnelAds : Component, IHouseAdEngine
{
    public const string IconPath = "VarnelInteractive/Lumora/VarnelAds/Prefabs/IconAd";
    public const string BannerPath = "VarnelInteractive/Lumora/VarnelAds/Prefabs/BannerAd";
    public const string InterstitialPath = "VarnelInteractive/Lumora/VarnelAds/Prefabs/InterstitialAd";
    public const string NativePath = "VarnelInteractive/Lumora/VarnelAds/Prefabs/NativeAd";
    public const string VideoPath = "VarnelInteractive/Lumora/VarnelAds/Prefabs/VideoAd";
    public const string PortraitSuffix = " (Portrait)";
    public const string LandscapeSuffix = " (Landscape)";

    public List<CrossPromoData> crossPromoData = new();
    public List<CrossPromoURL> crossPromoURLs = new();
    public int currentIcon = -1;
    public int currentBanner = -1;
    public int currentInterstitial = -1;
    public int currentNative = -1;
    public int currentVideo = -1;
    public int currentBannerProject = -1;
    public int currentInterstitialProject = -1;
    public int currentNativeProject = -1;
    public ObjectTemplate? IconPrefab, BannerPrefab, InterstitialPrefab, NativeAdPrefab, VideoAdPrefab;

    static string _serverAddress = "";

    /// <summary>Base of every creative download: the configuration server's ads folder.</summary>
    public static string AdDownloadBaseLink => ServerAddress.Length == 0 ? "" : ConfigProtocol.Url(ServerAddress, ConfigProtocol.AdsFolderPath);

    /// <summary>
    /// The configuration server's base address (scheme, host, port): the title's service address (the
    /// server the run started or was pointed at) unless set here. Empty: there is no server, and house
    /// ads stay off.
    /// </summary>
    public static string ServerAddress
    {
        get => _serverAddress.Length > 0 ? _serverAddress : ServiceAddresses.GetConfigServer().Trim();
        set => _serverAddress = value?.Trim() ?? "";
    }

    public bool FetchCompleted { get; private set; }

    /// <summary>What a run keeps at most; the defaults unless a test says otherwise.</summary>
    public static HouseAdLimits Limits { get; set; } = HouseAdLimits.Default;

    // Decoded once before the engine is ready, by full path; a creative not here is not shown.
    readonly Dictionary<string, PackedPicture> _pictures = new(StringComparer.Ordinal);

    /// <summary>Where the creatives live; the application's persistent data folder unless a test says otherwise.</summary>
    internal string DataFolder = AppInfo.DataFolder;

    public void VarnelAdsInit() => StartRoutine(InitializeVarnelAds());

    // ------------------------------------------------------------------ start-up

    public IEnumerator InitializeVarnelAds()
    {
        CacheAdPrefabs();
        CreativePaths.RemoveLeftovers(DataFolder);
        if (SharedUtils.ProjectID == -1)
        {
            SharedUtils.ShowError_LM("Project Id Not Created. Sync Project First");
            yield break;
        }
        if (ServerAddress.Length == 0)
        {
            SharedUtils.ShowError_LM("No configuration server address; house ads are off for this run");
            yield break;
        }
        var request = ConfigProtocol.Send(ServerAddress, ConfigRequestKind.CrossPromoProjects, ConfigForms.CrossPromoProjects());
        yield return request;
        var answer = ConfigAnswers.ReadCrossPromoProjects(request);
        switch (answer.Status)
        {
            case AnswerStatus.TransportError: SharedUtils.ShowError_LM(answer.Reason); yield break;
            case AnswerStatus.ErrorWords:
            case AnswerStatus.NothingToPromote: yield break;
            case AnswerStatus.Unusable: SharedUtils.ShowWarning_LM("Promoted titles answer not used: " + answer.Reason); yield break;
        }
        var titles = answer.Value!.Titles;
        if (titles.Length > Limits.MaxTitles)
        {
            OverLimit(titles.Length + " promoted titles", Limits.MaxTitles);
            titles = titles[..Limits.MaxTitles];
        }
        foreach (var title in titles)
        {
            var data = new CrossPromoData(title.Project);
            foreach (var text in answer.Value.Texts)
                if (text.Project == title.Project) data.PromoMessage.Add(text.PromoMessage ?? "");
            crossPromoData.Add(data);
        }
        StartRoutine(ConfigureBaseAds());
    }

    public IEnumerator ConfigureBaseAds()
    {
        var titles = new List<int>(crossPromoData.Count);
        foreach (var d in crossPromoData) titles.Add(d.Project);
        var request = ConfigProtocol.Send(ServerAddress, ConfigRequestKind.CrossPromoFiles, ConfigForms.CrossPromoFiles(titles));
        yield return request;
        var answer = ConfigAnswers.ReadCrossPromoFiles(request);
        switch (answer.Status)
        {
            case AnswerStatus.TransportError: SharedUtils.ShowError_LM(answer.Reason); yield break;
            case AnswerStatus.ErrorWords: yield break;
            case AnswerStatus.Unusable: SharedUtils.ShowWarning_LM("Creative list answer not used: " + answer.Reason); yield break;
        }
        // A link that could reach outside its project's folder is never read, written or downloaded,
        // and does not count towards its title's eligibility.
        var listed = answer.Value!;
        if (listed.Length > Limits.MaxCreatives)
        {
            OverLimit(listed.Length + " creatives listed", Limits.MaxCreatives);
            listed = listed[..Limits.MaxCreatives];
        }
        var rows = new List<CrossPromoURL>(listed.Length);
        foreach (var row in listed)
        {
            if (CreativePaths.TryResolve(DataFolder, row.Project, row.FileLink, out string why) != null) rows.Add(row);
            else Refuse(row, why);
        }
        var all = rows.ToArray();
        foreach (var row in all)
            if (IsAdEligible(row.Project, all)) crossPromoURLs.Add(row);
        CleanExtraAds();
        if (crossPromoURLs.Count == 0)
        {
            SharedUtils.ShowWarning_LM("No Id Fetch. Check the server");
            yield break;
        }
        StartRoutine(DownloadAds());
    }

    public IEnumerator DownloadAds()
    {
        var limits = Limits;
        long kept = KeptBytes();
        for (int i = 0; i < crossPromoURLs.Count; i++)
        {
            var entry = crossPromoURLs[i];
            string? target = PathOf(entry);
            if (target == null || File.Exists(target)) continue;
            try
            {
                CreativePaths.EnsureProjectFolder(CreativePaths.ProjectFolder(DataFolder, entry.Project));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SharedUtils.ShowWarning_LM("Ads download Failed." + e.Message);
                continue;
            }
            // The body limit stops the transfer there; nothing larger is ever held whole.
            var request = ConfigProtocol.Download(AdDownloadBaseLink + entry.FileLink, limits.MaxCreativeBytes);
            yield return request;
            if (request.Error != null)
            {
                SharedUtils.ShowWarning_LM("Ads download Failed." + request.Error);
                continue;
            }
            byte[] bytes = request.Bytes;
            int side = MaxSide(entry);
            if (Texture.TryReadSize(bytes, out int w, out int h) && (w > side || h > side))
            {
                Refuse(entry, Texture.SizeRefusal(w, h, side, side));
                continue;
            }
            if (kept + bytes.Length > limits.MaxFolderBytes)
            {
                Refuse(entry, "its " + bytes.Length + " bytes would take the creatives past their limit of " + limits.MaxFolderBytes + " bytes");
                continue;
            }
            // Written whole or not at all: a kill or a full disk never leaves a part that the next run
            // would take as downloaded.
            try
            {
                AtomicFile.WriteAllBytes(target, bytes);
                kept += bytes.Length;
            }
            catch (IOException e)
            {
                SharedUtils.ShowWarning_LM("Ads download Failed." + e.Message);
                continue;
            }
            // Noted as ours, so that its folder can be cleaned later even without the folder's mark.
            try
            {
                var record = DownloadRecord.Load(DataFolder);
                record.Note(entry.FileLink ?? "", request.Bytes);
                record.Save(DataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SharedUtils.ShowWarning_LM("Could not note the download of " + entry.FileLink + ": " + e.Message);
            }
        }
        var decoding = DecodePictures(limits);
        yield return decoding;
        KeepPictures(decoding);
        FetchCompleted = true;
        var (creatives, titles) = CountShowable();
        SharedUtils.ShowMessage_LM("House ads ready: " + creatives + " creatives of " + titles + " titles");
    }

    /// <summary>
    /// What can be shown: the eligible creatives whose file is on disk, and the titles they belong to (a
    /// title left out as ineligible, or whose downloads all failed, is not counted).
    /// </summary>
    (int Creatives, int Titles) CountShowable()
    {
        int creatives = 0;
        var titles = new HashSet<int>();
        foreach (var row in crossPromoURLs)
        {
            string? path = CreativePaths.TryResolve(DataFolder, row.Project, row.FileLink, out _);
            if (path == null || !File.Exists(path)) continue;
            creatives++;
            titles.Add(row.Project);
        }
        return (creatives, titles.Count);
    }

    /// <summary>Bytes of the listed creatives already on disk (from earlier runs).</summary>
    long KeptBytes()
    {
        long total = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in crossPromoURLs)
        {
            string? path = CreativePaths.TryResolve(DataFolder, entry.Project, entry.FileLink, out _);
            if (path == null || !seen.Add(path)) continue;
            try
            {
                var info = new FileInfo(path);
                if (info.Exists) total += info.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return total;
    }

    static bool IsPicture(CrossPromoURL row) => row.AdType is (int)AdTypes.ICON or (int)AdTypes.INTERSTITIAL;

    static int MaxSide(CrossPromoURL row) => row.AdType == (int)AdTypes.ICON ? Limits.MaxIconSide : Limits.MaxPictureSide;

    /// <summary>
    /// Decodes every picture creative once, on a worker, so no show decodes on the main thread and a
    /// picture is held once however often it is shown. Pictures are kept packed (a full-screen one
    /// is 8 MiB as pixels), and unpacked only while a view shows them. What cannot be decoded is
    /// reported once and not shown.
    /// </summary>
    BackgroundJob<List<(string Path, PackedPicture? Picture, string Error)>> DecodePictures(HouseAdLimits limits)
    {
        var wanted = new List<(string Path, int Side)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in crossPromoURLs)
        {
            if (!IsPicture(row)) continue;
            string? path = CreativePaths.TryResolve(DataFolder, row.Project, row.FileLink, out _);
            if (path != null && seen.Add(path)) wanted.Add((path, MaxSide(row)));
        }
        return new BackgroundJob<List<(string Path, PackedPicture? Picture, string Error)>>(() =>
        {
            var done = new List<(string Path, PackedPicture? Picture, string Error)>(wanted.Count);
            foreach (var (path, side) in wanted)
            {
                var picture = PackedPicture.Load(path, limits.MaxCreativeBytes, side, side, out string error);
                done.Add((path, picture, error));
            }
            return done;
        });
    }

    void KeepPictures(BackgroundJob<List<(string Path, PackedPicture? Picture, string Error)>> job)
    {
        if (job.Result == null) return;
        foreach (var (path, picture, error) in job.Result)
        {
            if (picture != null) _pictures[path] = picture;
            else Log.Warning("Lumora: house-ad picture " + path + " cannot be shown: " + error);
        }
    }

    public bool IsAdEligible(int project, CrossPromoURL[] crossPromoURLs)
    {
        bool icon = false, interstitial = false;
        foreach (var row in crossPromoURLs)
        {
            if (row.Project != project) continue;
            if (row.AdType == (int)AdTypes.ICON) icon = true;
            else if (row.AdType == (int)AdTypes.INTERSTITIAL) interstitial = true;
            if (icon && interstitial) return true;
        }
        SharedUtils.ShowWarning_LM((icon ? "" : "Icon Ad") + (interstitial ? "" : "Interstitial Ad") + " Hasn't Been Synced");
        return false;
    }

    /// <summary>
    /// Deletes the folders of titles no longer promoted: a folder directly in the data folder whose whole
    /// name is a number that no eligible creative has as its project, when the engine made and marked
    /// it, or, unmarked (made before folders were marked), when every file in it is a creative the
    /// download record says we wrote, unchanged. A folder of the player's that merely has a number for a
    /// name is left alone.
    /// </summary>
    public void CleanExtraAds()
    {
        string[] folders;
        try { folders = Directory.GetDirectories(DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        DownloadRecord? record = null;
        bool forgot = false;
        foreach (string folder in folders)
        {
            string name = Path.GetFileName(folder);
            if (!CreativePaths.TryReadProject(name, out int project)) continue;
            if (crossPromoURLs.Exists(u => u.Project == project)) continue;
            if (!CreativePaths.IsMarked(folder))
            {
                record ??= DownloadRecord.Load(DataFolder);
                if (!record.HoldsOnlyOurs(DataFolder, folder)) continue;
            }
            try
            {
                Directory.Delete(folder, recursive: true);
                record ??= DownloadRecord.Load(DataFolder);
                record.ForgetFolder(name);
                forgot = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SharedUtils.ShowWarning_LM("Could not delete " + folder + ": " + e.Message);
            }
        }
        if (!forgot || record == null) return;
        try { record.Save(DataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SharedUtils.ShowWarning_LM("Could not update the download record: " + e.Message);
        }
    }

    public void CacheAdPrefabs()
    {
        string suffix = SharedUtils.GameOrientation() == Orientation.Portrait ? PortraitSuffix : LandscapeSuffix;
        IconPrefab = ResourceRegistry.LoadTemplate(IconPath + suffix);
        BannerPrefab = ResourceRegistry.LoadTemplate(BannerPath + suffix);
        InterstitialPrefab = ResourceRegistry.LoadTemplate(InterstitialPath + suffix);
        NativeAdPrefab = ResourceRegistry.LoadTemplate(NativePath + suffix);
        VideoAdPrefab = ResourceRegistry.LoadTemplate(VideoPath + suffix);
    }

    // ------------------------------------------------------------------ rotation

    public void SelectNextAd(AdTypes adType, int currentIndex)
    {
        int wanted = adType switch
        {
            AdTypes.ICON or AdTypes.BANNER => (int)AdTypes.ICON,
            AdTypes.INTERSTITIAL or AdTypes.NATIVE => (int)AdTypes.INTERSTITIAL,
            AdTypes.VIDEO => (int)AdTypes.VIDEO,
            _ => 0,
        };
        if (wanted == 0) return;
        int first = -1, next = -1;
        for (int i = 0; i < crossPromoURLs.Count; i++)
        {
            if (crossPromoURLs[i].AdType != wanted) continue;
            if (first < 0) first = i;
            if (i > currentIndex) { next = i; break; }
        }
        if (first < 0) return;
        int chosen = next >= 0 ? next : first;
        int project = crossPromoURLs[chosen].Project;
        switch (adType)
        {
            case AdTypes.ICON: currentIcon = chosen; break;
            case AdTypes.BANNER: currentBanner = chosen; currentBannerProject = project; break;
            case AdTypes.INTERSTITIAL: currentInterstitial = chosen; currentInterstitialProject = project; break;
            case AdTypes.NATIVE: currentNative = chosen; currentNativeProject = project; break;
            case AdTypes.VIDEO: currentVideo = chosen; break;
        }
    }

    // ------------------------------------------------------------------ showing

    public void ShowIcon()
    {
        SelectNextAd(AdTypes.ICON, currentIcon);
        var row = Selected(currentIcon, AdTypes.ICON);
        if (row == null) return;
        var icon = LoadTexture(row);
        if (icon == null) return;
        Create<VarnelAdsIcon>(IconPrefab, IconPath)?.CreateAd(icon, row.Name ?? "", row.DownloadLink ?? "");
    }

    public void ShowBanner()
    {
        SelectNextAd(AdTypes.BANNER, currentBanner);
        var row = Selected(currentBanner, AdTypes.ICON);
        if (row == null) return;
        var icon = GetIcon(currentBannerProject);
        if (icon == null) return;
        Create<VarnelAdsBanner>(BannerPrefab, BannerPath)?.CreateAd(icon, row.Name ?? "", GetPromoText(currentBannerProject), row.DownloadLink ?? "");
    }

    /// <summary>
    /// Shows the next interstitial picture; answers whether a view was made. The view outlives the scene
    /// it was shown for, as a network's full-screen ad does: the game often shows it just before loading
    /// a scene (the level's exit), and only its close button or <see cref="DestroyAd"/> removes it.
    /// </summary>
    public bool ShowInterstitial()
    {
        SelectNextAd(AdTypes.INTERSTITIAL, currentInterstitial);
        var row = Selected(currentInterstitial, AdTypes.INTERSTITIAL);
        if (row == null) return false;
        var image = GetInterstitial(currentInterstitialProject);
        var icon = image == null ? null : GetIcon(currentInterstitialProject);
        if (image == null || icon == null) return false;
        var view = Create<VarnelAdsInterstitial>(InterstitialPrefab, InterstitialPath);
        if (view == null) return false;
        view.Owner.KeepAcrossSceneLoads();
        view.CreateAd(image, icon, row.Name ?? "", GetPromoText(currentInterstitialProject), row.DownloadLink ?? "");
        return true;
    }

    public void ShowNativeAd() => ShowNative(null);

    public void ShowNativeAdWithPosition(float PosX, float PosY) => ShowNative((PosX, PosY));

    public void ShowVideo() => ShowVideoAd(null);

    public void ShowVideoWithPosition(float PosX, float PosY) => ShowVideoAd((PosX, PosY));

    void ShowNative((float X, float Y)? at)
    {
        SelectNextAd(AdTypes.NATIVE, currentNative);
        var row = Selected(currentNative, AdTypes.INTERSTITIAL);
        if (row == null) return;
        var image = LoadTexture(row);
        var icon = image == null ? null : GetIcon(currentNativeProject);
        if (image == null || icon == null) return;
        var view = Create<VarnelAdsNative>(NativeAdPrefab, NativePath);
        if (view == null) return;
        string name = row.Name ?? "", promo = GetPromoText(currentNativeProject), url = row.DownloadLink ?? "";
        if (at is { } p) view.CreateAdWithPosition(p.X, p.Y, image, icon, name, promo, url);
        else view.BuildAd(image, icon, name, promo, url);
    }

    void ShowVideoAd((float X, float Y)? at)
    {
        SelectNextAd(AdTypes.VIDEO, currentVideo);
        var row = Selected(currentVideo, AdTypes.VIDEO);
        if (row == null) return;
        string? path = PathOf(row);
        if (path == null || !IsPlayable(path)) return;
        var view = Create<VarnelAdsVideo>(VideoAdPrefab, VideoPath);
        if (view == null) return;
        if (at is { } p) view.CreateAdWithPosition(p.X, p.Y, path, row.Name ?? "", row.DownloadLink ?? "");
        else view.BuildAd(path, row.Name ?? "", row.DownloadLink ?? "");
    }

    public Texture? GetIcon(int projectID)
    {
        foreach (var row in crossPromoURLs)
            if (row.Project == projectID && row.AdType == (int)AdTypes.ICON) return LoadTexture(row);
        return null;
    }

    /// <summary>The picture of the current interstitial selection; the argument is not used.</summary>
    public Texture? GetInterstitial(int ProjectID)
    {
        if (currentInterstitial < 0 || currentInterstitial >= crossPromoURLs.Count) return null;
        return LoadTexture(crossPromoURLs[currentInterstitial]);
    }

    public string GetPromoText(int ProjectID)
    {
        var data = crossPromoData.Find(d => d.Project == ProjectID);
        if (data == null || data.PromoMessage.Count == 0) return "";
        return data.PromoMessage[RandomSource.Range(0, data.PromoMessage.Count)];
    }

    public void DestroyAd(AdTypes adType)
    {
        switch (adType)
        {
            case AdTypes.ICON: DestroyAll<VarnelAdsIcon>(); break;
            case AdTypes.INTERSTITIAL: DestroyAll<VarnelAdsInterstitial>(); break;
            case AdTypes.NATIVE: DestroyAll<VarnelAdsNative>(); break;
            case AdTypes.VIDEO: DestroyAll<VarnelAdsVideo>(); break;
            case AdTypes.BANNER: DestroyAll<VarnelAdsBanner>(); break;
        }
    }

    // ------------------------------------------------------------------ helpers

    static void DestroyAll<T>() where T : Component
    {
        foreach (var view in SceneObject.FindAll<T>(includeInactive: true))
            if (view.IsLive) SceneObject.Destroy(view.Owner);
    }

    CrossPromoURL? Selected(int index, AdTypes fileKind) =>
        index >= 0 && index < crossPromoURLs.Count && crossPromoURLs[index].AdType == (int)fileKind ? crossPromoURLs[index] : null;

    static T? Create<T>(ObjectTemplate? template, string path) where T : Component
    {
        if (template == null)
        {
            SharedUtils.ShowWarning_LM("No house-ad template at " + path);
            return null;
        }
        var root = SceneObject.Create(template);
        var view = root.Get<T>();
        if (view == null)
        {
            SharedUtils.ShowWarning_LM("The template at " + path + " has no " + typeof(T).Name);
            SceneObject.Destroy(root);
        }
        return view;
    }

    string? PathOf(CrossPromoURL row)
    {
        string? path = CreativePaths.TryResolve(DataFolder, row.Project, row.FileLink, out string why);
        if (path == null) Refuse(row, why);
        return path;
    }

    /// <summary>
    /// The creative's picture as decoded before the engine became ready, at its own size (icons are
    /// made at 512 x 512, pictures at 1920 x 1080 at most). One that was missing or could not be decoded
    /// was logged then and gives nothing.
    /// </summary>
    Texture? LoadTexture(CrossPromoURL row)
    {
        string? path = PathOf(row);
        return path != null && _pictures.TryGetValue(path, out var picture) ? picture.Unpack() : null;
    }

    static readonly HashSet<string> ReportedVideos = new(StringComparer.Ordinal);

    static bool IsPlayable(string path)
    {
        string why;
        try
        {
            if (!File.Exists(path)) why = "file not found";
            else
            {
                Span<byte> head = stackalloc byte[10];
                using var s = File.OpenRead(path);
                int n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                why = n == 10 && head[0] == 'G' && head[1] == 'I' && head[2] == 'F' ? "" : "not a GIF";
                // Every frame is held decoded while it plays: the stated size is checked before any is.
                int w = head[6] | head[7] << 8, h = head[8] | head[9] << 8, side = Limits.MaxPictureSide;
                if (why.Length == 0 && (w > side || h > side)) why = Texture.SizeRefusal(w, h, side, side);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
        if (why.Length == 0) return true;
        lock (ReportedVideos)
            if (ReportedVideos.Add(path)) Log.Warning("Lumora: house-ad video " + path + " cannot be shown: " + why);
        return false;
    }

    static void OverLimit(string what, int limit) =>
        Log.Warning("Lumora: " + what + ", over the limit of " + limit + "; the first " + limit + " are used");

    static void Refuse(CrossPromoURL row, string why) =>
        // Refusals of outside input are written whatever the log switch says.
        Log.Warning("Lumora: creative link \"" + LogText.Outside(row.FileLink) + "\" of project " + row.Project + " refused: " + why);
}
