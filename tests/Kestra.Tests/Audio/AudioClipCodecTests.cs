/*
 * Checks that audio clips survive being written to and read from WAV, that Ogg Vorbis data
 * decodes, and that damaged input is refused with a logged reason instead of an exception. The WAV
 * cases start from bytes made by ToWav and then cut or patch them at fixed header offsets, so they
 * depend on its 44-byte header layout. Tests that count or search warnings clear the shared static
 * log first.
 */
using System.Buffers.Binary;
using Kestra.Audio;
using Kestra.Platform;

namespace Kestra.Tests.Audio;

public class AudioClipCodecTests
{
    /// <summary>Stereo, left a sine, right a triangle an octave up, with full-scale peaks so clamping shows.</summary>
    static AudioClip Synthesised()
    {
        // Both tones last 0.05 s at 8000 Hz, so they have 400 frames each and can be interleaved
        // index by index, left at even positions and right at odd ones.
        var left = ToneSynth.Tone(Waveform.Sine, 440, 0.05f, volume: 1f, envelope: new Envelope(0, 0, 1, 0), sampleRate: 8000);
        var right = ToneSynth.Tone(Waveform.Triangle, 880, 0.05f, volume: 1f, envelope: new Envelope(0, 0, 1, 0), sampleRate: 8000);
        var data = new float[left.FrameCount * 2];
        for (int i = 0; i < left.FrameCount; i++) { data[2 * i] = left.Samples[i]; data[2 * i + 1] = right.Samples[i]; }
        return new AudioClip("tone", 8000, 2, data);
    }

    /// <summary>
    /// The step is the largest error allowed per sample. Full scale needs it: 1.0 in 16 bits would
    /// be 32768, but the highest value is 32767, so a clamped peak comes back one step low. The
    /// 32-bit float case allows no error at all.
    /// </summary>
    [Theory]
    [InlineData(8, false, 1 / 128f)]
    [InlineData(16, false, 1 / 32768f)]
    [InlineData(24, false, 2.5e-7f)] // float precision, not the format, limits these two
    [InlineData(32, false, 2.5e-7f)]
    [InlineData(32, true, 0f)]
    public void Wav_round_trip_keeps_the_sound_within_one_step(int bits, bool floatingPoint, float step)
    {
        var clip = Synthesised();
        var back = AudioClip.FromWav(clip.ToWav(bits, floatingPoint), "back");

        Assert.NotNull(back);
        Assert.Equal((8000, 2, clip.FrameCount), (back!.SampleRate, back.Channels, back.FrameCount));
        float worst = clip.Samples.Zip(back.Samples, (a, b) => MathF.Abs(a - b)).Max();
        // The extra one percent absorbs float rounding in the comparison; with a step of 0 it adds
        // nothing.
        Assert.True(worst <= step * 1.01f, "worst error " + worst);
        Assert.Equal(clip.Length, back.Length);
    }

