using Kestra.Platform;

namespace Kestra.Audio;

/// <summary>
/// One line of notes to be synthesised: the notes, a tempo in beats a minute, the waveform, the
/// envelope of each note and a loudness. <see cref="ToneSynth.Mix(string, int, NoteLine[])"/> layers
/// several into one clip.
/// </summary>
public sealed class NoteLine
{
    readonly IReadOnlyList<Note> _notes;
    readonly float _tempo;
    readonly Waveform _wave;
    readonly Envelope _envelope;
    readonly float _volume;

    public NoteLine(IReadOnlyList<Note> notes, float tempo, Waveform wave = Waveform.Square, Envelope? envelope = null, float volume = 0.4f)
    {
        _notes = notes ?? [];
        _tempo = tempo;
        _wave = wave;
        _envelope = envelope ?? Envelope.Soft;
        _volume = volume;
    }

    /// <summary>Notes as text, as <see cref="ToneSynth.ParseNotes"/> reads them.</summary>
    public NoteLine(string notes, float tempo, Waveform wave = Waveform.Square, Envelope? envelope = null, float volume = 0.4f)
        : this(ToneSynth.ParseNotes(notes), tempo, wave, envelope, volume) { }

    bool TempoUsable => float.IsFinite(_tempo) && _tempo > 0;
    float Beat => 60f / (TempoUsable ? _tempo : 120);

    /// <summary>Length in seconds; warns (once per call, naming the clip) when the tempo cannot be used.</summary>
    internal double Seconds(string? clipName)
    {
        if (!TempoUsable) Log.Warning("ToneSynth: tempo " + _tempo + " of '" + clipName + "' is not usable; playing at 120");
        float beat = Beat;
        return _notes.Sum(n => Math.Max(0, ToneSynth.Finite(n.Beats)) * (double)beat);
    }

    /// <summary>Adds the line's samples to a mono buffer from its start, up to <paramref name="frames"/>.</summary>
    internal void AddInto(float[] data, int frames, int sampleRate)
    {
        float beat = Beat;
        var osc = new ToneSynth.Oscillator(_wave, 1);
        double start = 0;
        foreach (var n in _notes)
        {
            double len = Math.Max(0, ToneSynth.Finite(n.Beats)) * beat;
            int from = (int)Math.Round(start * sampleRate);
            int to = Math.Min(frames, (int)Math.Round((start + len) * sampleRate));
            start += len;
            if (n.IsRest) continue;
            float dur = (to - from) / (float)sampleRate;
            float gain = ToneSynth.Clamp01(_volume) * ToneSynth.Clamp01(n.Volume);
            osc.Reset();
            for (int i = from; i < to; i++)
                data[i] += osc.Next(n.Frequency, sampleRate) * _envelope.GainAt((i - from) / (float)sampleRate, dur) * gain;
        }
    }
}
