/*
 * Checks VideoPlayer from opening a file to its last frame, with a two-colour GIF written to a
 * temporary folder. Play hands the decoding to a worker, so each test first runs the world through
 * WaitUntil until the player is prepared or has failed. From then on the tests count frames of
 * 1/60 s, and the colour of one pixel tells which picture is showing.
 */
using System.Diagnostics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Platform;
using Kestra.Tests.Storage;
using Kestra.Time;
using Kestra.UI;
using Kestra.Video;

namespace Kestra.Tests.Imaging;

public class VideoPlayerTests
{
    static readonly Rgba FirstColour = Rgba.Red, SecondColour = Rgba.Blue;

    /// <summary>Red for 0.2 s, then blue for 0.3 s.</summary>
    static string WriteTwoFrameGif(TempFolder dir)
    {
        var frames = new[] { Texture.Solid(4, 4, FirstColour), Texture.Solid(4, 4, SecondColour) };
        string path = dir.File("clip.gif");
        File.WriteAllBytes(path, GifEncoder.Encode(frames, new[] { 0.2f, 0.3f }));
        return path;
    }

    /// <summary>The decode runs on a worker: run frames until it lands, bounded in real time.</summary>
    static void WaitUntil(TestWorld w, Func<bool> condition)
    {
        // The limit is in real time because the worker does not follow the world's clock; a limit
        // in frames could run out before a slow decode ends.
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the video worker");
            // Leaves the worker time to get on; the frame after it lets the world take up the
            // result.
            Thread.Sleep(1);
            w.Frame();
        }
    }

    [Fact]
    public void Frames_follow_their_delays_in_real_time_and_loop()
    {
        using var w = new TestWorld();
        using var dir = new TempFolder();
        var player = new SceneObject("Video").Add<VideoPlayer>();
        var screen = new SceneObject("Screen").Add<UiRawImage>();
        player.TargetRawImage = screen;
        player.IsLooping = true;
        player.Url = "file://" + WriteTwoFrameGif(dir);
        int prepared = 0, loops = 0;
        player.Prepared += _ => prepared++;
        player.LoopPointReached += _ => loops++;

        player.Play();
        WaitUntil(w, () => player.IsPrepared);
        // Kept to show that playback rewrites one texture in place: the screen holds this same
        // object throughout, and only its version and pixels change.
        var frame = player.CurrentFrame!;
        GameTime.Scale = 0f; // a paused game does not freeze the video

        Assert.Same(frame, screen.Texture);
        Assert.Equal(FirstColour, frame.GetPixel(0, 0));
        w.Frames(6);   // 0.1 s
        Assert.Equal(FirstColour, frame.GetPixel(0, 0));
        int version = frame.Version;
        w.Frames(12);  // 0.3 s
        // 18 frames make 0.3 s, inside the blue stretch from 0.2 to 0.5 s.
        Assert.Equal(SecondColour, frame.GetPixel(0, 0));
        Assert.True(frame.Version > version);
        w.Frames(15);  // 0.55 s: past the end, round again
        Assert.Equal(FirstColour, frame.GetPixel(0, 0));
        Assert.Same(frame, player.CurrentFrame);
        Assert.Equal((1, 1), (prepared, loops));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Without_looping_it_stops_on_the_last_frame_and_pause_holds_the_position()
    {
        using var w = new TestWorld();
        using var dir = new TempFolder();
        var player = new SceneObject("Video").Add<VideoPlayer>();
        player.Url = WriteTwoFrameGif(dir);
        int loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Play();
        WaitUntil(w, () => player.IsPrepared);

        w.Frames(6);
        player.Pause();
        // A full second, twice the length of the clip, so a position that kept moving would show.
        w.Frames(60);
        Assert.Equal(0, player.FrameIndex);
        player.Play();
        // Playback resumes at 0.1 s, so 0.4 s remain and one second is ample. The end is reported
        // once even without looping.
        w.Frames(60);

        Assert.False(player.IsPlaying);
        Assert.Equal(1, loops);
        Assert.Equal(SecondColour, player.CurrentFrame!.GetPixel(0, 0));
        // Stop goes back to the first picture, whereas reaching the end leaves the last one
        // showing.
        player.Stop();
        Assert.Equal(FirstColour, player.CurrentFrame!.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData("remote")]
    public void A_file_that_cannot_play_shows_nothing_and_is_logged_once(string kind)
    {
        using var w = new TestWorld();
        using var dir = new TempFolder();
        // The missing file is never written, and the broken one has a GIF signature with too
        // little after it. Names under .invalid are reserved and do not resolve, so the remote
        // case does not depend on the network.
        string url = kind switch
        {
            "missing" => dir.File("nothing-here.gif"),
            "remote" => "https://example.invalid/ad.gif",
            _ => dir.File("broken.gif"),
        };
        if (kind == "broken") File.WriteAllBytes(url, new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 9, 9, 9 });
        var first = new SceneObject("A").Add<VideoPlayer>();
        var second = new SceneObject("B").Add<VideoPlayer>();
        // Two players share one address, so a single warning shows that logging goes by address
        // and not by player.
        first.Url = second.Url = url;

        first.Play();
        second.Play();
        WaitUntil(w, () => first.HasFailed && second.HasFailed);
        // Playing again after the failure must neither warn a second time nor leave the player
        // playing.
        first.Play();
        w.Frames(3);

        Assert.Null(first.CurrentFrame);
        Assert.False(first.IsPlaying);
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains(url));
        // The trouble stays a warning of the player and does not count as a failure of the world.
        Assert.Equal(0, w.World.FailureCount);
    }
}
