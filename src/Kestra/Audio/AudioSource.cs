using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Audio;

/// <summary>
/// Plays one clip at a time on its object, routed to a mixer group. Playback runs on real time: a
/// paused or slowed game does not slow it. Without an audio device nothing is heard but the position
/// still advances, so game logic behaves the same headless.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    volatile bool _loop;
    volatile MixerGroup? _group;
    volatile PlaybackState _state;
    bool _warnedInactive;

    // Guarded by AudioMixdown.Gate: the mixer reads and advances them on the audio thread.
    internal double Position;          // in clip frames
    internal long StartFrame = -1;     // world frame of the last Play, so headless time starts with the next frame
    internal bool Registered;

    /// <summary>Setting a different clip stops the source; <see cref="Play"/> then starts the new one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            lock (AudioMixdown.Gate)
            {
                if (ReferenceEquals(value, _clip)) return;
                _clip = value;
                Position = 0;
                _state = PlaybackState.Stopped;
            }
        }
    }

    /// <summary>Linear 0..1.</summary>
    public float Volume
    {
        get => Volatile.Read(ref _volume);
        set => Volatile.Write(ref _volume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>The mixer group whose volume applies; null plays at the source's volume alone.</summary>
    public MixerGroup? Group { get => _group; set => _group = value; }

    /// <summary>Starts playing each time the component is enabled (also when its object first appears).</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _state == PlaybackState.Playing;
    public bool IsPaused => _state == PlaybackState.Paused;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get
        {
            lock (AudioMixdown.Gate) return _clip == null ? 0f : (float)(Position / _clip.SampleRate);
        }
        set
        {
            lock (AudioMixdown.Gate)
            {
                if (_clip == null || !float.IsFinite(value)) return;
                Position = Math.Clamp(value * (double)_clip.SampleRate, 0, Math.Max(0, _clip.FrameCount - 1));
            }
        }
    }

    /// <summary>Plays the clip from its start, replacing whatever this source was playing. Without a clip nothing plays.</summary>
    public void Play()
    {
        if (Owner != null && !IsActiveAndEnabled)
        {
            if (!_warnedInactive) Log.Warning("AudioSource on '" + Owner.Name + "' cannot play while it is disabled or its object inactive");
            _warnedInactive = true;
            return;
        }
        lock (AudioMixdown.Gate)
        {
            Position = 0;
            StartFrame = Owner?.World.Clock.FrameCount ?? -1;
            _state = _clip == null || _clip.FrameCount == 0 ? PlaybackState.Stopped : PlaybackState.Playing;
        }
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        lock (AudioMixdown.Gate)
            if (_state == PlaybackState.Playing) _state = PlaybackState.Paused;
    }

    public void UnPause()
    {
        lock (AudioMixdown.Gate)
            if (_state == PlaybackState.Paused) _state = PlaybackState.Playing;
    }

    public void Stop()
    {
        lock (AudioMixdown.Gate)
        {
            _state = PlaybackState.Stopped;
            Position = 0;
        }
    }

    // Called with AudioMixdown.Gate held.
    internal PlaybackState StateLocked => _state;
    internal void EndLocked()
    {
        _state = PlaybackState.Stopped;
        Position = 0;
    }

    protected internal override void OnEnabled()
    {
        Owner.World.GetOrAddSystem<AudioSystem>().Attach(Owner.World);
        AudioMixdown.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        // A disabled source falls silent, as if its object had gone.
        Stop();
        AudioMixdown.Unregister(this);
    }

    protected internal override void OnRemoved() => AudioMixdown.Unregister(this);
}
