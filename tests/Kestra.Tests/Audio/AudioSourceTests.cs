/*
 * Drives AudioSource through a TestWorld whose frames last 1/60 s, so playback positions can be
 * checked by counting frames instead of listening to a device. Each test builds a source on a
 * constant clip, calls Play, Pause, Stop or the enable switches, steps the world, then reads
 * IsPlaying and Time. StartOnFrame covers the one case where Play has to come from inside a
 * frame's hooks rather than between frames.
 */
using Kestra.Audio;
using Kestra.Time;
using static Kestra.Tests.Audio.AudioTestKit;

namespace Kestra.Tests.Audio;

/// <summary>Headless: no device, playback time follows the frames' real time.</summary>
public class AudioSourceTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)] // a paused game does not hold audio back
    public void A_non_looping_clip_stops_when_its_length_has_elapsed(float timeScale)
    {
        using var w = new TestWorld();
        var src = Source(Constant(0.1f, seconds: 0.5f));
        var loop = Source(Constant(0.1f, seconds: 0.5f));
        loop.Loop = true;
        GameTime.Scale = timeScale;
        src.Play();
        loop.Play();

        // 29 frames are 0.483 s, just short of the 0.5 s clip; the 30th reaches the end, which
        // stops the source and sets Time back to 0.
        w.Frames(29);
        Assert.True(src.IsPlaying);
        Assert.Equal(29 / 60f, src.Time, 3);
        w.Frame();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        // The looping source has now run 45 frames, 0.75 s, so it has wrapped once: 0.75 - 0.5 =
        // 0.25.
        w.Frames(15);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.25f, loop.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_goes_on_from_it()
    {
        using var w = new TestWorld();
        var src = Source(Constant(0.1f, seconds: 1f));
        src.Play();
        w.Frames(15);

        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Without the hold, these 30 frames would carry the position from 0.25 to 0.75.
        w.Frames(30);
        Assert.Equal(0.25f, src.Time, 3);

        src.UnPause();
        Assert.True(src.IsPlaying);
        w.Frames(15);
        Assert.Equal(0.5f, src.Time, 3);

        src.Stop();
        src.UnPause(); // nothing to resume after a stop
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Playing_starts_over_and_a_new_clip_replaces_the_old_one()
    {
        using var w = new TestWorld();
        var first = Constant(0.1f, seconds: 1f, name: "first");
        var second = Constant(0.1f, seconds: 2f, name: "second");
        var src = Source(first);
        src.Play();
        w.Frames(30);

        src.Play();
        Assert.Equal(0f, src.Time);

        w.Frames(30);
        src.Clip = second;
        Assert.False(src.IsPlaying);
        src.Play();
        // 90 frames are 1.5 s, past the end of the 1 s clip, so a source still playing here must
        // have taken the new one.
        w.Frames(90);
        Assert.True(src.IsPlaying); // the 2 s clip, from its start
        Assert.Equal(1.5f, src.Time, 3);

        src.Clip = null;
        src.Play();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_play_during_a_frame_counts_time_from_the_next_frame()
    {
        using var w = new TestWorld();
        var src = Source(Constant(0.1f, seconds: 0.1f));
        var starter = src.Owner.Add<StartOnFrame>();
        starter.Target = src;
        w.Frame();      // Play runs in this frame's hooks
        Assert.Equal(0f, src.Time);
        // The clip lasts six frames. The frame that called Play does not count, so five more leave
        // it at 0.083 s and the sixth ends it.
        w.Frames(5);
        Assert.True(src.IsPlaying);
        w.Frame();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Disabling_a_source_silences_it()
    {
        using var w = new TestWorld();
        var src = Source(Constant(0.1f));
        src.Play();
        src.Owner.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.False(src.IsPlaying);
        src.Owner.SetActive(true);
        src.PlayOnEnable = true;
        // PlayOnEnable was set after the object became active again, so it takes a fresh disable
        // and enable to trigger it.
        src.Enabled = false;
        src.Enabled = true;
        Assert.True(src.IsPlaying);
    }

    sealed class StartOnFrame : Kestra.Core.Component
    {
        public AudioSource? Target;
        bool _done;
        protected internal override void OnFrame()
        {
            // Playing again on each frame would restart the clip at 0 and it would never end.
            if (_done) return;
            _done = true;
            Target!.Play();
        }
    }
}
