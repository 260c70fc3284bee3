using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Audio;

/// <summary>
/// The software mixer. A window backend with an audio device sets <see cref="DeviceActive"/> and pulls
/// interleaved stereo float PCM with <see cref="Mix"/>, from its audio callback or once a frame; every
/// playing source is resampled (linearly) to the device rate, scaled by its volume and its group's
/// volume, summed and clamped, and its position advanced. One lock guards playback state against the
/// main thread's Play and Stop; a mix pass holds it for one buffer only.
/// </summary>
public static class AudioMixdown
{
    internal static readonly object Gate = new();
    static readonly List<AudioSource> Sources = new();
    static volatile bool _deviceActive;
    static float _masterVolume = 1f;
    static bool _warnedRate;

    /// <summary>Set by a backend that plays the mix; while false, sources advance on the frame's real time instead.</summary>
    public static bool DeviceActive { get => _deviceActive; set => _deviceActive = value; }

    /// <summary>
    /// While the application is suspended the device gets silence and no source moves on; volumes and
    /// play states are left alone, so sound resumes where it stopped. The world sets it as it suspends
    /// and resumes (<see cref="World.OutputPaused"/>).
    /// </summary>
    public static bool Paused { get => World.OutputPaused; set => World.OutputPaused = value; }

    /// <summary>Linear 0..1, applied after every mixer group.</summary>
    public static float MasterVolume
    {
        get => Volatile.Read(ref _masterVolume);
        set => Volatile.Write(ref _masterVolume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume);
    }

    /// <summary>Enabled sources known to the mixer (playing or not).</summary>
    public static int SourceCount { get { lock (Gate) return Sources.Count; } }

    internal static void Register(AudioSource s)
    {
        lock (Gate)
        {
            if (s.Registered) return;
            s.Registered = true;
            Sources.Add(s);
        }
    }

    internal static void Unregister(AudioSource s)
    {
        lock (Gate)
        {
            if (!s.Registered) return;
            s.Registered = false;
            Sources.Remove(s);
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, ...) with the next stretch of sound at
    /// <paramref name="sampleRate"/> and answers the number of frames written (pairs of samples).
    /// Allocates nothing.
    /// </summary>
    public static int Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        if (sampleRate <= 0)
        {
            if (!_warnedRate) Log.Warning("Audio mixdown asked for sample rate " + sampleRate + "; answering silence");
            _warnedRate = true;
            return 0;
        }
        int frames = stereo.Length / 2;
        if (frames == 0) return 0;
        if (World.OutputPaused) return frames;
        float master = MasterVolume;
        lock (Gate)
        {
            for (int i = 0; i < Sources.Count; i++) MixSource(Sources[i], stereo, frames, sampleRate, master);
        }
        for (int i = 0; i < frames * 2; i++)
        {
            float v = stereo[i];
            stereo[i] = v > 1f ? 1f : v < -1f ? -1f : v;
        }
        return frames;
    }

    static void MixSource(AudioSource s, Span<float> stereo, int frames, int outRate, float master)
    {
        if (s.StateLocked != PlaybackState.Playing) return;
        var clip = s.Clip;
        if (clip == null || clip.FrameCount == 0) { s.EndLocked(); return; }

        int clipFrames = clip.FrameCount;
        int ch = clip.Channels;
        var data = clip.Samples;
        bool loop = s.Loop;
        double step = clip.SampleRate / (double)outRate;
        double pos = s.Position;
        float gain = s.Volume * (s.Group?.EffectiveVolume ?? 1f) * master;

        if (gain <= 0f)
        {
            // Silent sources keep time all the same.
            Advance(s, clip, step * frames);
            return;
        }

        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!loop) { s.EndLocked(); return; }
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = loop ? 0 : i0;
            float frac = (float)(pos - i0);
            int a = i0 * ch, b = i1 * ch;
            float l0 = data[a], l1 = data[b];
            float r0 = ch > 1 ? data[a + 1] : l0;
            float r1 = ch > 1 ? data[b + 1] : l1;
            stereo[2 * f] += (l0 + (l1 - l0) * frac) * gain;
            stereo[2 * f + 1] += (r0 + (r1 - r0) * frac) * gain;
            pos += step;
        }
        if (pos >= clipFrames && !loop) s.EndLocked();
        else s.Position = loop ? pos % clipFrames : pos;
    }

    /// <summary>Headless: moves the playing sources of <paramref name="world"/> on by <paramref name="seconds"/> of real time.</summary>
    internal static void AdvanceWithoutDevice(World world, float seconds)
    {
        if (!(seconds > 0)) return;
        long frame = world.Clock.FrameCount;
        lock (Gate)
        {
            for (int i = 0; i < Sources.Count; i++)
            {
                var s = Sources[i];
                if (s.StateLocked != PlaybackState.Playing || s.Owner?.World != world) continue;
                // Started during this frame: its time begins with the next one.
                if (s.StartFrame == frame) continue;
                var clip = s.Clip;
                if (clip == null || clip.FrameCount == 0) { s.EndLocked(); continue; }
                Advance(s, clip, seconds * (double)clip.SampleRate);
            }
        }
    }

    static void Advance(AudioSource s, AudioClip clip, double clipFrames)
    {
        double pos = s.Position + clipFrames;
        int length = clip.FrameCount;
        // A thousandth of a frame of slack: summed frame steps land a hair short of the end.
        if (pos + 1e-3 >= length)
        {
            if (!s.Loop) { s.EndLocked(); return; }
            pos %= length;
            if (pos + 1e-3 >= length) pos = 0;
        }
        s.Position = pos;
    }
}
