/*
 * Checks the software mixer by calling AudioMixdown.Mix directly and reading the samples it
 * writes. Each mixing test holds a TestWorld and a Device for its whole length, starts sources,
 * then mixes into a stereo buffer with two floats per frame. Constant clips make the expected
 * output plain arithmetic: sample x source volume x group volumes, summed over sources and clamped
 * to -1..1. Mix also moves the sources' play positions on, so successive calls in a test continue
 * from one another.
 */
using Kestra.Audio;
using static Kestra.Tests.Audio.AudioTestKit;

namespace Kestra.Tests.Audio;

public class AudioMixdownTests
{
    /// <summary>
    /// Expected is 0.5 x source volume x music volume, for example 0.5 x 0.8 x 0.5 = 0.2. In the
    /// last row 7 counts as 1, giving 0.5 x 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 0.5f)]
    [InlineData(0.8f, 0.5f, 0.2f)]
    [InlineData(1.0f, 0.0f, 0.0f)]
    [InlineData(0.5f, 7.0f, 0.25f)] // parameter clamped to 1
    public void A_mixer_parameter_scales_every_source_routed_to_its_group(float sourceVolume, float musicVolume, float expected)
    {
        using var w = new TestWorld();
        using var _ = new Device();
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        var song = Source(Constant(0.5f), "Music");
        song.Group = music;
        song.Volume = sourceVolume;
        var click = Source(Constant(0.5f), "Click");
        click.Group = sfx;

        Assert.True(mixer.SetFloat("MusicVolume", musicVolume));
        // The second source plays at the same level but is muted through its own group, so the sum
        // shows whether the two groups are kept apart.
        Assert.True(mixer.SetFloat("SFXVolume", 0f));
        song.Play();
        click.Play();
        var buffer = new float[2 * 512];
        Assert.Equal(512, AudioMixdown.Mix(buffer, 44100));

        Assert.All(buffer, s => Assert.Equal(expected, s, 4));
        // A parameter is named after its group with "Volume" added, and reads back as the clamped
        // value, not the one passed in.
        Assert.True(mixer.GetFloat("MusicVolume", out var read));
        Assert.Equal(Math.Clamp(musicVolume, 0, 1), read);
    }

