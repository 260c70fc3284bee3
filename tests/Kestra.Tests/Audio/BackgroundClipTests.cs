/*
 * Runs one maker function both directly and through AudioClip.InBackground and compares the
 * results, then tries a maker that throws. Neither test waits for the worker itself: the clip's
 * properties are read straight away and must already give the finished result.
 */
using Kestra.Audio;
using Kestra.Platform;

namespace Kestra.Tests.Audio;

/// <summary>Clips made on a worker read the same as clips made in place; a failing maker leaves silence.</summary>
public class BackgroundClipTests
{
    [Fact]
    public void A_background_clip_has_the_data_of_the_clip_its_maker_returns()
    {
        static AudioClip Make() => ToneSynth.Sequence("Tune", "C4 E4 G4:2", 120, Waveform.Square, Envelope.Soft, 0.3f);
        var direct = Make();
        var later = AudioClip.InBackground("Tune later", Make);
        // The name given to InBackground wins over the "Tune" that the maker gives its own clip.
        Assert.Equal("Tune later", later.Name);
        Assert.Equal((direct.SampleRate, direct.Channels, direct.FrameCount), (later.SampleRate, later.Channels, later.FrameCount));
        Assert.Equal(direct.Samples, later.Samples);
        Assert.True(later.IsReady);
    }

    [Fact]
    public void A_maker_that_throws_gives_a_silent_clip_and_a_warning()
    {
        Log.ToConsole = false;
        // Emptied first, so that a warning found below comes from this clip.
        Log.ClearCapture();
        var clip = AudioClip.InBackground("Broken", () => throw new InvalidOperationException("no notes"));
        Assert.Equal(0, clip.FrameCount);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("Broken") && l.Text.Contains("no notes"));
    }
}
