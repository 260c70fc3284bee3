using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Kestra.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flock-profile") { FlockProfile.Run(args[1..]); return; }
        // Each benchmark's project is restored and built apart from this run; the game's Release build
        // compiles ahead of time for this machine only when the restore was told so. Measured code is
        // the plain build, compiled as it runs.
        var plain = Job.Default.WithArguments(new Argument[] { new MsBuildArgument("/p:ReadyToRun=false") }).AsMutator();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddJob(plain));
    }
}
