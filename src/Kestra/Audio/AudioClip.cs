using Kestra.Platform;

namespace Kestra.Audio;

/// <summary>
/// Sound as float PCM in -1..1, channels interleaved. Loaded from WAV or Ogg Vorbis (from bytes or a
/// file) or made in code with <see cref="ToneSynth"/>. Treat <see cref="Samples"/> as read-only once the
/// clip plays: the mixer reads it from the audio thread.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384000;
    public const int MaxChannels = 8;

    /// <summary>Decoding stops past this many samples (about eleven minutes of 48 kHz stereo).</summary>
    public const int MaxSamples = 1 << 26;

    const long MaxFileBytes = 256L << 20;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (channels < 1 || channels > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, "channel count out of range");
        if (samples.Length % channels != 0) Array.Resize(ref samples, samples.Length - samples.Length % channels);
        Name = name ?? "";
        _sampleRate = sampleRate;
        _channels = channels;
        _samples = samples;
    }

    AudioClip(string name, Task<AudioClip> pending)
    {
        Name = name ?? "";
        _pending = pending;
    }

    /// <summary>
    /// A clip made on a worker thread, starting now: start-up does not wait for sounds that play later.
    /// The first read of its data (playing it, its length) waits for the worker if it is not done yet.
    /// A maker that fails leaves the clip silent, with a warning.
    /// </summary>
    public static AudioClip InBackground(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, Task.Run(make));
    }

    readonly Task<AudioClip>? _pending;
    AudioClip? _made;
    readonly int _sampleRate, _channels;
    readonly float[]? _samples;

    AudioClip Data => _pending == null ? this : _made ??= Finish();

    AudioClip Finish()
    {
        try { return _pending!.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warning("Audio clip '" + Name + "' could not be made: " + e.Message + "; it stays silent");
            return Silence(Name, 0f);
        }
    }

    /// <summary>False while a background clip is still being made.</summary>
    public bool IsReady => _pending == null || _pending.IsCompleted;

    public string Name { get; }
    public int SampleRate => _pending == null ? _sampleRate : Data.SampleRate;
    public int Channels => _pending == null ? _channels : Data.Channels;
    public float[] Samples => _pending == null ? _samples! : Data.Samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public static AudioClip Silence(string name, float seconds, int sampleRate = ToneSynth.DefaultSampleRate, int channels = 1)
    {
        int frames = float.IsFinite(seconds) && seconds > 0 ? (int)Math.Min(MaxSamples / channels, Math.Round(seconds * sampleRate)) : 0;
        return new AudioClip(name, sampleRate, channels, new float[frames * channels]);
    }

    // ---- WAV

    /// <summary>Decodes a WAV file; on malformed data answers false with the reason.</summary>
    public static bool TryFromWav(byte[]? data, out AudioClip? clip, out string error, string name = "wav")
    {
        if (data == null) { clip = null; error = "no data"; return false; }
        return WavCodec.TryDecode(data, name, out clip, out error);
    }

    /// <summary>Decodes a WAV file, or logs a warning and answers null.</summary>
    public static AudioClip? FromWav(byte[]? data, string name = "wav")
    {
        if (TryFromWav(data, out var clip, out var error, name)) return clip;
        Log.Warning("Audio clip '" + name + "' is not a usable WAV file: " + error);
        return null;
    }

    /// <summary>The clip as a WAV file: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
    public byte[] ToWav(int bitsPerSample = 16, bool floatingPoint = false) => WavCodec.Encode(this, bitsPerSample, floatingPoint);

    // ---- Ogg Vorbis

    public static bool TryFromOgg(byte[]? data, out AudioClip? clip, out string error, string name = "ogg")
    {
        if (data == null) { clip = null; error = "no data"; return false; }
        return OggDecoder.TryDecode(data, name, out clip, out error);
    }

    /// <summary>Decodes an Ogg Vorbis file, or logs a warning and answers null.</summary>
    public static AudioClip? FromOgg(byte[]? data, string name = "ogg")
    {
        if (TryFromOgg(data, out var clip, out var error, name)) return clip;
        Log.Warning("Audio clip '" + name + "' is not a usable Ogg Vorbis file: " + error);
        return null;
    }

    // ---- files

    /// <summary>Loads a WAV or Ogg Vorbis file, told apart by its first bytes. Answers null (and logs) when it cannot.</summary>
    public static AudioClip? FromFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Audio clip: no file given");
            return null;
        }
        string name = Path.GetFileNameWithoutExtension(path);
        byte[] data;
        try
        {
            var full = Path.GetFullPath(path);
            var info = new FileInfo(full);
            if (!info.Exists) { Log.Warning("Audio clip '" + name + "': file not found: " + full); return null; }
            if (info.Length > MaxFileBytes) { Log.Warning("Audio clip '" + name + "': file too large (" + info.Length + " bytes)"); return null; }
            data = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Audio clip '" + name + "': cannot read the file: " + e.Message);
            return null;
        }
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S') return FromOgg(data, name);
        return FromWav(data, name);
    }

    public override string ToString() => Name + " (" + Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s, " + SampleRate + " Hz, " + Channels + " ch)";
}
