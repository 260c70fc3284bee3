/*
 * Routes `flock-profile` to FlockProfile with the remaining arguments, and everything else to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Kestra.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flock-profile") { FlockProfile.Run(args[1..]); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
