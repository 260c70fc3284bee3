/*
 * Turns a whole Ogg Vorbis file held in memory into an AudioClip. TryDecode checks the signature,
 * then the stream's channel count and rate, reads chunks into one growing array and trims it to
 * whole frames. Decoding failures come back as false with a null clip and the reason in error.
 */
using NVorbis;

namespace Kestra.Audio;

/// <summary>Ogg Vorbis to interleaved float PCM.</summary>
internal static class OggDecoder
{
    public static bool TryDecode(byte[] data, string name, out AudioClip? clip, out string error)
    {
        clip = null;
        if (data.Length < 4 || data[0] != 'O' || data[1] != 'g' || data[2] != 'g' || data[3] != 'S')
        {
            error = "not an Ogg stream";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1 || channels > AudioClip.MaxChannels) { error = "unsupported channel count " + channels; return false; }
            if (rate < AudioClip.MinSampleRate || rate > AudioClip.MaxSampleRate) { error = "unsupported sample rate " + rate; return false; }

            // Used only as a size hint: when it is zero, negative or above MaxSamples, the buffer
            // starts at 65,536 floats and grows while reading.
            long expected = reader.TotalSamples * channels;
            var samples = new float[expected > 0 && expected <= AudioClip.MaxSamples ? expected : 1 << 16];
            int count = 0;
            var chunk = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                if ((long)count + n > AudioClip.MaxSamples) { error = "too long"; return false; }
                // The check above bounds count + n by MaxSamples, so the capped size still has
                // room for the chunk.
                if (count + n > samples.Length) Array.Resize(ref samples, (int)Math.Min(AudioClip.MaxSamples, Math.Max((long)samples.Length * 2, count + n)));
                Array.Copy(chunk, 0, samples, count, n);
                count += n;
            }
            // Drops a trailing partial frame: 7 samples in stereo become 6.
            count -= count % channels;
            if (count != samples.Length) Array.Resize(ref samples, count);
            for (int i = 0; i < samples.Length; i++) if (!float.IsFinite(samples[i])) samples[i] = 0;
            clip = new AudioClip(name, rate, channels, samples);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = "undecodable Ogg Vorbis data (" + e.GetType().Name + ": " + e.Message + ")";
            return false;
        }
    }
}
