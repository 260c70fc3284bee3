/*
 * Converts between WAV bytes and an AudioClip's interleaved floats. TryDecode first walks the
 * chunks and only notes where 'fmt ' and 'data' lie, then checks the format fields and converts
 * the samples, answering false with a reason for input it rejects. Encode writes a fixed 44-byte
 * header followed by the samples. Both scale integers by 2^(bits-1) and turn non-finite floats
 * into 0, so the scales in the two methods must change together.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kestra.Audio;

/// <summary>Reads and writes RIFF/WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavCodec
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    /// <summary>
    /// Marks a 'fmt ' chunk whose real format code sits further in, at offset 24.
    /// </summary>
    const ushort FormatExtensible = 0xFFFE;

    public static bool TryDecode(ReadOnlySpan<byte> data, string name, out AudioClip? clip, out string error)
    {
        clip = null;
        if (data.Length < 12 || !Is(data, 0, "RIFF") || !Is(data, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        // Only positions are kept, -1 meaning not found, so the two chunks may come in either
        // order.
        int fmtAt = -1, fmtSize = 0, dataAt = -1, dataSize = 0;
        int at = 12;
        // A chunk header is 8 bytes; fewer left over at the end are ignored.
        while (at + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            int body = at + 8;
            long available = data.Length - body;
            if (Is(data, at, "data") && dataAt < 0)
            {
                // Streamed files often leave the size unset or too large; take what is there.
                dataAt = body;
                dataSize = (int)Math.Min(size, available);
                // With the format known the walk can end; with the data first it goes on to look
                // for 'fmt '.
                if (fmtAt >= 0) break;
                at = (int)Math.Min(data.Length, body + (long)dataSize + (dataSize & 1));
                continue;
            }
            if (size > available)
            {
                error = "chunk '" + Id(data, at) + "' runs past the end of the file";
                return false;
            }
            if (Is(data, at, "fmt ") && fmtAt < 0)
            {
                fmtAt = body;
                fmtSize = (int)size;
            }
            // Chunks are padded to an even size: one of 5 bytes with its body at 20 puts the next
            // header at 26. The sum is a long, so a large size cannot overflow before the Min.
            at = (int)Math.Min(data.Length, body + (long)size + (size & 1));
        }

        if (fmtAt < 0) { error = "no 'fmt ' chunk"; return false; }
        if (dataAt < 0) { error = "no 'data' chunk"; return false; }
        // The fields read below reach up to byte 16.
        if (fmtSize < 16) { error = "'fmt ' chunk too short (" + fmtSize + " bytes)"; return false; }

        var fmt = data.Slice(fmtAt, fmtSize);
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format == FormatExtensible)
        {
            if (fmtSize < 26) { error = "extensible 'fmt ' chunk too short"; return false; }
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
        }

        if (format != FormatPcm && format != FormatFloat) { error = "unsupported sample format " + format; return false; }
        if (channels < 1 || channels > AudioClip.MaxChannels) { error = "unsupported channel count " + channels; return false; }
        if (rate < AudioClip.MinSampleRate || rate > AudioClip.MaxSampleRate) { error = "unsupported sample rate " + rate; return false; }
        bool okBits = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits == 32;
        if (!okBits) { error = "unsupported " + (format == FormatPcm ? "PCM" : "float") + " sample size " + bits + " bits"; return false; }
        int frameBytes = channels * bits / 8;
        // The conversion steps by bits / 8 bytes per sample, so padded layouts, such as 24 bits
        // held in 4 bytes, are turned down.
        if (blockAlign != frameBytes) { error = "block align " + blockAlign + " does not match " + channels + " channels of " + bits + " bits"; return false; }

        // An incomplete last frame is dropped: 10 bytes of 16-bit stereo give 2 frames.
        int frames = dataSize / frameBytes;
        long count = (long)frames * channels;
        if (count > AudioClip.MaxSamples) { error = "too long (" + count + " samples)"; return false; }

        var pcm = data.Slice(dataAt, frames * frameBytes);
        var samples = new float[count];
        int bytesPer = bits / 8;
        for (int i = 0, p = 0; i < samples.Length; i++, p += bytesPer)
        {
            // 8-bit samples are unsigned around 128, the wider integers signed. The 24-bit case
            // puts its bytes at the top of an int and shifts back down to carry the sign: 00 00 80
            // becomes -8388608, which is -1. The 32-bit case divides in double and narrows once at
            // the end.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(pcm[p..])),
                (_, 8) => (pcm[p] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(pcm[p..]) / 32768f,
                (_, 24) => (((pcm[p + 2] << 24) | (pcm[p + 1] << 16) | (pcm[p] << 8)) >> 8) / 8388608f,
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(pcm[p..]) / 2147483648.0),
            };
        }
        clip = new AudioClip(name, (int)rate, channels, samples);
        error = "";
        return true;
    }

    public static byte[] Encode(AudioClip clip, int bits, bool floatingPoint)
    {
        // Float output is 32 bits whatever was asked for.
        if (floatingPoint) bits = 32;
        else if (bits is not (8 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(bits), "8, 16, 24 or 32 bits");
        int bytesPer = bits / 8;
        var samples = clip.Samples;
        long dataLong = (long)samples.Length * bytesPer;
        // Keeps header plus data within an int, which the array length and the size fields below
        // rely on.
        if (dataLong > int.MaxValue - 44) throw new InvalidOperationException("clip too long for a WAV file");
        int dataLen = (int)dataLong;
        var bytes = new byte[44 + dataLen];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // Counts what follows this field: the 44-byte header less its first 8, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataLen));
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], floatingPoint ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(clip.SampleRate * clip.Channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataLen);
        var pcm = s[44..];
        for (int i = 0, p = 0; i < samples.Length; i++, p += bytesPer)
        {
            // Sanitize must come first, since Clamp lets NaN through. Float output is clamped to
            // -1..1 as well.
            float v = Math.Clamp(Sanitize(samples[i]), -1f, 1f);
            if (floatingPoint) { BinaryPrimitives.WriteSingleLittleEndian(pcm[p..], v); continue; }
            // Full scale is 2^(bits-1), the same as in decoding, so a round trip is off by at most half a step
            // (a whole one at +1, which integer PCM cannot hold).
            switch (bits)
            {
                case 8: pcm[p] = (byte)(Math.Clamp((int)MathF.Round(v * 128f), -128, 127) + 128); break;
                // The clamp precedes the cast because +1 scales to 32768, which as a short would
                // wrap to -32768.
                case 16: BinaryPrimitives.WriteInt16LittleEndian(pcm[p..], (short)Math.Clamp((int)MathF.Round(v * 32768f), short.MinValue, short.MaxValue)); break;
                case 24:
                    int x = (int)Math.Clamp(Math.Round(v * 8388608.0), -8388608, 8388607);
                    pcm[p] = (byte)x; pcm[p + 1] = (byte)(x >> 8); pcm[p + 2] = (byte)(x >> 16);
                    break;
                // Done in double, as a float cannot hold int.MaxValue and the limit would round up
                // past the int range.
                default: BinaryPrimitives.WriteInt32LittleEndian(pcm[p..], (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
            }
        }
        return bytes;
    }

    static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;

    static bool Is(ReadOnlySpan<byte> d, int at, string id) =>
        at + 4 <= d.Length && d[at] == id[0] && d[at + 1] == id[1] && d[at + 2] == id[2] && d[at + 3] == id[3];

    /// <summary>
    /// For error messages: bytes outside printable ASCII show as '?'.
    /// </summary>
    static string Id(ReadOnlySpan<byte> d, int at)
    {
        var sb = new StringBuilder(4);
        for (int i = 0; i < 4 && at + i < d.Length; i++)
        {
            char c = (char)d[at + i];
            sb.Append(c >= ' ' && c < 127 ? c : '?');
        }
        return sb.ToString();
    }
}
