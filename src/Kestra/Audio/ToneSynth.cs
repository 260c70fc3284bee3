using System.Globalization;
using Kestra.Platform;

namespace Kestra.Audio;

/// <summary>
/// Sounds made in code: tones, sweeps and noise with an envelope, and note sequences with a tempo, so
/// a jingle is one line: <c>ToneSynth.Sequence("Win", "C5 E5 G5 C6:2", 180)</c>.
/// Everything is deterministic (noise is seeded), so the same code makes the same clip.
/// </summary>
public static class ToneSynth
{
    public const int DefaultSampleRate = 44100;

    static readonly char[] NoteSeparators = { ' ', ',', '\t', '\n', '\r' };

    // ---- single sounds

    public static AudioClip Tone(Waveform wave, float frequency, float seconds, float volume = 0.5f, Envelope? envelope = null,
        int sampleRate = DefaultSampleRate, string? name = null)
        => Sweep(wave, frequency, frequency, seconds, volume, envelope, sampleRate, name ?? wave + " " + frequency.ToString("0.##", CultureInfo.InvariantCulture));

    /// <summary>A tone whose pitch glides from one frequency to another (lasers, pickups, falls).</summary>
    public static AudioClip Sweep(Waveform wave, float fromHz, float toHz, float seconds, float volume = 0.5f, Envelope? envelope = null,
        int sampleRate = DefaultSampleRate, string? name = null, int seed = 1)
    {
        int frames = Frames(seconds, sampleRate);
        var data = new float[frames];
        var env = envelope ?? Envelope.Flat;
        var osc = new Oscillator(wave, seed);
        // Taken from the rounded frame count, not from seconds, so the envelope's release ends
        // with the last sample.
        float dur = frames / (float)sampleRate;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)sampleRate;
            // Dividing by frames - 1 makes the last frame land on toHz: 440 to 880 over 5 frames
            // gives 440, 550, 660, 770, 880. A single frame would divide by zero, so it takes
            // fromHz.
            float f = frames > 1 ? fromHz + (toHz - fromHz) * (i / (float)(frames - 1)) : fromHz;
            data[i] = osc.Next(f, sampleRate) * env.GainAt(t, dur) * Clamp01(volume);
        }
        return new AudioClip(name ?? "Sweep", sampleRate, 1, data);
    }

    public static AudioClip Noise(float seconds, float volume = 0.5f, Envelope? envelope = null, int seed = 1,
        int sampleRate = DefaultSampleRate, string? name = null)
        => Sweep(Waveform.Noise, 0, 0, seconds, volume, envelope, sampleRate, name ?? "Noise", seed);

    // ---- sequences

    /// <summary>Plays the notes one after another at <paramref name="tempo"/> beats per minute.</summary>
    public static AudioClip Sequence(string name, IEnumerable<Note> notes, float tempo, Waveform wave = Waveform.Square,
        Envelope? envelope = null, float volume = 0.4f, int sampleRate = DefaultSampleRate)
    {
        var line = new NoteLine((notes ?? Enumerable.Empty<Note>()).ToList(), tempo, wave, envelope, volume);
        var data = new float[Frames((float)line.Seconds(name), sampleRate)];
        line.AddInto(data, data.Length, sampleRate);
        return new AudioClip(name ?? "Sequence", sampleRate, 1, data);
    }

    /// <summary>
    /// Layers note lines into one mono clip, summed and clamped: the same sound as mixing their
    /// sequences, without a buffer per line (a music loop is megabytes of samples).
    /// </summary>
    public static AudioClip Mix(string name, int sampleRate, params NoteLine[] lines)
    {
        if (lines == null || lines.Length == 0) return AudioClip.Silence(name, 0, sampleRate);
        var frames = lines.Select(l => Frames((float)l.Seconds(name), sampleRate)).ToArray();
        var data = new float[frames.Max()];
        for (int i = 0; i < lines.Length; i++) lines[i].AddInto(data, frames[i], sampleRate);
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return new AudioClip(name, sampleRate, 1, data);
    }

    /// <summary>
    /// Notes as text: pitches ("C4", "F#4", "Bb3") or rests ("R" or "-"), each optionally followed by
    /// ":beats" ("G4:2", "R:0.5"), separated by spaces or commas. A word that is not a note is a rest.
    /// </summary>
    public static AudioClip Sequence(string name, string notes, float tempo, Waveform wave = Waveform.Square,
        Envelope? envelope = null, float volume = 0.4f, int sampleRate = DefaultSampleRate)
        => Sequence(name, ParseNotes(notes), tempo, wave, envelope, volume, sampleRate);

    public static List<Note> ParseNotes(string? notes)
    {
        var list = new List<Note>();
        if (string.IsNullOrWhiteSpace(notes)) return list;
        foreach (var word in notes.Split(NoteSeparators, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = word.Split(':');
            float beats = 1;
            if (parts.Length > 1 && !(float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) && float.IsFinite(beats) && beats >= 0))
            {
                Log.Warning("ToneSynth: bad length in note '" + word + "'; one beat used");
                beats = 1;
            }
            var pitch = parts[0];
            if (pitch is "R" or "r" or "-") { list.Add(Note.Rest(beats)); continue; }
            float f = NoteFrequency(pitch);
            if (f <= 0) Log.Warning("ToneSynth: '" + pitch + "' is not a note; rest used");
            list.Add(new Note(f, beats));
        }
        return list;
    }

    /// <summary>Layers clips (converted to the first clip's rate, mono or stereo as the widest), summed and clamped.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0) return AudioClip.Silence(name, 0);
        int rate = clips[0].SampleRate;
        int channels = clips.Max(c => Math.Min(2, c.Channels));
        // Length at the output rate, rounded up: 100 frames at 22050 Hz become 200 at 44100.
        int frames = clips.Max(c => (int)Math.Ceiling(c.FrameCount * (double)rate / c.SampleRate));
        var data = new float[frames * channels];
        foreach (var c in clips) AddInto(data, channels, rate, c, 0);
        // Clamped once after all layers are in; clamping between them would make the result depend
        // on their order.
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return new AudioClip(name, rate, channels, data);
    }

    /// <summary>Plays clips one after another, at the first clip's rate.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0) return AudioClip.Silence(name, 0);
        int rate = clips[0].SampleRate;
        int channels = clips.Max(c => Math.Min(2, c.Channels));
        // These lengths size the buffer and also place each clip, so both uses must keep the same
        // rounding.
        var lengths = clips.Select(c => (int)Math.Ceiling(c.FrameCount * (double)rate / c.SampleRate)).ToArray();
        var data = new float[lengths.Sum() * channels];
        int at = 0;
        for (int i = 0; i < clips.Length; i++)
        {
            AddInto(data, channels, rate, clips[i], at);
            at += lengths[i];
        }
        return new AudioClip(name, rate, channels, data);
    }

    /// <summary>Frequency of a named pitch in equal temperament with A4 = 440 Hz; 0 for anything else.</summary>
    public static float NoteFrequency(string? pitch)
    {
        if (string.IsNullOrEmpty(pitch)) return 0;
        int semitone = char.ToUpperInvariant(pitch[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return 0;
        int i = 1;
        while (i < pitch.Length && (pitch[i] == '#' || pitch[i] == 'b'))
        {
            semitone += pitch[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(pitch.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return 0;
        int midi = (octave + 1) * 12 + semitone;
        return MidiToFrequency(midi);
    }

    /// <summary>
    /// Note 69 is A4 and 12 steps double the pitch: 81 gives 880 Hz, 57 gives 220.
    /// </summary>
    public static float MidiToFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // ---- helpers

    static void AddInto(float[] data, int channels, int rate, AudioClip c, int offsetFrames)
    {
        int frames = data.Length / channels;
        // Source frames per output frame: 0.5 when 22050 Hz goes into 44100, so every second
        // output frame falls halfway between two source frames.
        double step = c.SampleRate / (double)rate;
        int srcFrames = c.FrameCount;
        for (int f = 0; offsetFrames + f < frames; f++)
        {
            double pos = f * step;
            int i0 = (int)pos;
            if (i0 >= srcFrames) break;
            int i1 = Math.Min(i0 + 1, srcFrames - 1);
            float frac = (float)(pos - i0);
            for (int ch = 0; ch < channels; ch++)
            {
                // A mono clip feeds its one channel to every output channel.
                int sc = Math.Min(ch, c.Channels - 1);
                float a = c.Samples[i0 * c.Channels + sc];
                float b = c.Samples[i1 * c.Channels + sc];
                data[(offsetFrames + f) * channels + ch] += a + (b - a) * frac;
            }
        }
    }

    /// <summary>
    /// Throws for a rate out of range, answers 0 for a length that is not positive and finite, and
    /// caps the count at MaxSamples; 0.5 s at 44100 Hz gives 22050.
    /// </summary>
    static int Frames(float seconds, int sampleRate)
    {
        if (sampleRate < AudioClip.MinSampleRate || sampleRate > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (!float.IsFinite(seconds) || seconds <= 0) return 0;
        return (int)Math.Min(AudioClip.MaxSamples, Math.Round(seconds * (double)sampleRate));
    }

    internal static float Finite(float v) => float.IsFinite(v) ? v : 0;
    internal static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;

    /// <summary>Phase-continuous oscillator; noise from a small seeded generator.</summary>
    internal struct Oscillator
    {
        readonly Waveform _wave;
        double _phase;
        uint _state;

        public Oscillator(Waveform wave, int seed)
        {
            _wave = wave;
            // The lowest bit is forced on because xorshift started at zero stays at zero.
            _state = unchecked((uint)seed * 2654435761u) | 1u;
            _phase = 0;
        }

        public void Reset() => _phase = 0;

        /// <summary>
        /// Answers the value at the current phase and only then advances, so the first sample after
        /// Reset is at phase 0.
        /// </summary>
        public float Next(float frequency, int sampleRate)
        {
            float v = _wave switch
            {
                Waveform.Sine => MathF.Sin((float)(_phase * 2 * Math.PI)),
                Waveform.Square => _phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(_phase < 0.5 ? 4 * _phase - 1 : 3 - 4 * _phase),
                Waveform.Sawtooth => (float)(2 * _phase - 1),
                _ => NextNoise(),
            };
            if (float.IsFinite(frequency) && frequency > 0)
            {
                // Adding a step per sample, instead of computing the phase from time, keeps the
                // wave unbroken while the frequency changes. Floor also handles steps above one
                // cycle.
                _phase += frequency / (double)sampleRate;
                _phase -= Math.Floor(_phase);
            }
            return v;
        }

        float NextNoise()
        {
            // xorshift32: tiny, fast and the same on every machine.
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
