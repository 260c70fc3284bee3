using Kestra.Core;
using Kestra.Imaging;
using Kestra.Platform;
using Kestra.Time;
using Kestra.UI;

namespace Kestra.Video;

/// <summary>
/// Plays an animated GIF from a local file into <see cref="CurrentFrame"/>, one texture updated in place
/// as the frames' own delays pass in real time (pausing the game does not freeze it). The file is read
/// and decoded on a worker thread; the result arrives on the main thread. A missing or broken file shows
/// nothing, is logged once per path and never stops the game.
/// </summary>
public sealed class VideoPlayer : Component
{
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    static readonly object ReportGate = new();
    const long MaxFileBytes = 64L * 1024 * 1024;

    string _url = "";
    AnimatedImage? _clip;
    int _generation;
    bool _preparing, _playWhenReady;
    int _frame;
    double _time, _frameEnds;
    UiRawImage? _target;

    /// <summary>A local path or a file:// address.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            _url = value;
            Unload();
        }
    }

    public bool IsLooping { get; set; }

    /// <summary>Same as <see cref="IsLooping"/>.</summary>
    public bool Loop { get => IsLooping; set => IsLooping = value; }

    /// <summary>Starts playing when the component begins.</summary>
    public bool PlayOnBegin { get; set; }

    /// <summary>Fed with <see cref="CurrentFrame"/> once the clip is prepared.</summary>
    public UiRawImage? TargetRawImage
    {
        get => _target;
        set
        {
            _target = value;
            if (_target != null && CurrentFrame != null) _target.Texture = CurrentFrame;
        }
    }

    public bool IsPrepared => _clip != null;
    public bool IsPreparing => _preparing;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>True after the file could not be played; cleared when <see cref="Url"/> changes.</summary>
    public bool HasFailed { get; private set; }

    /// <summary>Null until prepared; the same texture for the whole clip.</summary>
    public Texture? CurrentFrame { get; private set; }

    public int FrameIndex => _frame;
    public int FrameCount => _clip?.FrameCount ?? 0;

    /// <summary>Seconds into the clip.</summary>
    public double Time => _time;

    /// <summary>Seconds for one pass (0 until prepared).</summary>
    public double Length => _clip?.Length ?? 0;

    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised each time playback reaches the end of the clip, looping or not.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? Failed;

    /// <summary>Loads the clip without playing it.</summary>
    public void Prepare()
    {
        if (_clip != null || _preparing || HasFailed) return;
        string? path = ResolveLocalPath(_url, out var error);
        if (path == null) { Fail(_url, error); return; }
        _preparing = true;
        int generation = ++_generation;
        Task.Run(() =>
        {
            AnimatedImage? clip = null;
            string why = "";
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) why = "file not found";
                else if (info.Length > MaxFileBytes) why = "file too large";
                else clip = AnimatedImage.FromGif(File.ReadAllBytes(path), out why);
            }
            catch (Exception e) { why = e.Message; }
            MainThread.Post(() => Loaded(generation, path, clip, why));
        });
    }

    public void Play()
    {
        if (HasFailed) return;
        if (_clip == null)
        {
            _playWhenReady = true;
            Prepare();
            return;
        }
        if (!IsPlaying && !IsPaused && _frame == _clip.FrameCount - 1 && _time >= _clip.Length) Rewind();
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        _playWhenReady = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and goes back to the first frame; the clip stays loaded.</summary>
    public void Stop()
    {
        _playWhenReady = false;
        IsPlaying = false;
        IsPaused = false;
        if (_clip != null) Rewind();
    }

    protected internal override void OnBegin()
    {
        if (PlayOnBegin) Play();
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _clip == null) return;
        Advance(GameTime.RealDelta);
    }

    protected internal override void OnRemoved()
    {
        _generation++;
        _preparing = false;
    }

    internal void Advance(double seconds)
    {
        var clip = _clip!;
        _time += seconds;
        int shown = _frame;
        while (_time >= _frameEnds)
        {
            if (_frame + 1 < clip.FrameCount)
            {
                _frame++;
                _frameEnds += clip.FrameSeconds[_frame];
                continue;
            }
            LoopPointReached?.Invoke(this);
            if (!IsLooping || !IsPlaying || clip.Length <= 0)
            {
                IsPlaying = false;
                _time = clip.Length;
                break;
            }
            _time -= clip.Length;
            _frame = 0;
            _frameEnds = clip.FrameSeconds[0];
        }
        if (_frame != shown) CurrentFrame!.CopyPixelsFrom(clip.Frames[_frame]);
    }

    void Rewind()
    {
        _time = 0;
        _frameEnds = _clip!.FrameSeconds[0];
        if (_frame == 0) return;
        _frame = 0;
        CurrentFrame!.CopyPixelsFrom(_clip.Frames[0]);
    }

    void Loaded(int generation, string path, AnimatedImage? clip, string why)
    {
        if (generation != _generation || !IsLive) return;
        _preparing = false;
        if (clip == null) { Fail(path, why); return; }
        _clip = clip;
        _frame = 0;
        _time = 0;
        _frameEnds = clip.FrameSeconds[0];
        // Our own buffer: the clip's frames are copied into it, never shared.
        CurrentFrame = new Texture(clip.Width, clip.Height) { Name = path };
        CurrentFrame.CopyPixelsFrom(clip.Frames[0]);
        if (_target != null) _target.Texture = CurrentFrame;
        Prepared?.Invoke(this);
        if (_playWhenReady)
        {
            _playWhenReady = false;
            IsPlaying = true;
            IsPaused = false;
        }
    }

    void Unload()
    {
        _generation++;
        _clip = null;
        _preparing = false;
        _playWhenReady = false;
        IsPlaying = false;
        IsPaused = false;
        HasFailed = false;
        _frame = 0;
        _time = 0;
        if (_target != null && _target.Texture == CurrentFrame) _target.Texture = null;
        CurrentFrame = null;
    }

    void Fail(string key, string why)
    {
        HasFailed = true;
        _playWhenReady = false;
        IsPlaying = false;
        bool first;
        lock (ReportGate) first = Reported.Add(key);
        if (first) Log.Warning("Video '" + key + "' cannot be played: " + why);
        Failed?.Invoke(this, why);
    }

    /// <summary>A full local path for a plain path or a file:// address; null (and the reason) for anything else.</summary>
    internal static string? ResolveLocalPath(string? url, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(url)) { error = "no file given"; return null; }
        if (url.Contains('\0', StringComparison.Ordinal)) { error = "invalid path"; return null; }
        string path = url;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile) { error = "invalid file address"; return null; }
            path = uri.LocalPath;
        }
        else if (url.Contains("://", StringComparison.Ordinal))
        {
            error = "only local files can be played";
            return null;
        }
        try { return Path.GetFullPath(path); }
        catch (Exception e) { error = "invalid path (" + e.Message + ")"; return null; }
    }
}
