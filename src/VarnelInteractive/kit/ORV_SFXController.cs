using System.Collections;
using Kestra.Audio;
using Kestra.Core;
using Kestra.Routines;
using Kestra.Time;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The kit's one scene-surviving sound controller: a music source (menu or gameplay music, switched by
/// a two-half cross-fade in real time), an effects source that plays one effect at a time, and a mixer
/// carrying the player's music and effect volumes as "MusicVolume" and "SFXVolume".
/// </summary>
public sealed class ORV_SFXController : Component
{
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SFXVolumeParameter = "SFXVolume";

    enum FadeDirection { In, Out }

    const float WaitSlack = 0.0005f;

    static ORV_SFXController? _instance;

    public static ORV_SFXController? Instance => _instance;

    /// <summary>Duration parameter of each half of a cross-fade (a half lasts at least about a second).</summary>
    public float SoundFadeDuration = 0.5f;
    public AudioClip? SplashScreen;
    public AudioClip? MenusMusic;
    public AudioClip? GamePlayMusic;
    /// <summary>Music source volume set when the menu music starts.</summary>
    public float MenusMusicVolume;
    /// <summary>The volume every fade moves towards.</summary>
    public float GamePlayVolume;
    public AudioClip? LevelComplete;
    public AudioClip? LevelFailed;
    public AudioClip? CountDown;
    public AudioClip? ButtonPress;
    public AudioClip? VirtualItemPurchase;
    public AudioSource? BGAudioSource;
    public AudioSource? SFXAudioSource;
    public AudioMixer? SoundMixer;
    /// <summary>Set while the menu music started by <see cref="PlayMusicLoop"/> is the one playing.</summary>
    public bool Initialized;
    public float tempMusicVolume;
    public float tempSFXVolume;

    bool _duplicate;

    protected override void OnWake()
    {
        // The first controller stays; a copy from a later scene goes at once.
        _duplicate = !KeptInstance.Claim(this, ref _instance);
    }

    protected override void OnBegin()
    {
        if (_duplicate) return;
        var manager = GameManager.Instance;
        manager.OnGameInitialized += ApplySavedVolumes;
        manager.InitializeGame();
    }

    protected override void OnRemoved()
    {
        KeptInstance.Release(this, ref _instance);
    }

    void ApplySavedVolumes()
    {
        LoadDefaultVolumes();
        GameManager.Instance.OnGameInitialized -= ApplySavedVolumes;
    }

    // ---- music ----

    public void PlayMusicLoop(SoundType audioType)
    {
        if (BGAudioSource == null) return;
        switch (audioType)
        {
            case SoundType.GamePlayMusic:
                BGAudioSource.Clip = GamePlayMusic;
                BGAudioSource.Play();
                break;
            case SoundType.MenusMusic when !Initialized:
                // Re-opening the menu during its own music leaves it running.
                BGAudioSource.Volume = MenusMusicVolume;
                Initialized = true;
                BGAudioSource.Clip = MenusMusic;
                BGAudioSource.Play();
                break;
        }
    }

    public void CrossFadeMusicLoop(SoundType audioType)
    {
        AudioClip? target = null;
        switch (audioType)
        {
            case SoundType.GamePlayMusic:
                target = GamePlayMusic;
                Initialized = false;
                break;
            case SoundType.MenusMusic:
                target = MenusMusic;
                break;
        }
        StartRoutine(FadeSwitchAudio(SoundFadeDuration, FadeDirection.Out, target));
    }

    public void PauseMusicLoop() => BGAudioSource?.Pause();

    public void ResumMusicLoop() => BGAudioSource?.UnPause();

    public void StopMusicLoop()
    {
        Initialized = false;
        BGAudioSource?.Stop();
    }

    /// <summary>
    /// One half of a cross-fade, in real time. Each pass adds a frame's worth of progress but waits
    /// step × that frame (at least a frame), so a half lasts about the larger of the timer and a second.
    /// </summary>
    IEnumerator FadeSwitchAudio(float timer, FadeDirection direction, AudioClip? audio)
    {
        float start = direction == FadeDirection.Out ? 1f : 0f;
        float progress = 0f;
        float step = timer > 0 ? 1f / timer : float.PositiveInfinity;
        while (progress <= 1f)
        {
            progress += step * GameTime.RealDelta;
            if (BGAudioSource != null) BGAudioSource.Volume = start + (GamePlayVolume - start) * Math.Clamp(progress, 0f, 1f);
            // A zero timer finishes in one pass instead of waiting forever. The wait is meant as whole
            // frames; in float it lands a hair after the frame it means, so it gets a little slack.
            float wait = float.IsFinite(step) ? step * GameTime.RealDelta : 0f;
            yield return new WaitRealSeconds(Math.Max(0f, wait - WaitSlack));
        }
        if (direction == FadeDirection.Out)
        {
            if (BGAudioSource != null)
            {
                BGAudioSource.Clip = audio;
                BGAudioSource.Play();
            }
            StartRoutine(FadeSwitchAudio(SoundFadeDuration, FadeDirection.In, audio));
        }
    }

    // ---- effects ----

    /// <summary>Plays the effect of the type, cutting off any effect still playing.</summary>
    public void PlaySingleSFX(SoundType audioType)
    {
        if (SFXAudioSource == null) return;
        switch (audioType)
        {
            case SoundType.GameSplash: SFXAudioSource.Clip = SplashScreen; break;
            case SoundType.LevelComplete: SFXAudioSource.Clip = LevelComplete; break;
            case SoundType.LevelFailed: SFXAudioSource.Clip = LevelFailed; break;
            case SoundType.ButtonPressed: SFXAudioSource.Clip = ButtonPress; break;
            case SoundType.CountDown: SFXAudioSource.Clip = CountDown; break;
            case SoundType.VirtualItemPurchased: SFXAudioSource.Clip = VirtualItemPurchase; break;
                // The music types have no effect clip: the source replays what it holds.
        }
        SFXAudioSource.Play();
    }

    // ---- volumes ----

    public void SetMusicVolume(float volume) => SoundMixer?.SetFloat(MusicVolumeParameter, volume);

    public void SetSFXVolume(float volume) => SoundMixer?.SetFloat(SFXVolumeParameter, volume);

    public void LoadDefaultVolumes()
    {
        var data = SaveData.Instance;
        if (data == null) return;
        SetMusicVolume(data.MusicVolume);
        SetSFXVolume(data.SFXVolume);
    }

    /// <summary>Forgets the live controller (tests: a fresh process).</summary>
    internal static void ForgetInstance() => _instance = null;
}
