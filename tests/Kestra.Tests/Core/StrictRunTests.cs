using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;

namespace Kestra.Tests.Core;

/// <summary>What ends a --strict run: any exception of game code, wherever the engine ran it.</summary>
public class StrictRunTests
{
    public enum Thrower { None, FrameHook, CallbackPostedOnMainThread, CallbackPostedFromWorker }

    /// <summary>Throws once, on its third frame, from the place it is told.</summary>
    sealed class Faulty : Component
    {
        public Thrower From;
        int _frames;

        protected internal override void OnFrame()
        {
            if (++_frames == 30) Log.Info("last frame reached");
            if (_frames != 3) return;
            switch (From)
            {
                case Thrower.FrameHook:
                    throw new InvalidOperationException("hook failed");
                case Thrower.CallbackPostedOnMainThread:
                    MainThread.Post(() => throw new InvalidOperationException("callback failed"));
                    break;
                case Thrower.CallbackPostedFromWorker:
                    // As a finished download does: the worker posts, the next frame runs it.
                    var worker = new Thread(() => MainThread.Post(() => throw new InvalidOperationException("callback failed")));
                    worker.Start();
                    worker.Join();
                    break;
                default:
                    MainThread.Post(() => Log.Info("callback ran"));
                    break;
            }
        }
    }

    [Theory]
    [InlineData(Thrower.None, true, 0)]
    [InlineData(Thrower.FrameHook, true, 3)]
    [InlineData(Thrower.CallbackPostedOnMainThread, true, 3)]
    [InlineData(Thrower.CallbackPostedFromWorker, true, 3)]
    [InlineData(Thrower.CallbackPostedFromWorker, false, 0)] // without --strict the failure is logged and the run goes on
    public void A_strict_run_ends_with_exit_code_3_on_an_exception_in_a_hook_or_a_main_thread_callback(Thrower from, bool strict, int exitCode)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestra-strict-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        Log.ClearCapture();
        MainThread.Clear();
        try
        {
            var args = new List<string> { "--headless", "--frames", "30", "--data-dir", dir, "--seed", "3" };
            if (strict) args.Add("--strict");
            int code = GameHost.Run(args.ToArray(), (world, _) =>
            {
                world.Scenes.Register("Faults", () => new SceneObject("Faulty").Add<Faulty>().From = from);
                return "Faults";
            });

            Assert.Equal(exitCode, code);
            var errors = Log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            if (from == Thrower.None)
            {
                Assert.Empty(errors);
                Assert.True(Log.Contains("callback ran"));
            }
            else
            {
                Assert.Contains(errors, e => e.Contains("InvalidOperationException", StringComparison.Ordinal));
                // A strict run stops at the failing frame; without --strict the run lasts all its frames.
                Assert.Equal(!strict, Log.Contains("last frame reached"));
            }
        }
        finally
        {
            MainThread.Clear();
            AppInfo.ResetQuit();
            InputState.Reset();
            StoredSettings.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
