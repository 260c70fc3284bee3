using Kestra.Audio;
using Kestra.Platform;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>
/// The sound device: one stereo float stream that is refilled from the software mixer once a frame.
/// Without a device (a server, a container) the game runs silently and the mixer advances
/// playback on the frame clock instead.
/// </summary>
internal sealed unsafe class AudioOut : IDisposable
{
    const int SampleRate = 48000;

    /// <summary>Frames per stream buffer: about 43 ms, enough to ride out a slow frame or two.</summary>
    const int ChunkFrames = 2048;

    readonly float[] _buffer = GC.AllocateArray<float>(ChunkFrames * 2, pinned: true);
    AudioStream _stream;
    bool _device, _active;

    public bool Open()
    {
        if (!DeviceLikely())
        {
            Log.Info("Audio: no sound device found; the game runs silently");
            return false;
        }
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _device = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!_device)
            {
                Log.Warning("Audio: no sound device; the game runs silently");
                return false;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            {
                Log.Warning("Audio: could not open a sound stream; the game runs silently");
                return false;
            }
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _active = true;
            AudioMixdown.DeviceActive = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Audio: the sound device failed (" + e.Message + "); the game runs silently");
            return false;
        }
    }

    /// <summary>
    /// On Linux a machine without sound cards or a sound server (a container, a CI box) would only
    /// make the device probe print pages of driver errors; look before probing.
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    /// <summary>Tops the stream up from the mixer; called once a frame.</summary>
    public void Pump()
    {
        if (!_active) return;
        // Two buffers at most: the stream is double-buffered.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            AudioMixdown.Mix(_buffer, SampleRate);
            fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        if (_active)
        {
            AudioMixdown.DeviceActive = false;
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _active = false;
        }
        if (_device)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            _device = false;
        }
    }
}