    /// <summary>
    /// Each row holds a label, the damage done to a good 16-bit stereo file, and a piece of the
    /// expected reason. Offsets follow the WAV header: format size at 16, format tag at 20,
    /// channels at 22, rate at 24, block align at 32, bits at 34. Some rows patch two fields so
    /// that only the intended check fails: 12-bit stereo also gets block align 3, which is 2 x 12 /
    /// 8.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Malformed => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a RIFF/WAVE" },
        { "text", _ => "hello, this is not audio"u8.ToArray(), "not a RIFF/WAVE" },
        { "header only", w => w[..12], "no 'fmt '" },
        { "fmt cut short", w => w[..30], "runs past the end" },
        { "no data chunk", w => w[..36], "no 'data'" },
        { "fmt too small", w => Patch(Cut(w, 34, 2), 16, 14u), "too short" },
        { "ADPCM", w => Patch16(w, 20, 2), "unsupported sample format 2" },
        { "12-bit", w => Patch16(Patch16(w, 34, 12), 32, 3), "12 bits" },
        { "no channels", w => Patch16(w, 22, 0), "channel count 0" },
        { "rate zero", w => Patch(w, 24, 0u), "sample rate 0" },
        { "block align lies", w => Patch16(w, 32, 3), "block align 3" },
        { "float of 16 bits", w => Patch16(Patch16(w, 20, 3), 34, 16), "float sample size 16" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_wav_is_refused_with_a_reason_and_no_exception(string label, Func<byte[], byte[]> damage, string reason)
    {
        Log.ToConsole = false;
        // The capture is static, so warnings left by an earlier test could otherwise satisfy the
        // search below.
        Log.ClearCapture();
        var bytes = damage(AudioTestKit.Constant(0.5f, 0.01f, 8000, 2).ToWav());

        Assert.False(AudioClip.TryFromWav(bytes, out var clip, out var error), label);
        Assert.Null(clip);
        Assert.Contains(reason, error);
        // FromWav meets the same damage but answers null, and puts the clip's name and the reason
        // in a warning.
        Assert.Null(AudioClip.FromWav(bytes, "Broken"));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("'Broken'") && l.Text.Contains(reason));
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_frames_that_are_there()
    {
        var wav = AudioTestKit.Constant(0.5f, 0.01f, 8000, 2).ToWav(); // 80 frames of 4 bytes
        // Keeps the 44-byte header, 30 whole frames and 3 bytes of the next one. The header still
        // announces 320 bytes of data, so the reader must go by what is present and drop the
        // partial frame.
        var cut = wav[..(44 + 4 * 30 + 3)];
        var clip = AudioClip.FromWav(cut);
        Assert.NotNull(clip);
        Assert.Equal(30, clip!.FrameCount);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_float_pcm_with_its_rate_and_channels()
    {
        var clip = AudioClip.FromOgg(OggFixture.Bytes, "tone");
        Assert.NotNull(clip);
        Assert.Equal((OggFixture.SampleRate, 2), (clip!.SampleRate, clip.Channels));
        // Compared to two decimals only.
        Assert.Equal(OggFixture.Seconds, clip.Length, 2);
        // A lossy codec keeps the pitch: count rising zero crossings per channel.
        Assert.InRange(RisingCrossings(clip, 0) / clip.Length, OggFixture.LeftHz * 0.95f, OggFixture.LeftHz * 1.05f);
        Assert.InRange(RisingCrossings(clip, 1) / clip.Length, OggFixture.RightHz * 0.95f, OggFixture.RightHz * 1.05f);
    }

    [Fact]
    public void Broken_ogg_and_missing_files_answer_null_with_a_warning()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        var ogg = OggFixture.Bytes;
        Assert.Null(AudioClip.FromOgg(ogg[..200], "Cut"));
        Assert.Null(AudioClip.FromOgg(new byte[] { 1, 2, 3 }, "Junk"));
        // The random directory name makes sure that the path does not exist.
        Assert.Null(AudioClip.FromFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "x.ogg")));
        // Exactly one warning for each of the three failed loads.
        Assert.Equal(3, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void FromFile_tells_the_format_by_its_content()
    {
        var dir = Directory.CreateTempSubdirectory("kestra-audio-");
        try
        {
            // Both extensions mislead: the .ogg file holds WAV data, and the .bin file holds Ogg
            // data.
            var wavAsOgg = Path.Combine(dir.FullName, "named-wrong.ogg");
            File.WriteAllBytes(wavAsOgg, AudioTestKit.Constant(0.5f, 0.01f, 8000).ToWav());
            var ogg = Path.Combine(dir.FullName, "tone.bin");
            File.WriteAllBytes(ogg, OggFixture.Bytes);
            // 0.01 s at 8000 Hz is 80 frames.
            Assert.Equal(80, AudioClip.FromFile(wavAsOgg)!.FrameCount);
            Assert.Equal(2, AudioClip.FromFile(ogg)!.Channels);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Counts the steps from below zero to zero or above in one channel. A periodic tone has one
    /// per cycle, so the count divided by the length in seconds gives its frequency in Hz.
    /// </summary>
    static int RisingCrossings(AudioClip clip, int channel)
    {
        int n = 0;
        // Starts at 1 because each frame is compared with the one before. A sample of exactly 0 is
        // counted once, on arrival, since the next pair no longer starts below zero.
        for (int i = 1; i < clip.FrameCount; i++)
            if (clip.Samples[(i - 1) * clip.Channels + channel] < 0 && clip.Samples[i * clip.Channels + channel] >= 0) n++;
        return n;
    }

    /// <summary>
    /// Removes bytes from the middle and corrects no size field; the caller patches the chunk size
    /// itself.
    /// </summary>
    static byte[] Cut(byte[] b, int at, int count) => b[..at].Concat(b[(at + count)..]).ToArray();
    /// <summary>
    /// Works on a clone so that the caller's array stays intact, and writes little-endian as RIFF
    /// requires.
    /// </summary>
    static byte[] Patch(byte[] b, int at, uint v) { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), v); return c; }
    static byte[] Patch16(byte[] b, int at, ushort v) { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), v); return c; }
}
