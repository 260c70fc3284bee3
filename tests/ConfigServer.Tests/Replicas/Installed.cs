using System.Diagnostics;

namespace ConfigServer.Tests.Replicas;

/// <summary>Where the installed PostgreSQL and nginx binaries are, and what to install when they are not.</summary>
public static class Installed
{
    public const string PostgresMissing = "PostgreSQL's server binaries are not installed (apt-get install -y postgresql)";
    public const string NginxMissing = "nginx is not installed (apt-get install -y nginx)";

    /// <summary>The folder with initdb, postgres and pg_ctl: SHEEPHERD_PG_BIN, else the newest under /usr/lib/postgresql.</summary>
    public static string? PostgresBin { get; } = FindPostgres();

    /// <summary>The nginx program: SHEEPHERD_NGINX, else /usr/sbin/nginx.</summary>
    public static string? Nginx { get; } = Environment.GetEnvironmentVariable("SHEEPHERD_NGINX") is { Length: > 0 } n
        ? (File.Exists(n) ? n : null)
        : File.Exists("/usr/sbin/nginx") ? "/usr/sbin/nginx" : null;

    static string? FindPostgres()
    {
        if (Environment.GetEnvironmentVariable("SHEEPHERD_PG_BIN") is { Length: > 0 } named)
            return File.Exists(Path.Combine(named, "initdb")) ? named : null;
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(v => Path.Combine(v, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "postgres")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    /// <summary>Runs a program to its end and answers its exit code and output (both streams).</summary>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            throw new TimeoutException(program + " did not finish");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    public static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>A test that needs PostgreSQL's binaries; skipped, naming the package, where they are missing.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Installed.PostgresBin == null) Skip = Installed.PostgresMissing;
    }
}

/// <summary>A test that needs PostgreSQL and nginx; skipped, naming the packages, where either is missing.</summary>
public sealed class BalancerFactAttribute : FactAttribute
{
    public BalancerFactAttribute()
    {
        if (Installed.PostgresBin == null) Skip = Installed.PostgresMissing;
        else if (Installed.Nginx == null) Skip = Installed.NginxMissing;
    }
}