    [Fact]
    public void Unknown_parameters_answer_false()
    {
        using var w = new TestWorld();
        var mixer = new AudioMixer();
        mixer.AddGroup("Music");
        Assert.False(mixer.SetFloat("MusicVol", 0.3f));
        Assert.False(mixer.GetFloat("MusicVol", out _));
        // NaN is refused even for a known name, and the volume keeps its starting value of 1.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.True(mixer.GetFloat("MusicVolume", out var v));
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Sources_are_summed_with_parent_groups_and_the_result_is_clamped()
    {
        using var w = new TestWorld();
        using var _ = new Device();
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        // Only the master is turned down; Music stays at 1, so the halving below must come from
        // its parent.
        mixer.SetFloat("MasterVolume", 0.5f);
        var a = Source(Constant(0.3f));
        a.Group = music;
        var b = Source(Constant(0.3f));
        b.Group = music;
        // Has no group, so the master volume does not touch it: 0.3 - 0.9 = -0.6. Halved by the
        // master, it would give -0.15 instead.
        var loud = Source(Constant(-0.9f, channels: 2));

        a.Play(); b.Play();
        var buffer = new float[2 * 64];
        AudioMixdown.Mix(buffer, 22050);
        Assert.All(buffer, s => Assert.Equal(0.3f, s, 4)); // (0.3 + 0.3) x master 0.5

        loud.Play();
        AudioMixdown.Mix(buffer, 22050);
        Assert.All(buffer, s => Assert.Equal(-0.6f, s, 4));
        // Leaves just the two ungrouped sources, whose sum lies outside the range.
        a.Stop(); b.Stop();
        var louder = Source(Constant(-0.9f, channels: 2));
        louder.Play();
        AudioMixdown.Mix(buffer, 22050);
        Assert.All(buffer, s => Assert.Equal(-1f, s)); // -1.8 clamped
    }

    [Fact]
    public void Clips_are_resampled_linearly_and_advance_by_the_device_rate()
    {
        using var w = new TestWorld();
        using var _ = new Device();
        // A ramp 0, 0.1, 0.2, ... at 11025 Hz, stereo with the right channel negated.
        var data = new float[2 * 11025];
        for (int i = 0; i < 11025; i++) { data[2 * i] = (i % 10) / 10f; data[2 * i + 1] = -(i % 10) / 10f; }
        var src = Source(new Kestra.Audio.AudioClip("ramp", 11025, 2, data));
        src.Play();

        var buffer = new float[2 * 8];
        // At 44100 Hz against 11025 Hz each output frame moves a quarter of a clip frame, so the
        // ramp's step of 0.1 becomes 0.025.
        AudioMixdown.Mix(buffer, 44100); // four output frames per clip frame
        Assert.Equal(new[] { 0f, 0.025f, 0.05f, 0.075f, 0.1f, 0.125f, 0.15f, 0.175f }, buffer.Where((_, i) => i % 2 == 0).ToArray(), new Near(1e-5f));
        // Index 7 is the right channel of the fourth frame, which shows that the channels are
        // interpolated separately.
        Assert.Equal(-0.075f, buffer[7], 5);
        // Eight output frames use up two clip frames, and the time is measured in the clip's own
        // rate.
        Assert.Equal(2f / 11025f, src.Time, 6);
    }

    [Fact]
    public void With_a_device_a_non_looping_clip_ends_inside_the_buffer_and_a_loop_wraps_around()
    {
        using var w = new TestWorld();
        using var _ = new Device();
        var once = Source(Constant(0.25f, seconds: 0.01f, rate: 44100)); // 441 frames
        var loop = Source(Constant(0.25f, seconds: 0.01f, rate: 44100));
        loop.Loop = true;
        once.Play(); loop.Play();

        var buffer = new float[2 * 1000];
        AudioMixdown.Mix(buffer, 44100);
        // Frame 440 is the last one with both sources, 0.25 + 0.25. From frame 441 on only the
        // loop is heard, with no gap where it wraps.
        Assert.Equal(0.5f, buffer[2 * 440], 5);
        Assert.Equal(0.25f, buffer[2 * 441], 5);
        Assert.Equal(0.25f, buffer[2 * 999], 5);
        // The end is visible as soon as Mix returns, without stepping a game frame.
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Two full passes take 882 of the 1000 frames, so the loop stands 118 frames into its
        // third.
        Assert.Equal((1000 - 882) / 44100f, loop.Time, 5);
    }

    [Fact]
    public void Mixing_on_another_thread_while_the_game_starts_and_stops_sources_is_safe()
    {
        using var w = new TestWorld();
        using var _ = new Device();
        var clip = Constant(0.1f, seconds: 0.05f);
        var sources = Enumerable.Range(0, 8).Select(i => Source(clip, "S" + i)).ToArray();
        using var stop = new CancellationTokenSource();
        // Carries an exception out of the mixing thread, where leaving it unhandled would end the
        // test process.
        Exception? failure = null;
        int passes = 0;
        var mixer = new Thread(() =>
        {
            var buffer = new float[2 * 256];
            try
            {
                while (!stop.IsCancellationRequested && passes < 200_000)
                {
                    AudioMixdown.Mix(buffer, 48000);
                    // Eight sources at 0.1 add up to 0.8 at most, so a sample beyond 1 means
                    // corrupted mixing. NaN needs its own pattern because it is neither above nor
                    // below any number.
                    foreach (var s in buffer) if (s is > 1f or < -1f or float.NaN) throw new InvalidOperationException("sample out of range: " + s);
                    Interlocked.Increment(ref passes);
                }
            }
            catch (Exception e) { failure = e; }
        });
        mixer.Start();
        // Keep changing sources until the mixer has run a good number of passes alongside.
        for (int i = 0; i < 2_000_000 && (i < 3000 || Volatile.Read(ref passes) < 500) && failure == null; i++)
        {
            var s = sources[i % sources.Length];
            switch (i % 4)
            {
                case 0: s.Play(); break;
                case 1: s.Pause(); break;
                case 2: s.Clip = i % 8 == 2 ? null : clip; break;
                default: s.Owner.SetActive(i % 3 != 0); break;
            }
        }
        stop.Cancel();
        // The time limit turns a deadlock into a failed assertion. Once joined, the thread's last
        // writes can be read without further locking.
        Assert.True(mixer.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
        Assert.True(passes > 0);
    }

    sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within tolerance must share a hash code, and a constant is the simplest way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
