namespace Kestra.Audio;

/// <summary>One note of a sequence: a pitch in hertz (0 = rest), a length in beats and a loudness 0..1.</summary>
public readonly record struct Note(float Frequency, float Beats = 1f, float Volume = 1f)
{
    public static Note Rest(float beats = 1f) => new(0, beats, 0);

    /// <summary>A named pitch ("A4", "C#5", "Eb3"); an unknown name is a rest.</summary>
    public static Note Of(string pitch, float beats = 1f, float volume = 1f) => new(ToneSynth.NoteFrequency(pitch), beats, volume);

    public bool IsRest => Frequency <= 0 || Volume <= 0;
}
