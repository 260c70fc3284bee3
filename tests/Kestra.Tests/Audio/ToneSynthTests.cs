/*
 * Checks the samples ToneSynth computes from note text, waveforms and seeds. Note names become
 * frequencies, sequences become clips whose length and silences follow from the tempo, and tones
 * are measured by counting their cycles. The last class renders the same lines in two ways, as
 * finished sequences mixed afterwards and as NoteLine values layered directly, and demands
 * identical samples.
 */
using Kestra.Audio;

namespace Kestra.Tests.Audio;

public class ToneSynthTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#5", 554.3653f)]
    [InlineData("Db5", 554.3653f)]
    [InlineData("Bb3", 233.0819f)]
    [InlineData("a2", 110f)]
    [InlineData("H4", 0f)]
    [InlineData("C", 0f)]
    [InlineData("C12", 0f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz)
    {
        // Pitches are counted in semitones from A4: C4 lies nine below, 440 * 2^(-9/12) = 261.63.
        // Letter case does not matter, and a name with an unknown letter, no octave or an octave
        // out of reach gives 0 instead of throwing.
        Assert.Equal(hz, ToneSynth.NoteFrequency(name), 2);
    }

    [Fact]
    public void A_sequence_lasts_its_beats_at_the_tempo_and_rests_are_silent()
    {
        Kestra.Platform.Log.ToConsole = false;
        // 120 bpm: half a second a beat. Two beats of A4, one of rest, a bad word (a rest, with a warning), half a beat of E5.
        var clip = ToneSynth.Sequence("jingle", "A4:2, R  nonsense E5:0.5", tempo: 120, wave: Waveform.Square, sampleRate: 8000);

        // A word without a length lasts one beat: 1 s for A4:2, 0.5 s each for R and the bad word,
        // 0.25 s for E5:0.5, 2.25 s in all.
        Assert.Equal(1.75f + 0.5f, clip.Length, 3);
        // Samples 8000 to 15999 cover both the written rest and the bad word.
        var restPart = clip.Samples[(int)(1.0 * 8000)..(int)(2.0 * 8000)];
        Assert.All(restPart, s => Assert.Equal(0f, s));
        var firstNote = clip.Samples[..(int)(1.0 * 8000)];
        Assert.True(firstNote.Max() > 0.3f);
        // The envelope fades each note in and out, so notes start and end without a click.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(MathF.Abs(clip.Samples[(int)(1.0 * 8000) - 1]) < 0.05f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    public void Tones_have_their_pitch_and_stay_in_range(Waveform wave)
    {
        var clip = ToneSynth.Tone(wave, 200, 1f, volume: 0.8f, sampleRate: 8000);
        int rising = 0;
        // Each step from below zero to zero or above marks one cycle, so 200 Hz over 1 s gives
        // about 200. The range leaves room for a cycle cut off at either end of the clip.
        for (int i = 1; i < clip.FrameCount; i++)
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0) rising++;
        Assert.InRange(rising, 198, 201);
        Assert.All(clip.Samples, s => Assert.InRange(s, -0.8f, 0.8f));
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed()
    {
        var a = ToneSynth.Noise(0.1f, seed: 7);
        var b = ToneSynth.Noise(0.1f, seed: 7);
        var c = ToneSynth.Noise(0.1f, seed: 8);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        // An average near zero shows that the noise swings evenly around silence, with no constant
        // offset.
        Assert.InRange(a.Samples.Average(), -0.05f, 0.05f);
    }
}

public class NoteLineMixTests
{
    // Lines of different lengths, tempos and waveforms, loud enough together to need the clamp.
    public static TheoryData<string[], float[], Waveform[]> Layers => new()
    {
        { ["C5:0.5 E5:0.5 G5:0.5 C6:2.5", "R:1.5 G6:0.5 C7:2", "C3:4"], [150, 150, 150], [Waveform.Triangle, Waveform.Sine, Waveform.Sine] },
        { ["A4:0.5 C5:0.5 E5 D5:2", "A2 E3 A2:2", "R:0.5 C4:0.5 R:0.5 C4:0.5"], [132, 132, 132], [Waveform.Square, Waveform.Triangle, Waveform.Noise] },
        { ["E5:3", "C3 G3"], [90, 200], [Waveform.Sawtooth, Waveform.Square] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Layering_note_lines_sounds_exactly_like_mixing_their_sequences(string[] notes, float[] tempos, Waveform[] waves)
    {
        const int rate = 11025;
        var envelope = new Envelope(0.03f, 0.2f, 0.6f, 0.12f);
        // The arrays run in parallel: line i takes tempos[i] and waves[i], so every row of Layers
        // needs as many tempos and waveforms as lines.
        var sequences = notes.Select((n, i) => ToneSynth.Sequence("line" + i, n, tempos[i], waves[i], envelope, 0.9f, rate)).ToArray();
        var lines = notes.Select((n, i) => new NoteLine(n, tempos[i], waves[i], envelope, 0.9f)).ToArray();

        var mixed = ToneSynth.Mix("old", sequences);
        var layered = ToneSynth.Mix("new", rate, lines);

        Assert.Equal(rate, layered.SampleRate);
        Assert.Equal(1, layered.Channels);
        // The comparison has no tolerance. Adding the lines in another order, or clamping before
        // the sum is complete, can change samples and fail here.
        Assert.Equal(mixed.Samples, layered.Samples);
        // At least one sample must sit at the limit, otherwise the row would never have put the
        // clamp to use.
        Assert.Contains(layered.Samples, s => s == 1f || s == -1f);
    }
}
